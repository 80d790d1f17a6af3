/*
 * Drives tools of the upper face through the simulated finger and checks their animation, sound
 * and hand-over, and what they leave on the foot. Each test starts a level with the tool under
 * test first and another behind it, so that a hand-over shows as a change of the level's current
 * tool. Tests that need contact first call TakeHold, then PutTipOn to bring the tip to a world
 * point. Lifting the finger must pause the work, and pressing again at the same pointer must
 * resume it.
 */
using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;
using Qinghe.Game.Tests.Autoplay;
using static Qinghe.Game.FootEnum;

namespace Qinghe.Game.Tests.Tools;

/// <summary>The towel, the ointment and the brush tools' hand-over rules, played with the test's own finger.</summary>
public class CompressToolTests
{
    /// <summary>Presses once the tool rides under the finger (a press made while it slides in is not followed).</summary>
    private static void TakeHold(ToolPlay play, ToolManager tool)
    {
        // The follow flag tells that the slide-in is over. The release gets frames of its own, so
        // the press after it counts as a new one.
        var move = tool.GetBehaviour<MoveTool>()!;
        Assert.True(play.Host.RunUntil(() => move.follow, 300), "the tool never came to the finger");
        play.Host.Release();
        play.Step(2);
        play.Host.Press(new Vector2(540, 700));
        play.Step(2);
    }

    /// <summary>Moves the finger so the tool's tip lands on a world point (the tool rides one to one under it).</summary>
    private static void PutTipOn(ToolPlay play, ToolManager tool, Vector3 world)
    {
        // The gap is measured again after each frame, so a move that lands short is made up by the
        // next. After 20 tries the method returns without failing, so the caller has to check that
        // the tip arrived.
        for (int i = 0; i < 20; i++)
        {
            // Both points go through the tool camera, which gives the gap in screen units, the
            // same ones the pointer uses.
            var delta = ToolCameras.WorldToScreen(world) - ToolCameras.WorldToScreen(tool.ToolTrans!.Position);
            if (new Vector2(delta.X, delta.Y).Length() < 1f) return;
            play.Host.MoveTo(play.Host.Pointer + new Vector2(delta.X, delta.Y));
            play.Step();
        }
    }

    [Fact]
    public void The_hot_towel_steams_only_under_the_finger_and_takes_the_grubby_skin_off_half_way()
    {
        using var play = ToolPlay.Start(FootOrientation.surface, FootName.Caucasian, ToolMode.Towel, ToolMode.ToePaste);
        var towel = (Towel)play.Current<ToolManager>();
        var animator = towel._animator!;
        var grime = towel.target;
        Assert.NotEmpty(grime);
        Assert.All(grime, g => Assert.True(g.ActiveInHierarchy, $"{g.Name} is not shown before the towel"));

        TakeHold(play, towel);
        Assert.Equal(nameof(Towel.State.hotCompress), animator.CurrentStateName);
        play.Step(20);
        // Kept as the mark for the pause: 40 frames after the lift the clip must still stand
        // within 0.02 of it.
        float held = animator.NormalizedTime;
        Assert.True(held > 0.1f, $"the compress did not run under the finger ({held})");

        play.Host.Release();
        play.Step(40);
        Assert.Equal(held, animator.NormalizedTime, 0.02f); // lifted: the clip waits
        Assert.All(grime, g => Assert.True(g.ActiveInHierarchy));

        play.Host.Press(play.Host.Pointer);
        // Just past the half-way point at 0.5, and one more frame follows before the grime is
        // checked, so the hiding has had time to take effect.
        Assert.True(play.Host.RunUntil(() => animator.NormalizedTime > 0.52f, 600));
        play.Step();
        Assert.All(grime, g => Assert.False(g.ActiveInHierarchy, $"{g.Name} is still there past half the compress"));
        play.Snapshot("Towel_at_work");

        // The level swaps its current tool object at the hand-over, so comparing with the towel's
        // own object detects it.
        Assert.True(play.Host.RunUntil(() => play.Level.currentTool != towel.SceneObject, 600), "the towel never handed over");
        Assert.Equal(ToolMode.ToePaste, play.Current<ToolManager>().mode);
    }

