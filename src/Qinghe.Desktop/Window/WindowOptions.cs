using Qinghe.Engine;

namespace Qinghe.Desktop;

/// <summary>How a window run is set up.</summary>
public sealed class WindowOptions
{
    public required RuntimeOptions Runtime { get; init; }
    /// <summary>Registers the game's scenes, templates and assets (the game's own installer, or a test scene).</summary>
    public Action<Runtime>? Install { get; init; }
    /// <summary>Starts the work on other threads that the first scene needs (pictures, sounds), called
    /// once the loading picture is up; it stays up until that work is done. Null waits for nothing.</summary>
    public Func<Runtime, Task?>? Preload { get; init; }
    /// <summary>More set-up run behind the loading picture after the installer, each its own step:
    /// work the first scene's build would otherwise do in its one frame (the text table, say).</summary>
    public IReadOnlyList<(string Name, Action<Runtime> Run)> BeforeFirstScene { get; init; } = [];
    /// <summary>The scene built before the first game frame, behind the loading picture; null builds none.</summary>
    public string? FirstScene { get; init; }
    /// <summary>The window's client size at start; it stays resizable.</summary>
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    /// <summary>Stop after this many frames.</summary>
    public int? Frames { get; init; }
    /// <summary>Write the window's picture as PNG after the last frame.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Step every frame with <see cref="FrameTime"/> as fast as the machine allows, without
    /// vsync, so a run gives the same frames every time.</summary>
    public bool Deterministic { get; init; }
    public float FrameTime { get; init; } = 1f / 60f;
    /// <summary>Where each frame's drawing comes from; by default the runtime's
    /// <see cref="FrameDrawData"/> service.</summary>
    public Func<Runtime, FrameDrawData?>? FrameSource { get; init; }
    /// <summary>The file that keeps the window's place and size between runs; null forgets it.</summary>
    public string? PlacementFile { get; init; }
    /// <summary>False when --size chose the size for this run only.</summary>
    public bool RememberSize { get; init; } = true;
    /// <summary>Losing focus pauses the game (not in runs a script drives, whose focus moves with the pointer).</summary>
    public bool PauseOnFocusLoss { get; init; }
    /// <summary>Texts whose glyphs are rasterised at load.</summary>
    public IEnumerable<string>? WarmTexts { get; init; }
}
