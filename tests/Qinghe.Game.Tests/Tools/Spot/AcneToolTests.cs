/*
 * Plays the needle and the acne swab on an instep, dragging the tip to the spots in list order and
 * waiting for each one to change state. The needle takes a spot from idle to pierce; the swab then
 * takes it through extrusion to repair. Waits are bounded, so a stuck tool fails the test instead
 * of hanging it. The second test pins down how near the tip must come and that only the marked
 * spot reacts.
 */
using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;
using static Qinghe.Game.FootEnum;

namespace Qinghe.Game.Tests;

public class AcneToolTests
{
    [Fact]
    public void The_needle_pierces_every_spot_in_order_and_the_swab_squeezes_and_heals_them()
    {
        using var play = SpotPlay.Start(FootOrientation.surface, FootName.Caucasian, ToolMode.Needle, ToolMode.Cotton_swab);
        var needle = play.ToolAs<Needle>();
        Assert.True(play.Until(() => needle.moveTool!.follow), "the needle never came in");
        // The list is kept for the whole test, so the swab's half checks the very spots the needle
        // worked on.
        var spots = needle.acnes.ToList();
        Assert.Equal(SpotSymptoms.AcnePlaces.Length, spots.Count);
        Assert.All(spots, s => Assert.Equal(Acne.State.idle, s.state));
        play.Snapshot("needle_in");

        for (int i = 0; i < spots.Count; i++)
        {
            Assert.Same(spots[i], needle.CurrentSpot);
            Assert.True(play.DragTipTo(spots[i].Node.Position), $"the tip never reached spot {i}");
            Assert.True(play.Until(() => spots[i].state == Acne.State.pierce, 30), $"spot {i} was not pierced");
            if (i == 1) play.Snapshot("needle_pierced");
            // For i = 1 this covers spots 2 and up: piercing one spot must not touch those still
            // waiting.
            Assert.All(spots.Skip(i + 1), s => Assert.Equal(Acne.State.idle, s.state));
            // The next pass asserts CurrentSpot at once, without waiting, so this pause has to
            // last until the needle has moved on.
            play.Host.StepSeconds(1.1f);
        }
        play.Lift();
        Assert.True(play.Until(() => play.Tool is CottonSwabForAcne, 600), "the acne swab never came: " + play.Warnings);
        var swab = play.ToolAs<CottonSwabForAcne>();
        Assert.True(play.Until(() => swab.moveTool!.follow));
        Assert.All(spots, s => Assert.Equal(Acne.State.pierce, s.state));
        play.Snapshot("swab_in");
        for (int i = 0; i < spots.Count; i++)
        {
            // Here the move to the next spot is waited for, up to 90 frames, in place of a fixed
            // pause.
            Assert.True(play.Until(() => swab.CurrentSpot == spots[i], 90), $"the swab never moved on to spot {i}");
            Assert.True(play.DragTipTo(spots[i].Node.Position), $"the swab never reached spot {i}");
            Assert.True(play.Until(() => spots[i].state == Acne.State.extrusion, 30));
            if (i == 2) { play.Host.Step(20); play.Snapshot("swab_squeeze"); }
        }
        // The loop only sees each spot squeezed. Healing follows without another drag, so it is
        // awaited for all of them together.
        Assert.True(play.Until(() => spots.All(s => s.state == Acne.State.repair), 200));
        play.Host.StepSeconds(1f);
        play.Snapshot("swab_heal");
    }

    [Fact]
    public void The_needle_does_not_pierce_from_a_unit_away_however_long_it_stays_and_only_the_current_spot_reacts()
    {
        using var play = SpotPlay.Start(FootOrientation.surface, FootName.Caucasian, ToolMode.Needle, ToolMode.Cotton_swab);
        var needle = play.ToolAs<Needle>();
        Assert.True(play.Until(() => needle.moveTool!.follow));
        var first = needle.acnes[0];
        var near = first.Node.Position + new Vector3(-1.05f, 0, 0);
        // Round the far side, so the way there never comes within a unit of the spot.
        Assert.True(play.DragTipTo(new Vector3(near.X - 0.8f, near.Y - 2.5f, 0)));
        Assert.True(play.DragTipTo(near, within: 2f));
        play.Hold(90);
        Assert.Equal(Acne.State.idle, first.state);
        // The fill must not even have begun, which rules out slow progress from out of reach.
        Assert.Equal(0f, needle.lastFill);

        // The second spot under the tip does nothing while the first is the one marked.
        var second = needle.acnes[1];
        // Travels 1.85 units to the left of the first spot, so that passing it on the way to the
        // second cannot pierce it.
        Assert.True(play.DragTipTo(new Vector3(near.X - 0.8f, second.Node.Position.Y, 0)));
        Assert.True(play.DragTipTo(second.Node.Position + new Vector3(0, -0.4f, 0), within: 3f));
        play.Hold(30);
        Assert.All(needle.acnes, s => Assert.Equal(Acne.State.idle, s.state));

        // At 0.9 units the spot reacts within five frames, while 1.05 units did nothing in 90: the
        // reach lies between the two.
        Assert.True(play.DragTipTo(first.Node.Position + new Vector3(-0.9f, 0, 0), within: 2f));
        Assert.True(play.Until(() => first.state == Acne.State.pierce, 5));
        Assert.Equal(Acne.State.idle, second.state);
    }
}
