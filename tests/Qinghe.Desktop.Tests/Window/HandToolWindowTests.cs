using static Qinghe.Desktop.Tests.GameWindowProcess;

namespace Qinghe.Desktop.Tests;

/// <summary>A hand tool played in the window with the X pointer, as a new player would: follow the outline.</summary>
public sealed class HandToolWindowTests
{
    [XPointerFact]
    public void The_clippers_are_steered_onto_each_outlined_nail_with_the_pointer_and_clip_them_all()
    {
        // The level of the clippers and pliers, both unlocked; the toe paste used last time makes way.
        using var game = new GameWindowProcess(values:
            $"\"LevelFootId\":{{\"int\":{ShippedFootLevels.IndexOf("ToePaste", "NailClippers", "Pliers")}}},"
            + "\"Tool12_NailClippers_IsUnclock\":{\"int\":1},\"Tool13_Pliers_IsUnclock\":{\"int\":1},\"surfacelastUseTool\":{\"int\":6}");
        var s = game.PlayToFirstTool();
        Assert.Equal("NailClippers", s.GetProperty("tool").GetString());
        s = game.WaitFor("the first nail outlined", st => Point(st, "target") is not null && Point(st, "tip") is not null);

        var hand = new TipSteering(game);
        int steered = 0;
        // The camera centres each nail in turn, so each outline shows where the last one did: a nail is
        // clipped once the tip, left on it, and the next outline have parted.
        while (steered < 12 && s.GetProperty("tool").GetString() == "NailClippers" && Point(s, "target") is { } target)
        {
            hand.SteerTo(() => Point(game.WaitFor("a status", _ => true), "target"), within: 6);
            steered++;
            s = game.WaitFor($"nail {steered} to be clipped", st =>
                st.GetProperty("tool").GetString() != "NailClippers"
                || (Point(st, "target") is { } t && Point(st, "tip") is { } tip && Math.Abs(t.X - tip.X) + Math.Abs(t.Y - tip.Y) > 16));
        }
        hand.Lift();
        // The pliers come up only once the last of the five nails is off (a tip left at the edge of one
        // nail may already lie on its neighbour's outline, so fewer steers than nails can do).
        Assert.InRange(steered, 1, 11);
        game.WaitFor("the pliers", st => st.GetProperty("tool").GetString() == "Pliers");
    }
}
