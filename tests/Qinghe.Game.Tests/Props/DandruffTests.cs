/*
 * Follows a flake of dandruff from its growth under the scraper's blade to its fall, landing and
 * end. Dandruff grows one curl at a time and, when it is full, releases a DandruffItem that falls
 * by itself. Flakes released this way are reused after their lifetime, while one instantiated
 * straight from the template is destroyed. The tests step a headless host frame by frame, so times
 * are checked as frame counts.
 */
using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Game.Tests;

public class DandruffTests
{
    /// <summary>
    /// The tool stands at (2, 3) and the curl hangs 0.5 below it, which is why the tests expect
    /// flakes to start at (2, 2.5). The first frame has already run on return, and the caller must
    /// dispose the scene.
    /// </summary>
    private static (PropScene Scene, Dandruff Dandruff) Scraper()
    {
        var scene = new PropScene();
        var tool = scene.Runtime.CreateObject("Scraper");
        tool.Layer = GameLayers.Tool;
        tool.Node.Position = new Vector3(2, 3, 0);
        var dandruff = Dandruff.Create(tool.Node, new Vector3(0, -0.5f, 0));
        scene.Host.Step();
        return (scene, dandruff);
    }

    /// <summary>
    /// Finds the flakes in play only: a spent one drops out of this list although its object is
    /// kept for reuse.
    /// </summary>
    private static List<DandruffItem> Flakes(Runtime runtime) => runtime.FindBehaviours<DandruffItem>();

    [Fact]
    public void A_flake_grows_from_half_to_full_height_in_about_0_83_s_then_drops_and_StartGen_meanwhile_does_nothing()
    {
        var (scene, dandruff) = Scraper();
        using var _ = scene;
        var feedback = scene.Runtime.GetHaptics() as RecordingHaptics;
        dandruff.StartGen();
        Assert.True(dandruff.isGen);
        Assert.Equal(0.5f, dandruff.Node.LocalScale.Y);

        int frames = 0;
        // The cap of 120 frames ends the loop if the growth never finishes, so the test fails
        // instead of hanging.
        while (dandruff.isGen && frames < 120)
        {
            dandruff.StartGen(); // the scraper erases a pixel every frame
            scene.Host.Step();
            frames++;
        }
        Assert.False(dandruff.isGen);
        // About 50 frames of 1/60 s. The repeated StartGen calls would stretch this if they
        // restarted the growth.
        Assert.InRange(frames * scene.Host.FrameTime, 0.80f, 0.87f);
        Assert.Equal(0.5f, dandruff.Node.LocalScale.Y);
        var flake = Assert.Single(Flakes(scene.Runtime)); // one flake for the whole growth, however often asked
        // Dropped where the curl was, under the blade (and already a frame into its fall).
        Assert.Equal(2f, flake.Node.Position.X, 3);
        // One frame of falling at 10 units a second is 10/60 ≈ 0.167, so the flake may be that far
        // below 2.5.
        Assert.InRange(flake.Node.Position.Y, 2.5f - 10f / 60 - 1e-3f, 2.5f);
        Assert.Single(feedback!.Pulses);
    }

    [Fact]
    public void The_flakes_are_made_before_the_scraping_and_a_spent_one_falls_again_like_a_new_one()
    {
        var (scene, dandruff) = Scraper();
        using var _ = scene;
        void DropOne()
        {
            dandruff.StartGen();
            while (dandruff.isGen) scene.Host.Step();
        }

        DropOne();
        int objects = scene.Runtime.AllObjects.Count; // the flakes, and the sound's player made at its first play
        var first = Assert.Single(Flakes(scene.Runtime));
        scene.Host.StepSeconds(DandruffItem.Lifetime + 1);
        Assert.Empty(Flakes(scene.Runtime)); // its time is up: gone from the picture
        var renderer = first.GetBehaviour<SpriteRenderer>()!;
        Assert.Equal("Default", renderer.SortingLayerName);

        DropOne();
        var again = Assert.Single(Flakes(scene.Runtime));
        Assert.Same(first, again);
        Assert.True(again.isMove);
        // Landing moved the renderer to the Default layer, so reuse has to put back the layer and
        // order of a falling flake.
        Assert.Equal(("Tool", 4), (renderer.SortingLayerName, renderer.SortingOrder));
        Assert.Equal(2f, again.Node.Position.X, 3);
        Assert.InRange(again.Node.Position.Y, 2.5f - 10f / 60 - 1e-3f, 2.5f);

        // A whole minute of scraping without a pause makes no new object.
        var end = scene.Runtime.Clock.Time + 60f;
        int most = 0;
        while (scene.Runtime.Clock.Time < end)
        {
            DropOne();
            most = Math.Max(most, Flakes(scene.Runtime).Count);
        }
        // A new flake comes about every 0.83 s and lives 40 s, so about 40 / 0.83 ≈ 48 are in play
        // at once.
        Assert.InRange(most, 45, 49);
        Assert.Equal(objects, scene.Runtime.AllObjects.Count);
    }

    [Fact]
    public void A_falling_flake_drops_at_10_units_a_second_stops_between_minus_15_and_minus_13_and_goes_after_40_s()
    {
        using var scene = new PropScene();
        var flake = scene.Runtime.Resources.Instantiate(Dandruff.ItemTemplate)!;
        flake.Node.Position = new Vector3(0, 5, 0);
        scene.Host.Step(); // first frame: picks its stop
        var item = flake.GetBehaviour<DandruffItem>()!;
        Assert.InRange(item.scale, -15f, -13f);
        // Measured after the first frame, so movement in that frame does not count: 30 frames are
        // 0.5 s, or 5 units.
        float y0 = flake.Node.Position.Y;
        scene.Host.Step(30);
        Assert.Equal(y0 - 5f, flake.Node.Position.Y, 2);

        scene.Host.StepSeconds(2);
        Assert.False(item.isMove);
        // The stop is noticed only after a step has passed it, so the flake may rest up to one
        // frame's fall lower.
        Assert.InRange(flake.Node.Position.Y, item.scale - 10f / 60 - 1e-3f, item.scale);
        var renderer = flake.GetBehaviour<SpriteRenderer>()!;
        Assert.Equal(("Default", 10), (renderer.SortingLayerName, renderer.SortingOrder));

        // Some 38.5 s have passed after this wait and 40.5 s after the next, on either side of the
        // lifetime.
        scene.Host.StepSeconds(36);
        Assert.False(flake.IsDestroyed);
        scene.Host.StepSeconds(2);
        Assert.True(flake.IsDestroyed);
    }

    [Fact]
    public void A_flake_that_starts_below_its_stop_height_never_moves()
    {
        using var scene = new PropScene();
        var flake = scene.Runtime.Resources.Instantiate(Dandruff.ItemTemplate)!;
        flake.Node.Position = new Vector3(1, -20, 0);
        scene.Host.Step(20);
        // At -20 the flake is under the whole -15 to -13 range, and it is not lifted to its stop
        // either.
        Assert.Equal(new Vector3(1, -20, 0), flake.Node.Position);
        Assert.False(flake.GetBehaviour<DandruffItem>()!.isMove);
    }
}
