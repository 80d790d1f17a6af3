using System.Numerics;

namespace Qinghe.Engine;

/// <summary>What a track animates on its target node.</summary>
public enum TrackProperty
{
    /// <summary>Local position (x, y, z).</summary>
    LocalPosition,
    /// <summary>Local rotation about z in degrees (x and y are kept).</summary>
    LocalEulerZ,
    /// <summary>Local Euler angles in degrees (x, y, z).</summary>
    LocalEuler,
    /// <summary>Local scale (x, y, z).</summary>
    LocalScale,
    /// <summary>Tint (r, g, b, a) of the first <see cref="ITintable"/> on the target object.</summary>
    Color,
    /// <summary>Alpha of the first <see cref="ITintable"/> on the target object.</summary>
    Alpha,
    /// <summary>The target object's active flag (always stepped; on at 0.5 and above).</summary>
    Active,
    /// <summary>The sprite of the first <see cref="ISpriteHolder"/>, by resource name (always stepped).</summary>
    Sprite,
    /// <summary>A float, int or bool field or property of a behaviour, named "TypeName.member".</summary>
    Member,
}

/// <summary>How a key blends into the next one.</summary>
public enum KeyInterpolation
{
    /// <summary>A straight line to the next key.</summary>
    Linear,
    /// <summary>Holds the key's value until the next key.</summary>
    Step,
    /// <summary>Eases out of the key and into the next (flat tangents), never overshooting.</summary>
    Smooth,
}

/// <summary>Which components of a vector or colour track are written; the rest are left alone.</summary>
[Flags]
public enum TrackComponents
{
    /// <summary>Nothing.</summary>
    None = 0,
    /// <summary>The first component.</summary>
    X = 1,
    /// <summary>The second component.</summary>
    Y = 2,
    /// <summary>The third component.</summary>
    Z = 4,
    /// <summary>The fourth component (alpha of a colour).</summary>
    W = 8,
    /// <summary>Every component.</summary>
    All = X | Y | Z | W,
}

/// <summary>One key: a time in seconds and a value (x, y, z, w = r, g, b, a), or a sprite name.</summary>
public readonly record struct Keyframe(float Time, Vector4 Value, string? Text = null, KeyInterpolation? Interpolation = null)
{
    /// <summary>A key of a number.</summary>
    public Keyframe(float time, float value, KeyInterpolation? interpolation = null) : this(time, new Vector4(value, 0, 0, 0), null, interpolation) { }
    /// <summary>A key of a three-component vector.</summary>
    public Keyframe(float time, Vector3 value, KeyInterpolation? interpolation = null) : this(time, new Vector4(value, 0), null, interpolation) { }
    /// <summary>A key of a colour.</summary>
    public Keyframe(float time, Color value, KeyInterpolation? interpolation = null) : this(time, value.ToVector4(), null, interpolation) { }
}

/// <summary>Keys over time for one property of one node, found by a path from the animated object.</summary>
public sealed class AnimationTrack
{
    private readonly List<Keyframe> _keys = new();
    private bool _sorted = true;

    /// <summary>A track of a property of the node at <paramref name="path"/>; <paramref name="member"/> names a behaviour's member for member tracks.</summary>
    public AnimationTrack(string path, TrackProperty property, string? member = null)
    {
        Path = path ?? "";
        Property = property;
        Member = member;
    }

    /// <summary>Child names from the animated object ("Left/Door"); empty for the object itself.</summary>
    public string Path { get; }
    /// <summary>The property written.</summary>
    public TrackProperty Property { get; }
    /// <summary>For <see cref="TrackProperty.Member"/>: "TypeName.member".</summary>
    public string? Member { get; }
    /// <summary>The blend of keys that do not name their own.</summary>
    public KeyInterpolation Interpolation { get; set; } = KeyInterpolation.Linear;
    /// <summary>The components written; others keep the value the node has.</summary>
    public TrackComponents Components { get; set; } = TrackComponents.All;
    /// <summary>The keys, by time.</summary>
    public IReadOnlyList<Keyframe> Keys { get { EnsureSorted(); return _keys; } }
    /// <summary>The time of the last key; 0 without keys.</summary>
    public float LastKeyTime { get { EnsureSorted(); return _keys.Count == 0 ? 0 : _keys[^1].Time; } }

    /// <summary>True for tracks whose keys always hold (active flags, sprites).</summary>
    public bool IsDiscrete => Property is TrackProperty.Active or TrackProperty.Sprite;

    /// <summary>Adds a key.</summary>
    public AnimationTrack AddKey(Keyframe key)
    {
        if (_keys.Count > 0 && key.Time < _keys[^1].Time) _sorted = false;
        _keys.Add(key);
        return this;
    }

    /// <summary>The value at <paramref name="time"/> seconds; before the first key the first, after the last the last.</summary>
    public Vector4 Evaluate(float time)
    {
        EnsureSorted();
        int n = _keys.Count;
        if (n == 0) return Vector4.Zero;
        if (time <= _keys[0].Time) return _keys[0].Value;
        if (time >= _keys[n - 1].Time) return _keys[n - 1].Value;
        int i = SegmentAt(time);
        var a = _keys[i];
        var b = _keys[i + 1];
        var mode = IsDiscrete ? KeyInterpolation.Step : a.Interpolation ?? Interpolation;
        if (mode == KeyInterpolation.Step) return a.Value;
        float span = b.Time - a.Time;
        float u = span <= 0 ? 1 : (time - a.Time) / span;
        if (mode == KeyInterpolation.Smooth) u = u * u * (3 - 2 * u);
        return Vector4.Lerp(a.Value, b.Value, u);
    }

    /// <summary>The sprite name held at <paramref name="time"/> (sprite tracks).</summary>
    public string? EvaluateText(float time)
    {
        EnsureSorted();
        int n = _keys.Count;
        if (n == 0) return null;
        if (time <= _keys[0].Time) return _keys[0].Text;
        if (time >= _keys[n - 1].Time) return _keys[n - 1].Text;
        return _keys[SegmentAt(time)].Text;
    }

    /// <summary>Index of the last key at or before the time (keys at one time: the last of them).</summary>
    private int SegmentAt(float time)
    {
        int lo = 0, hi = _keys.Count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_keys[mid].Time <= time) lo = mid;
            else hi = mid;
        }
        return lo;
    }

    private void EnsureSorted()
    {
        if (_sorted) return;
        // Stable, so two keys at one time keep their order (a jump).
        var ordered = _keys.OrderBy(k => k.Time).ToList();
        _keys.Clear();
        _keys.AddRange(ordered);
        _sorted = true;
    }
}
