using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Rotfall.Platform.Core;

namespace Rotfall.Platform.Networking;

/// <summary>
/// Runs an arriving remote call on the components of a view's object. Only methods marked
/// <see cref="RemoteCallAttribute"/> are candidates; arguments must match the parameters (an int
/// may fill an enum parameter); a trailing <see cref="NetworkMessageInfo"/> parameter is filled in.
/// </summary>
internal static class RemoteCallDispatcher
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Handlers = new();

    private static MethodInfo[] Find(Type type, string name) => Handlers.GetOrAdd((type, name), key =>
    {
        var list = new List<MethodInfo>();
        for (var t = key.Item1; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name == key.Item2 && !m.IsGenericMethodDefinition && m.GetCustomAttribute<RemoteCallAttribute>(inherit: true) is not null
                    && list.All(x => x.GetBaseDefinition() != m.GetBaseDefinition()))
                {
                    list.Add(m);
                }
            }
        }

        return list.ToArray();
    });

    /// <summary>Calls every matching handler on the view's object; false when none matched.</summary>
    public static bool Dispatch(NetworkView view, string method, object?[] args, NetworkMessageInfo info)
    {
        var obj = view.SceneObject;
        bool any = false;
        foreach (var component in obj.Components.ToArray())
        {
            if (component.IsDestroyed)
            {
                continue;
            }

            foreach (var handler in Find(component.GetType(), method))
            {
                object?[]? bound = Bind(handler, args, info);
                if (bound is null)
                {
                    continue;
                }

                any = true;
                try
                {
                    object? result = handler.Invoke(component, bound);
                    if (result is IEnumerator routine && component.IsActiveAndEnabled)
                    {
                        component.StartSequence(routine);
                    }
                }
                catch (TargetInvocationException e)
                {
                    component.Runtime.ReportException(e.InnerException ?? e, $"remote call {method} on {component}");
                }

                break; // one overload per component
            }
        }

        return any;
    }

    private static object?[]? Bind(MethodInfo handler, object?[] args, NetworkMessageInfo info)
    {
        var ps = handler.GetParameters();
        bool wantsInfo = ps.Length > 0 && ps[^1].ParameterType == typeof(NetworkMessageInfo);
        int count = wantsInfo ? ps.Length - 1 : ps.Length;
        if (count != args.Length)
        {
            return null;
        }

        var bound = new object?[ps.Length];
        for (int i = 0; i < count; i++)
        {
            var type = ps[i].ParameterType;
            object? arg = args[i];
            if (arg is null)
            {
                if (type.IsValueType && Nullable.GetUnderlyingType(type) is null)
                {
                    return null;
                }
            }
            else if (!type.IsInstanceOfType(arg))
            {
                if (type.IsEnum && arg is int number)
                {
                    arg = Enum.ToObject(type, number);
                }
                else
                {
                    return null;
                }
            }

            bound[i] = arg;
        }

        if (wantsInfo)
        {
            bound[^1] = info;
        }

        return bound;
    }

    /// <summary>Whether any component of the object has a marked method of that name (for log lines).</summary>
    public static bool HasHandlerNamed(SceneObject obj, string method) =>
        obj.Components.Any(c => !c.IsDestroyed && Find(c.GetType(), method).Length > 0);
}
