namespace Qinghe.Autoplay;

/// <summary>Where a level got stuck: what the game showed and what the autoplayer was trying.</summary>
public sealed record StuckReport(int LevelsFinished, int FramesInLevel, string State, string Screen, string? Tool, float? ToolProgress, string Activity, string? LastError = null)
{
    public override string ToString()
    {
        var tool = Tool is null ? "no tool in hand" : $"tool {Tool} at {ToolProgress:P0}";
        var error = LastError is null ? "" : $"; last error in the log: {LastError.Split('\n')[0]}";
        return $"stuck after {FramesInLevel} frames in level {LevelsFinished + 1}: state {State}, {Screen}, {tool}; autoplayer: {Activity}{error}";
    }
}
