/*
 * Lets an animation track write a member chosen by text. Find splits the text, picks the behaviour
 * and pairs it with a setter that Build compiles once per type and member name; Set then calls
 * that setter with the track's float. Callers check Owner for destruction before Set and call Find
 * again when it is gone.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Qinghe.Engine;

/// <summary>A float, int or bool field or property of one behaviour that a member track writes.</summary>
internal sealed class MemberTarget
{
    /// <summary>
    /// Null is stored too, so a member that is missing or of an unsupported type is not searched
    /// for by reflection again.
    /// </summary>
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
        // An exception from a property's setter is logged against its owner and goes no further,
        // so the remaining tracks still play.
        try { _set(Owner, value); }
        catch (Exception e)
        {
            Owner.Log.Exception(e is TargetInvocationException { InnerException: { } inner } ? inner : e, $"animating {Owner}");
        }
    }

    /// <summary>"TypeName.member" on the object's behaviours (type by short or full name), or null.</summary>
    public static MemberTarget? Find(SceneObject obj, string? member)
    {
        if (string.IsNullOrEmpty(member)) return null;
        // The last dot splits the text, so a full type name may hold dots: "Game.Door.angle" gives
        // "Game.Door" and "angle".
        int dot = member.LastIndexOf('.');
        if (dot <= 0 || dot == member.Length - 1) return null;
        string typeName = member[..dot], name = member[(dot + 1)..];
        foreach (var b in obj.Behaviours)
        {
            var type = b.GetType();
            if (b.IsDestroyed || (type.Name != typeName && type.FullName != typeName)) continue;
            var setter = Setters.GetOrAdd((type, name), static key => Build(key.Item1, key.Item2));
            // The first live behaviour of the named type decides: if it has no usable member the
            // result is null, and later behaviours are not tried.
            return setter is null ? null : new MemberTarget(b, setter);
        }
        return null;
    }

    // A compiled setter: reflection's SetValue would box the value on every frame the track plays.
    private static Action<object, float>? Build(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // Walks up one type at a time because reflection on a derived type does not return the
        // private members of its bases. The declaration nearest the behaviour's own type wins.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            MemberInfo? member = t.GetField(name, flags | BindingFlags.DeclaredOnly);
            if (member is null && t.GetProperty(name, flags | BindingFlags.DeclaredOnly) is { CanWrite: true } prop) member = prop;
            if (member is null) continue;
            var memberType = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
            var owner = Expression.Parameter(typeof(object), "owner");
            var value = Expression.Parameter(typeof(float), "value");
            if (Convert(memberType, value) is not { } converted) return null;
            var target = Expression.MakeMemberAccess(Expression.Convert(owner, t), member);
            return Expression.Lambda<Action<object, float>>(Expression.Assign(target, converted), owner, value).Compile();
        }
        return null;
    }

    /// <summary>
    /// An int is rounded first, since a bare cast would turn 2.7 into 2; halves go to the even
    /// number, so 2.5 gives 2 and 3.5 gives 4. Other member types give null, which makes Build
    /// fail.
    /// </summary>
    private static Expression? Convert(Type t, ParameterExpression v) =>
        t == typeof(float) ? v :
        t == typeof(double) ? Expression.Convert(v, typeof(double)) :
        t == typeof(int) ? Expression.Convert(Expression.Call(typeof(MathF).GetMethod(nameof(MathF.Round), [typeof(float)])!, v), typeof(int)) :
        t == typeof(bool) ? Expression.GreaterThanOrEqual(v, Expression.Constant(0.5f)) :
        null;
}
