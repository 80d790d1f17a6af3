using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Game.Tests.Autoplay;

/// <summary>
/// Frames that only show what is already there make no garbage: the collector never has to stop
/// the game for them. Counted on the main thread only, so workers (photo encoding) do not count.
/// </summary>
public class SteadyFrameTests
{
    /// <summary>A game at its end screen, left alone until its photo is handed over and the progress
    /// bar, counters and pop-ins have played out; frames run without the autoplayer from here.</summary>
    private static AutoplayGame AtQuietEndScreen()
    {
        var game = new AutoplayGame(footList: GameFixture.SmallFootList);
        try
        {
            game.RunUntil(() => game.Player.View.EndScreenShowing, "the end screen");
            game.Host.Release();
            // The end screen's photo is encoded on a worker; wait for it to be handed over.
            var capture = SceneRenderer.Of(game.Runtime).Capture;
            Assert.True(game.Host.WaitFor(() => capture.InFlightCount == 0, TimeSpan.FromSeconds(60), game.LookOnly), "the end screen's photo was never handed over");
            for (int i = 0; i < 600; i++) game.LookOnly();
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    [Fact]
    public void The_end_screen_left_alone_after_its_counters_ran_up_allocates_nothing_per_frame()
    {
        using var game = AtQuietEndScreen();
        // Garbage made each frame shows in every stretch; a one-off allocation that is no frame's own
        // (seen once in a full, loaded suite run, where other games run beside this one) lands in one.
        long used = Allocations.FewestOf(3, () => { for (int i = 0; i < 300; i++) game.LookOnly(); });

        Assert.True(game.Player.View.EndScreenShowing);
        Assert.Equal(0, used);
    }

    [Fact]
    public void The_end_screens_moments_played_again_allocate_nothing()
    {
        using var game = AtQuietEndScreen();
        var runtime = game.Runtime;
        var endScreen = runtime.FindBehaviour<EndUI>()!;
        var flight = endScreen.coinFlight!;
        var icon = runtime.FindBehaviour<ToolImageScript>(includeInactive: true)!;
        var moments = new (string What, Action Start, int Frames)[]
        {
            ("the coins flying into the reward's counter", flight.Play, 120),
            ("a tool's count going up and its tick popping in", () => { icon.AddSchedule(0, 2); icon.AddSchedule(1, 2); icon.AddSchedule(2, 2); }, 60),
        };
        var used = new List<string>();
        foreach (var (what, start, frames) in moments)
        {
            // The first time makes what the moment keeps (tweens, voices) and lets the runtime compile its code.
            void Play()
            {
                start();
                for (int i = 0; i < frames; i++) game.LookOnly();
            }
            Play();
            long bytes = Allocations.FewestOf(3, Play);
            if (bytes != 0) used.Add($"{what}: {bytes} B");
        }
        Assert.True(game.Player.View.EndScreenShowing);
        Assert.Empty(used);
    }
}
