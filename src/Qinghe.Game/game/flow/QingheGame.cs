using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>Puts the game into a runtime: its asset folders, scenes and templates.</summary>
public static class QingheGame
{
    /// <summary>The scene the game starts in.</summary>
    public const string FirstScene = "Loading";
    public const string GameScene = "Game";

    /// <summary>Where the game's data assets are copied beside the binaries.</summary>
    public static string AssetFolder => Path.Combine(AppContext.BaseDirectory, "GameAssets");

    /// <summary>Options for a run of the game with the usual asset folder.</summary>
    public static RuntimeOptions CreateOptions(string? dataFolder, int? seed, bool headless, bool logToConsole = false, string[]? args = null) => new()
    {
        DataFolder = dataFolder,
        Seed = seed,
        Headless = headless,
        LogToConsole = logToConsole,
        AssetRoots = Directory.Exists(AssetFolder) ? [AssetFolder] : [],
        Arguments = args ?? [],
    };

    /// <summary>Registers everything the game needs before its first scene is built.</summary>
    public static void Install(Runtime runtime)
    {
        EngineSystems.Install(runtime);
        runtime.Settings.IsProgressKey = GameData.IsProgressKey;
        LevelTemplates.Register(runtime);
        FootTemplates.Register(runtime);
        WashingInstaller.Install(runtime);
        PropsInstaller.Install(runtime);
        ScreensInstaller.Install(runtime);
        ToolDefinitions.RegisterTemplates(runtime);
        CornTemplates.RegisterCorns(runtime);
        runtime.Scenes.Register(FirstScene, GameScenes.BuildFirstScene);
        runtime.Scenes.Register(GameScene, GameScenes.BuildGameScene);
        StartPreload(runtime);
    }

    /// <summary>
    /// Starts making the first scene's pictures and sound effects on workers (once per runtime) and
    /// returns that work; building the scene then finds them ready, or waits for the last ones. A
    /// window calls it as soon as its runtime exists and keeps its loading picture up until it is done.
    /// </summary>
    public static Task StartPreload(Runtime runtime) => StartPreload(runtime, []);

    /// <summary>As <see cref="StartPreload(Runtime)"/>, with more pictures made on the same workers.</summary>
    public static Task StartPreload(Runtime runtime, IEnumerable<string> moreArt)
    {
        if (runtime.GetService<FirstScenePreload>() is { } started) return started.Work;
        // Kept packed until drawn: the start-up holds only the pictures going up to the GPU just now.
        var pictures = SvgSprites.Of(runtime).Prefetch(FirstSceneArt.Concat(moreArt).ToList(), forReading: false);
        var sounds = GameSounds.Shared.Prefetch(SourceBase.ClipNames);
        // The first wash comes seconds after the first scene: its sounds need not hold the loading picture up.
        _ = WashSounds.Prefetch();
        // Nor need the music, but it starts now, each tune on its own worker: a first run makes them
        // (a second or so) and keeps them for the next, even a run of a few frames.
        GameSounds.Shared.PrefetchMusic();
        // Rasters kept on disk skip the SVG reader, whose first use would then fall to a picture the
        // first scene draws in code.
        var reader = SvgRaster.WarmUp();
        var work = Task.WhenAll(pictures, sounds, reader);
        runtime.SetService(new FirstScenePreload(work));
        return work;
    }

    /// <summary>
    /// Templates whose first build in a process costs a good part of a frame (their code compiled,
    /// the foot layout read): a window builds each once behind its loading picture, so the first
    /// level change that meets them does not freeze. One foot of each face warms the code every look shares.
    /// </summary>
    public static IEnumerable<string> WarmTemplates =>
        ToolDefinitions.All.Select(d => d.TemplatePath).Concat(WarmFeet.Select(f => FootTemplates.PathOf(f.Look, f.Face)));

    private static readonly (string Look, FootEnum.FootOrientation Face)[] WarmFeet =
        [("Caucasian", FootEnum.FootOrientation.sole), ("Caucasian", FootEnum.FootOrientation.surface)];

    /// <summary>The pictures of the warmed feet, for the preload's workers, so warming them draws nothing on the main thread.</summary>
    public static IEnumerable<string> WarmArt(Runtime runtime) =>
        WarmFeet.SelectMany(f => FootTemplates.SpriteNames(runtime, f.Look, f.Face)).Distinct();

    private sealed record FirstScenePreload(Task Work);

    /// <summary>The pictures the first scene shows or keeps for later (curtain, washing, room); a
    /// name missing here is simply made when it is first loaded.</summary>
    public static readonly IReadOnlyList<string> FirstSceneArt =
    [
        "ui/curtain_left", "ui/curtain_right", "ui/curtain_top", "ui/button_primary", "ui/room_background", "ui/hint_hand",
        "wash/basin_back", "wash/water_clear", "wash/water_white", "wash/leg", "wash/basin_front", "wash/tray", "wash/drain",
        "wash/ball_pink", "wash/ball_mint", "wash/ball_lilac", "wash/ball_honey",
    ];
}
