namespace Qinghe.Engine;

/// <summary>An operation called by name on the animated object's behaviours when playback crosses
/// <see cref="Time"/> (seconds), with an optional argument.</summary>
public sealed record AnimationEvent(float Time, string Function, object? Argument = null);
