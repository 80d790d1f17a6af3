using System.Numerics;

namespace Qinghe.Game;

/// <summary>The particles a painting tool gives off while it works.</summary>
public enum WorkEffect { None, Crumbs, Spray, Dust, Bubbles, Foam, Paste, Grime }

/// <summary>
/// The template values of one skin-painting tool. Speeds are chosen so the tool follows the finger
/// one to one at its camera size: the input loop moves it speed × 0.002 world units per finger pixel,
/// and the camera shows 2 × size / 1920 units per pixel.
/// </summary>
public sealed record PaintToolLook(
    ToolMode Mode,
    SmearMode SmearMode,
    int BrushWidth,
    int BrushHeight,
    float WarpFactor,
    float Speed,
    float OrthographicSize,
    Vector3 TranQu,
    bool IsUseToe,
    float ArtScale,
    float RangeDiameter,
    WorkEffect Effect)
{
    /// <summary>The seven tools, as the game plays them.</summary>
    public static readonly IReadOnlyList<PaintToolLook> All =
    [
        // A wide, thin blade mark; scrapes only on strokes down.
        new(ToolMode.Scraper, SmearMode.Hide, 48, 30, 1f, 7.8f, 15f, new Vector3(0, 0, 28), false, 0.8f, 0.75f, WorkEffect.Crumbs),
        // A round mist; each pixel needs ten passes of it.
        new(ToolMode.Sprinkler, SmearMode.Fill, 44, 44, 1f, 8.3f, 16f, new Vector3(0, 0, 22), false, 0.85f, 2.1f, WorkEffect.Spray),
        // The file's pad: wider than tall.
        new(ToolMode.FootGrinder, SmearMode.Hide, 40, 30, 1f, 8.1f, 15.5f, new Vector3(0, 0, -24), false, 0.85f, 1.9f, WorkEffect.Dust),
        new(ToolMode.Sponge, SmearMode.Hide, 44, 36, 1f, 8.3f, 16f, new Vector3(0, 0, 16), false, 0.9f, 2.2f, WorkEffect.Bubbles),
        new(ToolMode.Foam, SmearMode.Fill, 40, 40, 1f, 8.3f, 16f, new Vector3(0, 0, 22), false, 0.85f, 2f, WorkEffect.Foam),
        new(ToolMode.ToePaste, SmearMode.Fill, 48, 40, 1f, 6.8f, 13f, new Vector3(0, 0, 26), true, 0.7f, 0.55f, WorkEffect.Paste),
        new(ToolMode.NailRemoval, SmearMode.Hide, 40, 40, 1f, 7.3f, 14f, new Vector3(0, 0, 30), true, 0.75f, 0.6f, WorkEffect.Grime),
    ];

    public static PaintToolLook Of(ToolMode mode) => All.First(l => l.Mode == mode);
}
