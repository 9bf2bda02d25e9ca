using System.Buffers;
using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using Rotfall.Platform.Core;
using Rotfall.Protocol;

namespace Rotfall.Platform.Networking;

/// <summary>
/// Runs an arriving remote call on the components of a view's object. Only methods marked
/// <see cref="RemoteCallAttribute"/> are candidates; arguments must match the parameters (an int
/// may fill an enum parameter); a trailing <see cref="NetworkMessageInfo"/> parameter is filled in.
/// Each handler is compiled once into a delegate that takes its parameters straight from the
/// <see cref="CallArguments"/>, so a call neither copies arrays nor goes through reflection.
/// </summary>
internal static class RemoteCallDispatcher
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string), Handler[]> Handlers = new();
    private static readonly MethodInfo GetArgument = typeof(CallArguments).GetMethod(nameof(CallArguments.Get))!;

    /// <summary>The value tags of single values, each with the type it arrives as.</summary>
    private static readonly (ValueTag Tag, Type Type)[] ScalarKinds =
    {
        (ValueTag.True, typeof(bool)), (ValueTag.Byte, typeof(byte)), (ValueTag.Int, typeof(int)), (ValueTag.Long, typeof(long)),
        (ValueTag.Float, typeof(float)), (ValueTag.Double, typeof(double)), (ValueTag.String, typeof(string)),
        (ValueTag.Vector2, typeof(Vector2)), (ValueTag.Vector3, typeof(Vector3)), (ValueTag.Quaternion, typeof(Quaternion)),
    };

    private delegate object? Invoker(Component target, CallArguments args, NetworkMessageInfo info);

    /// <summary>One marked method, compiled, with which argument kinds each parameter takes.</summary>
    private sealed class Handler
    {
        public Handler(MethodInfo method)
        {
            var ps = method.GetParameters();
            WantsInfo = ps.Length > 0 && ps[^1].ParameterType == typeof(NetworkMessageInfo);
            Count = WantsInfo ? ps.Length - 1 : ps.Length;
            Types = ps.Take(Count).Select(p => p.ParameterType).ToArray();
            Accepts = Types.Select(KindsTakenBy).ToArray();
            _method = method;
        }

        private readonly MethodInfo _method;
        private Invoker? _invoke;

        public int Count { get; }

        public bool WantsInfo { get; }

        public Type[] Types { get; }

        /// <summary>Per parameter, a bit per value tag it takes (arrays and tables are checked by instance).</summary>
        public uint[] Accepts { get; }

        public Invoker Invoke => _invoke ??= Compile(_method, Count, WantsInfo);

        public bool Binds(CallArguments args)
        {
            if (args.Count != Count)
            {
                return false;
            }

            for (int i = 0; i < Count; i++)
            {
                var kind = args.KindAt(i);
                bool takes = kind is ValueTag.Array or ValueTag.Table or ValueTag.TypedArray
                    ? Types[i].IsInstanceOfType(args.Boxed(i))
                    : (Accepts[i] & (1u << (int)kind)) != 0;
                if (!takes)
                {
                    return false;
                }
            }

            return true;
        }
    }

    private static uint KindsTakenBy(Type parameter)
    {
        uint mask = 0;
        if (parameter.IsByRef || parameter.IsPointer || parameter.IsByRefLike)
        {
            return mask; // nothing from the network fills these
        }

        if (!parameter.IsValueType || Nullable.GetUnderlyingType(parameter) is not null)
        {
            mask |= 1u << (int)ValueTag.Null;
        }

        foreach (var (tag, type) in ScalarKinds)
        {
            if (parameter.IsAssignableFrom(type) || (Nullable.GetUnderlyingType(parameter) == type) || (parameter.IsEnum && type == typeof(int)))
            {
                mask |= 1u << (int)tag;
            }
        }

        return mask;
    }

    private static Invoker Compile(MethodInfo method, int count, bool wantsInfo)
    {
        var target = Expression.Parameter(typeof(Component), "target");
        var args = Expression.Parameter(typeof(CallArguments), "args");
        var info = Expression.Parameter(typeof(NetworkMessageInfo), "info");
        var ps = method.GetParameters();
        var values = new List<Expression>();
        for (int i = 0; i < count; i++)
        {
            values.Add(Expression.Call(args, GetArgument.MakeGenericMethod(ps[i].ParameterType), Expression.Constant(i)));
        }

        if (wantsInfo)
        {
            values.Add(info);
        }

        Expression call = Expression.Call(Expression.Convert(target, method.DeclaringType!), method, values);
        Expression body = typeof(IEnumerator).IsAssignableFrom(method.ReturnType)
            ? Expression.Convert(call, typeof(object))
            : Expression.Block(typeof(object), call, Expression.Constant(null)); // other results are not used
        return Expression.Lambda<Invoker>(body, target, args, info).Compile();
    }

    private static Handler[] Find(Type type, string name) => Handlers.GetOrAdd((type, name), key =>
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

        return list.Select(m => new Handler(m)).ToArray();
    });

    /// <summary>Calls every matching handler on the view's object; false when none matched.</summary>
    public static bool Dispatch(NetworkView view, string method, CallArguments args, NetworkMessageInfo info)
    {
        var obj = view.SceneObject;

        // A handler may add or remove components; the ones present now are the ones called.
        int count = obj.Components.Count;
        var components = ArrayPool<Component>.Shared.Rent(Math.Max(1, count));
        bool any = false;
        try
        {
            for (int i = 0; i < count; i++)
            {
                components[i] = obj.Components[i];
            }

            for (int i = 0; i < count; i++)
            {
                var component = components[i];
                if (component.IsDestroyed)
                {
                    continue;
                }

                foreach (var handler in Find(component.GetType(), method))
                {
                    if (!handler.Binds(args))
                    {
                        continue;
                    }

                    any = true;
                    try
                    {
                        object? result = handler.Invoke(component, args, info);
                        if (result is IEnumerator routine && component.IsActiveAndEnabled)
                        {
                            component.StartSequence(routine);
                        }
                    }
                    catch (Exception e)
                    {
                        component.Runtime.ReportException(e, $"remote call {method} on {component}");
                    }

                    break; // one overload per component
                }
            }
        }
        finally
        {
            Array.Clear(components, 0, count);
            ArrayPool<Component>.Shared.Return(components);
        }

        return any;
    }

    /// <summary>Whether any component of the object has a marked method of that name (for log lines).</summary>
    public static bool HasHandlerNamed(SceneObject obj, string method) =>
        obj.Components.Any(c => !c.IsDestroyed && Find(c.GetType(), method).Length > 0);
}
