/*
 * Tests four small helpers: the relay that passes animation events up to a tool, the same relay's
 * timed hiding, an image whose hits are limited by a circle, and the clock shown while a treatment
 * works. UniversalScript does both relay jobs, looking for its tool among its ancestors and hiding
 * its object when a time is set. The clock is driven by ChangeState, which switches its
 * visibility, animation and sounds together.
 */
using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Game.Tests;

public class RelayAndClockTests
{
    /// <summary>Stands in for the corn tool: it has the two operations the relay forwards.</summary>
    private sealed class CornTool : ToolManager
    {
        public readonly List<string> Calls = new();
        public void EndKnifeWork() => Calls.Add("knife");
        public void EndTweezerWork() => Calls.Add("tweezers");
    }

    [Fact]
    public void The_relay_forwards_the_knife_and_tweezer_ends_to_the_tool_above_it_by_name()
    {
        using var scene = new PropScene();
        var rt = scene.Runtime;
        var toolObj = rt.CreateObject("Corns");
        toolObj.AddBehaviour<ToolManager>(); // a plain tool on the way up does not have them
        var tool = toolObj.AddBehaviour<CornTool>();
        // The knife sits two levels below the tool, so the search has to go past the direct
        // parent.
        var knife = rt.CreateObject("Knife", rt.CreateObject("Body", toolObj.Node).Node);
        var relay = knife.AddBehaviour<UniversalScript>();
        scene.Host.Step();

        // As the clip's events would call them.
        knife.SendMessage("EndKnifeWork");
        knife.SendMessage("EndTweezerWork");
        Assert.Equal(["knife", "tweezers"], tool.Calls);
        // The object also holds a plain ToolManager added first, so the relay has to choose by the
        // operations a component has, not take the first match.
        Assert.Same(tool, relay.multiStep);

        var lone = rt.CreateObject("Lone").AddBehaviour<UniversalScript>();
        // With no tool above, the call must not throw; it only leaves a message in the log.
        lone.EndKnifeWork();
        Assert.True(rt.Log.Contains("no tool above it"));
    }

    [Fact]
    public void A_relay_with_a_time_hides_its_object_after_it_and_each_time_it_is_shown_again()
    {
        using var scene = new PropScene();
        var obj = scene.Runtime.CreateObject("Effect");
        obj.AddBehaviour<UniversalScript>(u => u.time = 1.5f);
        var quick = scene.Runtime.CreateObject("Quick");
        quick.AddBehaviour<UniversalScript>(u => u.time = 1f); // one second or less: stays
        scene.Host.StepSeconds(1.4f);
        Assert.True(obj.ActiveSelf);
        // 1.4 s plus 0.2 s passes the 1.5 s limit.
        scene.Host.StepSeconds(0.2f);
        Assert.False(obj.ActiveSelf);
        // Showing the object starts a fresh count; the next wait of 1.6 s again runs past 1.5 s.
        obj.SetActive(true);
        scene.Host.StepSeconds(1.6f);
        Assert.False(obj.ActiveSelf);
        Assert.True(quick.ActiveSelf);
    }

    /// <summary>
    /// The image covers 400 to 600 on both axes, with a circle of radius 80 round (500, 500). The
    /// point (440, 440) is 60 off on each axis, which is √7200 ≈ 84.9 from the centre: in the image
    /// but outside the circle.
    /// </summary>
    [Theory]
    [InlineData(500, 500, true)]   // inside the image and the circle
    [InlineData(440, 440, false)]  // inside the image's corner, outside the circle
    [InlineData(700, 500, false)]  // outside both
    public void A_circle_collider_limits_the_image_hits_to_its_circle_in_screen_pixels(float x, float y, bool hit)
    {
        using var scene = new PropScene();
        var canvas = UIObjects.CreateCanvas(scene.Runtime, "UIRoot");
        var rect = UIObjects.CreateRect(canvas.Node, "Round");
        rect.SetAnchored(new Vector2(200, 200), new Vector2(500, 500), Vector2.Zero);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SceneObject.AddBehaviour<TestImageCustomCollideerRect>();
        rect.SceneObject.AddBehaviour<CircleCollider2D>(c => c.Radius = 80);
        scene.Host.Step();
        var found = EventSystem.Current!.Raycast(new Vector2(x, y));
        // A miss may return null, which compares unequal to the image's object and so counts as no
        // hit.
        Assert.Equal(hit, found?.SceneObject == rect.SceneObject);
    }

    [Fact]
    public void The_clock_runs_its_hand_while_timing_pulses_when_finished_and_hides_on_none()
    {
        using var scene = new PropScene();
        var tool = scene.Runtime.CreateObject("Ointment");
        var clock = Clock.Create(tool.Node, new Vector3(1, 1, 0));
        var hand = clock.Node.Find("Hand")!;
        scene.Host.Step();
        Assert.False(clock.SceneObject.ActiveSelf);

        clock.ChangeState(Clock.State.clock);
        Assert.True(clock.SceneObject.ActiveSelf);
        Assert.Equal("clock", clock._animator!.CurrentStateName);
        scene.Host.StepSeconds(0.5f);
        float turned = hand.LocalEulerAngles.Z;
        // Clockwise turns lower Z, so 90° reads as 360 - 90 = 270.
        Assert.InRange(turned, 260f, 280f); // a quarter turn clockwise in 0.5 s

        clock.ChangeState(Clock.State.finish);
        Assert.Equal("finish", clock._animator.CurrentStateName);
        scene.Host.StepSeconds(0.2f);
        // The hand must stay where it stopped, although the finish clip goes on changing the
        // clock's scale.
        Assert.Equal(turned, hand.LocalEulerAngles.Z, 1);
        Assert.True(clock.Node.LocalScale.X > 1.05f);

        clock.ChangeState(Clock.State.none);
        Assert.False(clock.SceneObject.ActiveSelf);
        // Hiding has to silence both sounds, whichever state came before.
        Assert.False(clock.timing!.IsPlaying || clock.finish!.IsPlaying);
    }
}
