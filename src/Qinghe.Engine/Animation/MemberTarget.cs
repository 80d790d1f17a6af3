using System.Collections.Concurrent;
using System.Reflection;

namespace Qinghe.Engine;

/// <summary>A float, int or bool field or property of one behaviour that a member track writes.</summary>
internal sealed class MemberTarget
{
    private static readonly ConcurrentDictionary<(Type, string), Action<object, float>?> Setters = new();
    private readonly Action<object, float> _set;

    private MemberTarget(Behaviour owner, Action<object, float> set)
    {
        Owner = owner;
        _set = set;
    }

    public Behaviour Owner { get; }

    public void Set(float value)
    {
        try { _set(Owner, value); }
        catch (Exception e) when (e is ArgumentException or TargetInvocationException or InvalidCastException)
        {
            Owner.Log.Exception(e.InnerException ?? e, $"animating {Owner}");
        }
    }

    /// <summary>"TypeName.member" on the object's behaviours (type by short or full name), or null.</summary>
    public static MemberTarget? Find(SceneObject obj, string? member)
    {
        if (string.IsNullOrEmpty(member)) return null;
        int dot = member.LastIndexOf('.');
        if (dot <= 0 || dot == member.Length - 1) return null;
        string typeName = member[..dot], name = member[(dot + 1)..];
        foreach (var b in obj.Behaviours)
        {
            var type = b.GetType();
            if (b.IsDestroyed || (type.Name != typeName && type.FullName != typeName)) continue;
            var setter = Setters.GetOrAdd((type, name), static key => Build(key.Item1, key.Item2));
            return setter is null ? null : new MemberTarget(b, setter);
        }
        return null;
    }

    private static Action<object, float>? Build(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            if (t.GetField(name, flags | BindingFlags.DeclaredOnly) is { } field)
                return Convert(field.FieldType) is { } conv ? (o, v) => field.SetValue(o, conv(v)) : null;
            if (t.GetProperty(name, flags | BindingFlags.DeclaredOnly) is { CanWrite: true } prop)
                return Convert(prop.PropertyType) is { } conv ? (o, v) => prop.SetValue(o, conv(v)) : null;
        }
        return null;
    }

    private static Func<float, object>? Convert(Type t) =>
        t == typeof(float) ? v => v :
        t == typeof(double) ? v => (double)v :
        t == typeof(int) ? v => (int)MathF.Round(v) :
        t == typeof(bool) ? v => v >= 0.5f :
        null;
}
