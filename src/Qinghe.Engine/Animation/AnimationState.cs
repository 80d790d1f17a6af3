namespace Qinghe.Engine;

/// <summary>One clip of an <see cref="Animation"/> clip player, with its own time, speed and wrap mode.</summary>
public sealed class AnimationState
{
    internal AnimationState(Animation owner, string name, AnimationClip clip)
    {
        Owner = owner;
        Name = name;
        Clip = clip;
        WrapMode = clip.WrapMode;
        Binding = new ClipBinding(clip);
    }

    internal Animation Owner { get; }
    internal ClipBinding Binding { get; }
    internal bool Fresh = true;
    internal float RawTime;

    /// <summary>The clip's name.</summary>
    public string Name { get; }
    /// <summary>The clip played.</summary>
    public AnimationClip Clip { get; }
    /// <summary>Playback speed; 0 holds the pose, negative plays backwards (firing no events).</summary>
    public float Speed { get; set; } = 1f;
    /// <summary>What the player does at the clip's end; the clip's own unless set.</summary>
    public ClipWrapMode WrapMode { get; set; }
    /// <summary>Whether the clip is playing.</summary>
    public bool IsPlaying { get; internal set; }
    /// <summary>The clip's length in seconds.</summary>
    public float Length => Clip.Length;

    /// <summary>Seconds since the clip began (past its length when clamped or looping).</summary>
    public float Time
    {
        get => RawTime;
        set
        {
            RawTime = float.IsFinite(value) ? MathF.Max(0, value) : 0;
            Fresh = RawTime == 0;
        }
    }

    /// <summary>Time over length; setting it jumps without firing the events in between.</summary>
    public float NormalizedTime
    {
        get => RawTime / Clip.PlayLength;
        set => Time = value * Clip.PlayLength;
    }

    /// <summary>Same as <see cref="NormalizedTime"/>, under the name the game's scripts read.</summary>
    public float normalizedTime { get => NormalizedTime; set => NormalizedTime = value; }

    /// <inheritdoc/>
    public override string ToString() => $"{Name} @ {NormalizedTime:0.###}";
}
