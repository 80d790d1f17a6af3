namespace Qinghe.Game;

/// <summary>A trigger set on the tool's animator and the one reset with it.</summary>
public sealed record AnimatorCue(string Set, string Reset);

/// <summary>
/// How a tool answers the finger: whether the camera closes in on the foot when it becomes current,
/// and the animator cues of a press (asked again while dragging, should a clip have reset it) and a
/// release.
/// </summary>
public sealed record ToolFeel
{
    public static readonly ToolFeel Still = new();

    public bool ZoomAtStart { get; init; }
    public AnimatorCue? Press { get; init; }
    public AnimatorCue? Release { get; init; }
    /// <summary>The foot winces (the pain bubble) each time the tool takes some off.</summary>
    public bool Hurts { get; init; }
}

/// <summary>When a work sound plays.</summary>
public enum WorkSoundWhen
{
    /// <summary>Every frame the finger is down.</summary>
    Held,
    /// <summary>Every frame the finger is down and moving.</summary>
    Moving,
    /// <summary>Every frame the tool has painted something.</summary>
    Painted,
}

/// <summary>A sound by its clip name, not played again within its cool-down.</summary>
public sealed record WorkSound(string Clip, float CoolTime, WorkSoundWhen When);
