namespace Qinghe.Game;

/// <summary>Scene-object layers; cameras pick what they draw by these.</summary>
public static class GameLayers
{
    public const int Default = 0;
    public const int UI = 5;
    public const int Foot = 8;
    public const int Tool = 9;

    public static int Mask(params int[] layers) => layers.Aggregate(0, (m, l) => m | (1 << l));
}
