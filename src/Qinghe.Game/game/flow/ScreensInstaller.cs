using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// Puts the screens, the tool box and the sound and vibration players into the game's scenes: the
/// players into the first scene (they live for the whole run), the screens and the box into "Game".
/// </summary>
public static class ScreensInstaller
{
    public static void Install(Runtime runtime)
    {
        ToolImageTemplate.Register(runtime);
        SvgSprites.Of(runtime).LimitLongerSide("box/", ToolBoxTemplate.PictureLongerSide);
        StoreScreenTemplate.Register(runtime);
        StoreFrontTemplate.Register(runtime);
        var builders = GameSceneBuilders.Of(runtime);
        builders.AddToFirstScene(BuildPersistent);
        builders.AddToGameScene(BuildScreens);
    }

    /// <summary>The music and sound players and the vibration controller.</summary>
    public static void BuildPersistent(Runtime runtime)
    {
        PauseOverlayTemplate.Build(runtime);
        runtime.Scenes.MarkSurviveLoad(runtime.CreateObject("PointerVisibility").AddBehaviour<PointerVisibility>().SceneObject);
        var sounds = GameSounds.Shared;
        var music = runtime.CreateObject("MusicBase");
        music.AddBehaviour<AudioSource>();
        var player = music.AddBehaviour<MusicBase>();
        // The loops take a second or two to synthesise on a first run: made on workers so the window opens at once.
        var log = runtime.Log;
        var queue = runtime.MainThread;
        sounds.PrefetchMusic().ContinueWith(_ =>
        {
            try
            {
                var game = sounds.Get(GameSounds.GameBgm);
                var happy = sounds.Get(GameSounds.HappyBgm);
                // The effects leave room for the music by its loudness, measured here before the music
                // plays rather than in the frame of the first sound over it: a long loop takes a
                // while, and a streamed one reads its file.
                foreach (var tune in new[] { game, happy })
                {
                    if (tune is null) continue;
                    SoundMix.EnvelopeOf(tune);
                    if (tune.StreamNote is { } note) log.Info($"Music '{tune.Name}': {note}.");
                }
                queue.Post(() => player.UseClips(game, happy));
            }
            catch (Exception e) { log.Exception(e, "making the music"); }
        }, TaskScheduler.Default);
        var source = runtime.CreateObject("SourceBase");
        source.AddBehaviour<AudioSource>();
        source.AddBehaviour<SourceBase>(s => s.LoadClips(sounds));
        runtime.CreateObject("VibrationController").AddBehaviour<VibrationController>();
    }

    /// <summary>The five screens' manager gets its screens; the box and the room decoration join the scene.</summary>
    public static void BuildScreens(Runtime runtime)
    {
        var manager = runtime.FindBehaviour<UIManager>();
        var canvas = manager?.GetBehaviour<Canvas>();
        if (manager is null || canvas is null)
        {
            runtime.Log.Error("The scene \"Game\" has no UI canvas with a UI manager; the screens are not built.");
            return;
        }
        var game = GameScreenTemplate.Build(runtime, canvas);
        var start = StartScreenTemplate.Build(runtime, canvas);
        var box = ToolBoxTemplate.BuildScreen(runtime, canvas);
        var end = EndScreenTemplate.Build(runtime, canvas);
        var store = StoreScreenTemplate.Build(runtime, canvas);
        // Every screen starts closed; the manager opens one at a time. (A closed box screen also means
        // the first hiding of all screens does not send the camera back from the box.)
        foreach (var screen in new UIBase[] { game, start, box, end, store }) screen.SceneObject.SetActive(false);
        manager.startUI = start;
        manager.gameUI = game;
        manager.endUI = end;
        manager.boxUI = box;
        manager.storeUI = store;
        manager.ToolRow = game;
        game.emojiObj ??= runtime.FindBehaviour<EmojiScript>(includeInactive: true)?.SceneObject;
        manager.ImageSink = end.SetImg;

        ToolBoxTemplate.BuildProp(runtime);
        SceneDemoTemplate.Build(runtime);
        StoreFrontTemplate.Build(runtime);
    }
}
