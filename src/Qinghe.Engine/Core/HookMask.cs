/*
 * Finds by reflection which of the four frame hooks a Behaviour subclass overrides and caches the
 * resulting flags per type, so that Behaviour.Attach can look them up cheaply for further
 * instances.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Qinghe.Engine;

/// <summary>Which per-frame hooks a behaviour type overrides, so the loop skips empty ones.</summary>
[Flags]
internal enum HookMask
{
    None = 0,
    Start = 1,
    FixedUpdate = 2,
    Update = 4,
    LateUpdate = 8,
}

internal static class HookMasks
{
    private static readonly ConcurrentDictionary<Type, HookMask> Cache = new();

    public static HookMask Of(Type type) => Cache.GetOrAdd(type, Compute);

    private static HookMask Compute(Type type)
    {
        var mask = HookMask.None;
        if (Overrides(type, "Start")) mask |= HookMask.Start;
        if (Overrides(type, "FixedUpdate")) mask |= HookMask.FixedUpdate;
        if (Overrides(type, "Update")) mask |= HookMask.Update;
        if (Overrides(type, "LateUpdate")) mask |= HookMask.LateUpdate;
        return mask;
    }

    private static bool Overrides(Type type, string name)
    {
        // The empty parameter list picks the parameterless hook among overloads. An override
        // inherited from an intermediate base class counts too, since its declaring type is not
        // Behaviour.
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return method is not null && method.DeclaringType != typeof(Behaviour);
    }
}
