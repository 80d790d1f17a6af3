namespace Qinghe.Game;

/// <summary>One mistake in a configuration asset, named so whoever edits the JSON finds it at once.</summary>
public sealed record ConfigFault(string Asset, string Where, string Message)
{
    public override string ToString() => string.IsNullOrEmpty(Where) ? $"{Asset}: {Message}" : $"{Asset}: {Where}: {Message}";
}
