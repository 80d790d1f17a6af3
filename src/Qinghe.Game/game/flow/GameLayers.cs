namespace Qinghe.Game;

/// <summary>Scene-object layers; cameras pick what they draw by these.</summary>
public static class GameLayers
{
    public const int Default = 0;
    public const int UI = 5;
    public const int Foot = 8;
    public const int Tool = 9;

    // A span, not an array: cameras ask for masks every frame.
    public static int Mask(params ReadOnlySpan<int> layers)
    {
        int mask = 0;
        foreach (int l in layers) mask |= 1 << l;
        return mask;
    }
}
