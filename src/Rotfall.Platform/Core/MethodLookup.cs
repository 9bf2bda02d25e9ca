/*
 * Looks up instance methods with at most one parameter by reflection and caches the result per
 * component type and name. BindParameterless returns a delegate for repeated calls, while
 * InvokeForSequence and SendTo use Pick to choose the overload that fits the argument and call it
 * at once.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Rotfall.Platform.Core;

/// <summary>
/// Finds a component's methods by name for delayed invocation, sequences by name and messages by name.
/// These names come from the game's own code, never from the network.
/// </summary>
internal static class MethodLookup
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Cache = new();

    private static MethodInfo[] Candidates(Type type, string name) => Cache.GetOrAdd((type, name), key =>
    {
        var list = new List<MethodInfo>();
        // Each level of the hierarchy is read separately because reflection on a derived type
        // leaves out private methods of its bases. Derived types come first, and comparing base
        // definitions drops the base version of an overridden method.
        for (var t = key.Item1; t != null && t != typeof(object); t = t.BaseType)
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                if (m.Name == key.Item2 && !m.IsGenericMethodDefinition && m.GetParameters().Length <= 1 &&
                    list.All(x => x.GetBaseDefinition() != m.GetBaseDefinition()))
                    list.Add(m);
        return list.ToArray();
    });

    public static Action? BindParameterless(Component target, string name)
    {
        var m = Candidates(target.GetType(), name).FirstOrDefault(x => x.GetParameters().Length == 0);
        if (m == null) return null;
        // A void method becomes a direct delegate; any other return type goes through reflection
        // and its result is discarded.
        if (m.ReturnType == typeof(void)) return m.CreateDelegate<Action>(target);
        return () => m.Invoke(target, null);
    }

    public static IEnumerator? InvokeForSequence(Component target, string name, object? argument)
    {
        // Only methods returning an IEnumerator qualify; null tells the caller that none matched.
        var m = Pick(target.GetType(), name, argument, typeof(IEnumerator));
        if (m == null) return null;
        var args = m.GetParameters().Length == 0 ? null : new[] { argument };
        return m.Invoke(target, args) as IEnumerator;
    }

    /// <summary>Calls the named method if the component has one that takes no argument or this argument.</summary>
    public static void SendTo(Component target, string name, object? argument)
    {
        var m = Pick(target.GetType(), name, argument, null);
        if (m == null) return;
        var args = m.GetParameters().Length == 0 ? null : new[] { argument };
        try
        {
            var result = m.Invoke(target, args);
            // A message to a sequence method starts it, as a caller would expect.
            if (result is IEnumerator routine && target.IsActiveAndEnabled) target.Runtime.Sequences.Start(target, routine, name);
        }
        catch (TargetInvocationException e)
        {
            // Reflection wraps what the method threw, so the inner exception is the one reported.
            target.Runtime.ReportException(e.InnerException ?? e, $"message {name} to {target}");
        }
    }

    /// <summary>
    /// A method that accepts the argument wins over a parameterless one, which is the fallback.
    /// Given Hit(int) and Hit(), the argument 5 picks Hit(int), while a string or null picks Hit().
    /// Null fits reference and nullable parameters only.
    /// </summary>
    private static MethodInfo? Pick(Type type, string name, object? argument, Type? returnType)
    {
        MethodInfo? noArg = null;
        foreach (var m in Candidates(type, name))
        {
            if (returnType != null && !returnType.IsAssignableFrom(m.ReturnType)) continue;
            var ps = m.GetParameters();
            if (ps.Length == 0) { noArg ??= m; continue; }
            var pt = ps[0].ParameterType;
            if (argument == null ? !pt.IsValueType || Nullable.GetUnderlyingType(pt) != null : pt.IsInstanceOfType(argument))
                return m;
        }
        return noArg;
    }
}
