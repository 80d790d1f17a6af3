/*
 * Plays the pustule swab and then the tweezers on an instep, where each works only while the
 * finger is held. Both halves take the same path: wait for the tool to come in, drag it until it
 * takes hold, hold for a while, lift and check that the animation stands still, then hold again
 * until the symptom disappears. The tweezers appear only after the pustule is emptied, and the
 * level ends after the scab is off.
 */
using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;
using static Qinghe.Game.FootEnum;

namespace Qinghe.Game.Tests;

public class PustuleAndScarTests
{
    [Fact]
    public void The_pustule_empties_only_while_the_finger_is_held_then_the_scab_is_pulled()
    {
        using var play = SpotPlay.Start(FootOrientation.surface, FootName.Mongoloid, ToolMode.CottonSwab, ToolMode.Tweezers);
        var swab = play.ToolAs<CottonSwab>();
        var pustule = play.Path.FindInstepSymptom(InstepSymptom._Pustule)!;
        Assert.True(pustule.ActiveInHierarchy);
        Assert.True(play.Path.FindInstepSymptom(InstepSymptom.Bigtoe_base)!.ActiveInHierarchy);
        // Dragging starts only once the focus change is done and the tool follows the finger.
        Assert.True(play.Until(() => swab.changeFocusing && swab.moveTool!.follow), "the pustule swab never came in");
        play.Host.StepSeconds(0.6f);
        play.Snapshot("pustule_in");

        Assert.True(play.DragTipTo(pustule.Node.Position, within: 3f, took: () => swab.IsSqueezing));
        Assert.True(play.Until(() => swab.IsSqueezing, 30), "the swab did not take hold of the pustule");
        play.Hold(40);
        play.Snapshot("pustule_squeeze");
        float held = swab._animator!.NormalizedTime;
        // The hold must stop part-way, or the lift that follows would have no squeeze to
        // interrupt.
        Assert.True(held > 0.2f && held < 1f, $"squeezed {held}");
        play.Lift(30);
        // Thirty frames without a finger leave the squeeze where it was, and the pustule stays
        // visible.
        Assert.Equal(held, swab._animator.NormalizedTime, 2);
        Assert.True(pustule.ActiveSelf);
        play.Hold(1);
        Assert.True(play.Until(() => !pustule.ActiveSelf, 300), "the pustule never emptied");
        Assert.Equal(1f, swab.ScheduleImage!.FillAmount, 2);
        play.Lift();

        Assert.True(play.Until(() => play.Tool is Tweezers, 600), "the tweezers never came: " + play.Warnings);
        var tweezers = play.ToolAs<Tweezers>();
        var scar = play.Path.FindInstepSymptom(InstepSymptom._Scar)!;
        Assert.True(play.Until(() => tweezers.changeFocusing && tweezers.moveTool!.follow));
        play.Host.StepSeconds(0.6f);
        play.Snapshot("scar_in");
        Assert.True(play.DragTipTo(scar.Node.Position, within: 3f, took: () => tweezers.IsPulling));
        Assert.True(play.Until(() => tweezers.IsPulling, 30));
        // While pulling, the lower half of the tweezers is drawn in the foot's sorting layer; once
        // the scab is off it must be back in "Tool".
        Assert.Equal("Foot", tweezers.downTwee!.SortingLayerName);
        play.Hold(50);
        play.Snapshot("scar_pull");
        play.Lift(20);
        // Sampled after the lift has already lasted 20 frames, so the comparison 20 frames later
        // tests the pause alone and not the moment of release.
        float paused = tweezers._animator!.NormalizedTime;
        play.Host.Step(20);
        Assert.Equal(paused, tweezers._animator.NormalizedTime, 2);
        play.Hold(1);
        Assert.True(play.Until(() => !scar.ActiveSelf, 300), "the scab never came off");
        Assert.Equal("Tool", tweezers.downTwee.SortingLayerName);
        play.Lift();
        Assert.True(play.Until(() => GameManager.instance!.GameState == GameState.End, 600), "the level did not end");
    }
}
