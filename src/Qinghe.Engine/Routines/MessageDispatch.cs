using System.Collections.Concurrent;
using System.Reflection;

namespace Qinghe.Engine;

/// <summary>Finds and calls operations by name, the way timed calls and animation events name them.</summary>
internal static class MessageDispatch
{
    private static readonly ConcurrentDictionary<(Type, string, bool), MethodInfo?> Cache = new();
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static MethodInfo? Find(Type type, string name, bool allowArgument) =>
        Cache.GetOrAdd((type, name, allowArgument), static key =>
        {
            var (type, name, allowArgument) = key;
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                // by name: listing every method of a type fills the runtime's caches with all of them,
                // 100 KB and more at an animation's or timed call's first use in the middle of play
                foreach (var member in t.GetMember(name, MemberTypes.Method, Flags | BindingFlags.DeclaredOnly))
                {
                    if (member is not MethodInfo m || m.IsGenericMethodDefinition) continue;
                    int n = m.GetParameters().Length;
                    if (n == 0 || (allowArgument && n == 1)) return m;
                }
            }
            return null;
        });

    // Operations without a parameter are called through a delegate made once: reflection would make an
    // array per call and, on a method's second call, build its invoker in the middle of play.
    private static readonly ConcurrentDictionary<MethodInfo, Action<Behaviour>?> Callers = new();

    /// <summary>Calls the operation; a failure inside it is logged, never thrown at the caller.</summary>
    public static bool Call(Runtime runtime, Behaviour target, string name, object? argument)
    {
        var method = Find(target.GetType(), name, allowArgument: true);
        if (method is null) return false;
        if (Callers.GetOrAdd(method, static m => CallerOf(m)) is { } caller)
        {
            try { caller(target); }
            catch (Exception e) { runtime.Log.Exception(e, $"{target.GetType().Name}.{name}"); }
            return true;
        }
        try
        {
            var ps = method.GetParameters();
            method.Invoke(target, ps.Length == 0 ? null : [Coerce(argument, ps[0].ParameterType)]);
        }
        catch (TargetInvocationException e) { runtime.Log.Exception(e.InnerException ?? e, $"{target.GetType().Name}.{name}"); }
        catch (ArgumentException e) { runtime.Log.Exception(e, $"{target.GetType().Name}.{name}"); }
        return true;
    }

    private static Action<Behaviour>? CallerOf(MethodInfo method)
    {
        if (method.GetParameters().Length != 0 || method.ReturnType != typeof(void) || method.IsStatic
            || method.DeclaringType is not { } type || !typeof(Behaviour).IsAssignableFrom(type) || type.ContainsGenericParameters)
            return null;
        try
        {
            var typed = typeof(MessageDispatch).GetMethod(nameof(TypedCaller), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(type);
            return (Action<Behaviour>)typed.Invoke(null, [method])!;
        }
        catch (ArgumentException) { return null; }
    }

    private static Action<Behaviour> TypedCaller<T>(MethodInfo method) where T : Behaviour
    {
        var call = method.CreateDelegate<Action<T>>();
        return target => call((T)target);
    }

    private static object? Coerce(object? value, Type type)
    {
        if (value is null) return type.IsValueType ? Activator.CreateInstance(type) : null;
        if (type.IsInstanceOfType(value)) return value;
        if (type.IsEnum && value is string s) return Enum.Parse(type, s);
        return Convert.ChangeType(value, type, System.Globalization.CultureInfo.InvariantCulture);
    }
}