    [Fact]
    public void The_ointment_waits_for_its_nozzle_on_the_wound_then_squeezes_under_the_finger_and_the_wound_heals()
    {
        using var play = ToolPlay.Start(FootOrientation.surface, FootName.Mongoloid, ToolMode.Ointment, ToolMode.ToePaste);
        var ointment = (Ointment)play.Current<ToolManager>();
        var device = (RecordingAudioDevice)play.Runtime.GetAudioDevice();
        var wound = ointment.target!;
        var toe = ointment.toe!;
        var clock = ointment.clock!;
        Assert.True(wound.ActiveInHierarchy && toe.ActiveInHierarchy);
        Assert.Equal(Clock.State.none, clock._state);

        TakeHold(play, ointment);
        play.Step(30);
        // Thirty frames with the finger down prove that pressing alone does not start the squeeze;
        // the nozzle also has to reach the wound.
        Assert.NotEqual(Ointment.SqueezeState, ointment._animator!.CurrentStateName); // held away from the wound: nothing
        PutTipOn(play, ointment, wound.Node.Position);
        Assert.True(play.Host.RunUntil(() => ointment._animator!.CurrentStateName == Ointment.SqueezeState, 30), "the nozzle on the wound did not start the squeeze");
        Assert.Equal(1, device.PlayCount("SqueezeMedicine"));

        play.Step(30);
        // Read before the release, to compare with the clip's place 30 frames after it.
        float t = ointment._animator!.NormalizedTime;
        play.Host.Release();
        play.Step(30);
        Assert.Equal(t, ointment._animator.NormalizedTime, 0.02f); // lifted: the clips wait
        Assert.Equal(0f, ointment.tagAnim!.Speed);

        // Drops the sounds of the first press, so the spacing check below covers only squeezes
        // from the second press on.
        device.Clear();
        play.Host.Press(play.Host.Pointer);
        var states = new List<Clock.State>();
        // Adds a state only when it differs from the last one kept, so a clock that stays in one
        // state for many frames appears once in the list.
        play.Host.BeforeFrame += _ => { if (states.Count == 0 || states[^1] != clock._state) states.Add(clock._state); };
        Assert.True(play.Host.RunUntil(() => clock._state == Clock.State.clock, 600));
        play.Snapshot("Ointment_at_work");
        Assert.True(play.Host.RunUntil(() => play.Level.currentTool != ointment.SceneObject, 900), "the ointment never handed over");

        // The list opens with none because recording starts before the clock shows, and closes
        // with none once the clock has gone again.
        Assert.Equal([Clock.State.none, Clock.State.clock, Clock.State.finish, Clock.State.none], states);
        Assert.False(wound.ActiveInHierarchy);
        Assert.False(toe.ActiveInHierarchy);
        // The squeeze is heard while the finger is down, at most every 0.2 s.
        var squeezes = device.Plays.Where(p => p.Clip == "ExtrudePus").Select(p => p.Time).ToList();
        Assert.True(squeezes.Count >= 3);
        // Pairs each time with the one after it: plays at 1.0, 1.2 and 1.5 s give gaps of 0.2 and
        // 0.3 s, and both pass. The 1e-3 absorbs rounding.
        Assert.All(squeezes.Zip(squeezes.Skip(1)), pair => Assert.True(pair.Second - pair.First >= 0.2 - 1e-3, $"two squeezes {pair.Second - pair.First:0.000} s apart"));
    }

    public static TheoryData<ToolMode> EveryTool => new(ToolMode.Hairbrush, ToolMode.Rub, ToolMode.GrindingMachine, ToolMode.Towel, ToolMode.Poke, ToolMode.Ointment);

    [Theory]
    [MemberData(nameof(EveryTool))]
    public void A_tool_with_nothing_to_work_on_hands_over_at_once_with_a_warning(ToolMode mode)
    {
        // The sole has none of the upper face's hair, rough skin, wrinkles, grime or wound.
        using var play = ToolPlay.Start(FootOrientation.sole, FootName.Caucasian, mode, ToolMode.Scraper);
        // The scraper is second in the list, so seeing it as current proves the hand-over without
        // any press of the finger.
        Assert.True(play.Host.RunUntil(() => play.Current<ToolManager>().mode == ToolMode.Scraper, 300), $"the {mode} kept the level waiting");
        // Only the start and end of the message are fixed; the words between them may differ from
        // tool to tool.
        Assert.Contains(play.Runtime.Log.Captured, e => e.Level == LogLevel.Warning && e.Message.StartsWith($"{mode}: the foot") && e.Message.EndsWith("going on to the next tool."));
    }

    [Theory]
    [InlineData(ToolMode.Rub)]
    [InlineData(ToolMode.GrindingMachine)]
    public void Putting_the_tool_away_half_way_gives_the_area_its_own_picture_back(ToolMode mode)
    {
        using var play = ToolPlay.Start(FootOrientation.surface, FootName.Slender, mode, ToolMode.ToePaste);
        var tool = play.Current<ToolManager>();
        var smear = tool.GetBehaviour<Smear>()!;
        Assert.True(play.Host.RunUntil(() => smear.target_Sprite is not null, 300));
        var area = smear.objectList[0];
        // The picture the area had before the work, kept here to compare by reference after the
        // tool is put away.
        var own = smear.originalTexture!;
        TakeHold(play, tool);
        PutTipOn(play, tool, area.Node.Position);
        // A short sideways drag, so that the tool has a stroke to paint with and not just a
        // resting point.
        play.Host.MoveTo(play.Host.Pointer + new Vector2(30, 0));
        play.Step(6);
        Assert.True(smear.pixels_number > 0, "nothing was painted");
        // During the work the area shows a different sprite, which is what makes the restoring
        // below worth checking.
        Assert.NotSame(own, area.m_SR!.Sprite);

        // No frame is stepped between this and the checks, so the picture has to be restored
        // within the deactivation itself.
        tool.SceneObject.SetActive(false);

        Assert.Same(own, area.m_SR.Sprite);
        // The count of workable pixels must match a fresh count of the restored picture, or
        // progress on a later try would be measured against a wrong total.
        Assert.Equal(PolishPoint.CountOpaque(own.Texture, own.Rect), area.operablePixels);
    }
}
