using System.Numerics;

namespace Qinghe.Engine;

/// <summary>Fluent authoring of one track's keys.</summary>
public sealed class TrackBuilder
{
    internal TrackBuilder(AnimationTrack track) => Track = track;

    /// <summary>The track being built.</summary>
    public AnimationTrack Track { get; }

    /// <summary>A key of a number.</summary>
    public TrackBuilder Key(float time, float value, KeyInterpolation? interpolation = null) { Track.AddKey(new Keyframe(time, value, interpolation)); return this; }
    /// <summary>A key of a two-component vector.</summary>
    public TrackBuilder Key(float time, Vector2 value, KeyInterpolation? interpolation = null) { Track.AddKey(new Keyframe(time, new Vector4(value, 0, 0), null, interpolation)); return this; }
    /// <summary>A key of a three-component vector.</summary>
    public TrackBuilder Key(float time, Vector3 value, KeyInterpolation? interpolation = null) { Track.AddKey(new Keyframe(time, value, interpolation)); return this; }
    /// <summary>A key of a colour.</summary>
    public TrackBuilder Key(float time, Color value, KeyInterpolation? interpolation = null) { Track.AddKey(new Keyframe(time, value, interpolation)); return this; }
    /// <summary>A key of a flag (1 or 0).</summary>
    public TrackBuilder Key(float time, bool value) { Track.AddKey(new Keyframe(time, value ? 1f : 0f)); return this; }
    /// <summary>A sprite key: the sprite's resource name, or null for none.</summary>
    public TrackBuilder Key(float time, string? spriteName) { Track.AddKey(new Keyframe(time, Vector4.Zero, spriteName)); return this; }

    /// <summary>How the keys without their own blend into the next.</summary>
    public TrackBuilder Interpolation(KeyInterpolation mode) { Track.Interpolation = mode; return this; }
    /// <summary>Every key holds until the next.</summary>
    public TrackBuilder Step() => Interpolation(KeyInterpolation.Step);
    /// <summary>Every key eases into the next.</summary>
    public TrackBuilder Smooth() => Interpolation(KeyInterpolation.Smooth);
    /// <summary>Writes only these components (for example only y of a position).</summary>
    public TrackBuilder Only(TrackComponents components) { Track.Components = components; return this; }
}

/// <summary>The clip-authoring steps shared by <see cref="AnimationClipBuilder"/> and <see cref="AnimatorStateBuilder"/>.</summary>
public abstract class ClipBuilderBase<TSelf> where TSelf : ClipBuilderBase<TSelf>
{
    private protected ClipBuilderBase(AnimationClip clip) => Clip = clip;

    private protected AnimationClip Clip { get; set; }
    private TSelf Self => (TSelf)this;

    /// <summary>The clip's length in seconds (otherwise its last key or event).</summary>
    public TSelf Length(float seconds) { Clip.Length = seconds; return Self; }

    /// <summary>A track of a property of the node at <paramref name="path"/> (relative to the player; "" for its own).</summary>
    public TSelf Track(string path, TrackProperty property, Action<TrackBuilder> keys, string? member = null)
    {
        var track = new AnimationTrack(path, property, member);
        keys(new TrackBuilder(track));
        Clip.AddTrack(track);
        return Self;
    }

    /// <summary>Local position keys.</summary>
    public TSelf Position(string path, params (float Time, Vector3 Value)[] keys) => Track(path, TrackProperty.LocalPosition, b => { foreach (var k in keys) b.Key(k.Time, k.Value); });
    /// <summary>Local scale keys.</summary>
    public TSelf Scale(string path, params (float Time, Vector3 Value)[] keys) => Track(path, TrackProperty.LocalScale, b => { foreach (var k in keys) b.Key(k.Time, k.Value); });
    /// <summary>Local euler angle keys, in degrees.</summary>
    public TSelf Euler(string path, params (float Time, Vector3 Value)[] keys) => Track(path, TrackProperty.LocalEuler, b => { foreach (var k in keys) b.Key(k.Time, k.Value); });
    /// <summary>Rotation about z in degrees.</summary>
    public TSelf RotationZ(string path, params (float Time, float Degrees)[] keys) => Track(path, TrackProperty.LocalEulerZ, b => { foreach (var k in keys) b.Key(k.Time, k.Degrees); });
    /// <summary>Tint keys.</summary>
    public TSelf Tint(string path, params (float Time, Color Value)[] keys) => Track(path, TrackProperty.Color, b => { foreach (var k in keys) b.Key(k.Time, k.Value); });
    /// <summary>Alpha keys of the tint.</summary>
    public TSelf Alpha(string path, params (float Time, float Alpha)[] keys) => Track(path, TrackProperty.Alpha, b => { foreach (var k in keys) b.Key(k.Time, k.Alpha); });
    /// <summary>Active keys: the object shown or hidden.</summary>
    public TSelf Active(string path, params (float Time, bool Active)[] keys) => Track(path, TrackProperty.Active, b => { foreach (var k in keys) b.Key(k.Time, k.Active); });
    /// <summary>Sprite keys, by sprite name.</summary>
    public TSelf Sprite(string path, params (float Time, string? Sprite)[] keys) => Track(path, TrackProperty.Sprite, b => { foreach (var k in keys) b.Key(k.Time, k.Sprite); });
    /// <summary>A behaviour's float, int or bool member, "TypeName.member".</summary>
    public TSelf Member(string path, string member, params (float Time, float Value)[] keys) => Track(path, TrackProperty.Member, b => { foreach (var k in keys) b.Key(k.Time, k.Value); }, member);

    /// <summary>Calls <paramref name="function"/> on the animated object's behaviours at <paramref name="time"/> seconds.</summary>
    public TSelf Event(float time, string function, object? argument = null) { Clip.AddEvent(time, function, argument); return Self; }
}

/// <summary>Builds a clip in code: <c>new AnimationClipBuilder("FootEnjoy").Length(1).Position("Toe", (0, a), (1, b)).Build()</c>.</summary>
public sealed class AnimationClipBuilder : ClipBuilderBase<AnimationClipBuilder>
{
    /// <summary>A builder of a new clip of that name.</summary>
    public AnimationClipBuilder(string name) : base(new AnimationClip(name)) { }

    /// <summary>What a player does at the clip's end.</summary>
    public AnimationClipBuilder Wrap(ClipWrapMode mode) { Clip.WrapMode = mode; return this; }
    /// <summary>The clip loops.</summary>
    public AnimationClipBuilder Loop() => Wrap(ClipWrapMode.Loop);

    /// <summary>The clip built.</summary>
    public AnimationClip Build() => Clip;
}
