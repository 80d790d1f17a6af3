using BenchmarkDotNet.Attributes;
using Qinghe.Game;

namespace Qinghe.Bench;

/// <summary>
/// Whole frames of a level in play, headless: input from the autoplayer's finger, the fixed steps, every
/// behaviour, routine, tween and animator, the tools' painting and the draw lists, as the window steps
/// them but without the GPU. Each iteration starts a fresh game on a reserve level, plays it to the
/// moment named by <see cref="Moment"/> and then measures <see cref="Frames"/> steady frames from
/// there: the level's photos are in by then, and every moment lasts longer than the frames measured.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(LevelFrameJob))]
public class LevelFrameBenchmarks
{
    /// <summary>Where in a level the frames are measured.</summary>
    public enum Moment
    {
        /// <summary>The washing overlay, the bath ball being dragged.</summary>
        Washing,
        /// <summary>The scraper stroking down the cocoons.</summary>
        Scraper,
        /// <summary>The sprinkler held over the dead skin (ten stamps per pixel, sound every frame).</summary>
        Sprinkler,
        /// <summary>The sponge rubbing stains and foam.</summary>
        Sponge,
        /// <summary>The hair brush sweeping the hair off a toe (the circular brush on a copy of the area).</summary>
        Hairbrush,
        /// <summary>The grinding machine on the hard skin of a toe, its motor running.</summary>
        GrindingMachine,
        /// <summary>The end screen once its photo is in, the player looking at it: the progress bar and the counters running up.</summary>
        EndScreen,
    }

    // Five seconds: the shortest moment (the hair brush on its toes) lasts about eight.
    public const int Frames = 300;

    private BenchGame? _game;
    // The autoplayer's finger over the measured frames, recorded once: the measured frames replay it,
    // so they hold the game's work alone, not the autoplayer's looking and deciding.
    private (System.Numerics.Vector2 At, bool Down)[]? _touches;

    [Params(Moment.Washing, Moment.Scraper, Moment.Sprinkler, Moment.Sponge, Moment.Hairbrush, Moment.GrindingMachine, Moment.EndScreen)]
    public Moment At { get; set; }

    // A game that has been running has its pictures rasterised and its code compiled at full speed;
    // a first play of the same stretch in the process gets the measured runs there.
    [GlobalSetup]
    public void WarmUp()
    {
        Reach();
        _touches = _game!.RecordTouches(Frames);
        Clean();
        for (int i = 0; i < 2; i++)
        {
            Reach();
            Frame();
            Clean();
        }
    }

    [IterationSetup]
    public void Reach()
    {
        // Reserve levels: 0 the scraper alone, 1 sprinkler and grinder, 6 the sponge alone, 25 rub and
        // hair brush, 27 grinding machine and hair brush.
        int level = At switch { Moment.Sprinkler => 1, Moment.Sponge => 6, Moment.Hairbrush => 25, Moment.GrindingMachine => 27, _ => 0 };
        _game = new BenchGame(level);
        switch (At)
        {
            case Moment.Washing:
                _game.PlayUntil(g => g.Player.Activity.Contains("bath ball") && g.BeforePhotoTaken, "the washing");
                break;
            case Moment.EndScreen:
                _game.PlayUntil(g => g.Player.View.EndScreenShowing, "the end screen");
                _game.HandsOff = true;
                _game.PlayUntil(g => g.AfterPhotoTaken, "the end screen's photo");
                break;
            default:
                var mode = Enum.Parse<ToolMode>(At.ToString());
                _game.PlayUntil(g => g.Player.View.CurrentTool is { } t && t.mode == mode && t.lastFill > 0.05f && g.BeforePhotoTaken, $"the {mode} at work");
                break;
        }
        _game.StopServer();
        if (_touches is not null) _game.Replay(_touches);
        // The last run's game is garbage now; collect it here rather than inside the measured frames.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Frame() => _game!.Host.Step(Frames);

    [IterationCleanup]
    public void Clean()
    {
        _game?.Dispose();
        _game = null;
    }
}
