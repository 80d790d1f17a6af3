/*
 * Plays the corn tool through a complete level. For each corn the tool is dragged until it snaps
 * on (Step1 to Step2), the finger is held while the knife cuts (to Step3), then held again while
 * the tweezers pull the core, which returns the tool to Step1 for the next corn. A lift during the
 * cut leaves the knife part-way, and the level must end after the last corn.
 */
using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;
using static Qinghe.Game.FootEnum;

namespace Qinghe.Game.Tests;

public class CornToolTests
{
    [Fact]
    public void Every_corn_is_snapped_cut_opened_and_its_core_pulled_while_the_finger_is_held()
    {
        using var play = SpotPlay.Start(FootOrientation.sole, FootName.Caucasian, ToolMode.Corns);
        var tool = play.ToolAs<MultiStep>();
        Assert.True(play.Until(() => !tool.EnableMove && tool.SceneObject.ActiveInHierarchy, 300));
        play.Host.StepSeconds(0.6f);
        var corns = tool.acneMarks!.ToList();
        Assert.Equal(SpotSymptoms.CornPlaces.Length, corns.Count);
        Assert.All(corns, c => Assert.True(c.VirtualBox!.SceneObject.ActiveInHierarchy));
        play.Snapshot("corns_in");
        // The distance between the screen points of the origin and of (1, 0, 0) is the screen
        // length of one world unit. Multiplied by the tool's speed, 0.1 and the fixed time step,
        // it gives DragTipTo the gain for this tool.
        float gain = tool.speed * 0.1f * play.Runtime.Clock.FixedDeltaTime * Vector2.Distance(SpotPlay.Screen(Vector3.Zero), SpotPlay.Screen(Vector3.UnitX));

        for (int i = 0; i < corns.Count; i++)
        {
            var corn = corns[i];
            Assert.True(play.DragTipTo(corn._tran!.Position, within: 8f, gain: gain), $"the tool never reached corn {i}");
            Assert.True(play.Until(() => tool.step == StepNum.Step2, 30), $"corn {i} did not snap");
            Assert.Same(corn, tool.OpAcneMark);
            play.Hold(40);
            if (i == 0) play.Snapshot("corn_cut");
            play.Lift(20);
            float frozen = tool.KnifeAni!.NormalizedTime;
            // The lift must catch the knife mid-cut; at 1 it would have finished and there would
            // be nothing left to resume.
            Assert.True(frozen > 0.1f && frozen < 1f, $"knife at {frozen}");
            Assert.Equal(frozen, tool.KnifeAni.NormalizedTime, 3);
            play.Hold(1);
            Assert.True(play.Until(() => tool.step == StepNum.Step3, 300), $"corn {i} was never cut");
            // The cut sets isBeNeedle and the pulled core sets isBeShove, so a corn is finished
            // only when both are true.
            Assert.True(corn.isBeNeedle);
            // Pulling has to wait until the opening animation is over and the tweezers are on
            // screen.
            Assert.True(play.Until(() => !tool.isPlayAni && tool.TweezersAni!.SceneObject.ActiveInHierarchy, 400));
            play.Host.Step(30);
            if (i == 0) play.Snapshot("corn_open");
            play.Hold(50);
            if (i == 0) play.Snapshot("corn_pull");
            Assert.True(play.Until(() => tool.step == StepNum.Step1, 300), $"corn {i}'s core never came out");
            Assert.True(corn.isBeShove);
            Assert.False(corn._point!.SceneObject.ActiveInHierarchy);
            // The finger comes up before the next corn, so that the next drag starts as a new
            // touch.
            play.Lift(5);
        }
        play.Snapshot("corns_done");
        Assert.True(play.Until(() => GameManager.instance!.GameState == GameState.End, 600), "the level did not end: " + play.Warnings);
    }
}
