/*
 * Runs levels whose tools have no target and waits for the game to reach its end state, then looks
 * for the expected warnings. Each case picks a foot face, the tools and a keyword; SpotPlay.Start
 * receives Prepare as a callback, which uses the keyword to take the symptoms away.
 */
using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;
using static Qinghe.Game.FootEnum;

namespace Qinghe.Game.Tests;

/// <summary>A tool that finds nothing to work on never holds the level up: it says so and the level moves on.</summary>
public class NothingToTreatTests
{
    /// <summary>
    /// The Prepare keyword is compared by exact text in the method of that name. An empty or
    /// misspelt one changes nothing, which suits the sole case, where the instep symptoms are
    /// absent anyway.
    /// </summary>
    public sealed record Case(string Name, FootOrientation Face, ToolMode[] Tools, string Prepare, string[] Warnings)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Case> Cases() => new()
    {
        new Case("needle and acne swab on a foot without spots", FootOrientation.surface, [ToolMode.Needle, ToolMode.Cotton_swab],
            "no spots",
            ["Needle: the foot has no acne spots", "Cotton_swab: the foot has no acne spots"]),
        new Case("pustule swab and tweezers on a sole", FootOrientation.sole, [ToolMode.CottonSwab, ToolMode.Tweezers], "",
            ["CottonSwab: the foot has no pustule", "Tweezers: the foot has no scar"]),
        new Case("corns that are already removed", FootOrientation.sole, [ToolMode.Corns],
            "corns removed",
            ["Corns: the foot has no corn left"]),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_tool_with_nothing_to_work_on_moves_on_with_a_warning(Case c)
    {
        using var play = SpotPlay.Start(c.Face, FootName.Caucasian, p => Prepare(p, c.Prepare), c.Tools);
        // The limit is 1800 frames, thirty seconds at 60 steps a second, shared by all the tools
        // of the case.
        Assert.True(play.Until(() => GameManager.instance!.GameState == GameState.End, 60 * 30), "the level never ended: " + play.Warnings);
        // Only presence is checked, so further warnings do not fail the case.
        foreach (var warning in c.Warnings) Assert.Contains(warning, play.Warnings);
    }

    private static void Prepare(SpotPlay play, string what)
    {
        if (what == "no spots")
            foreach (var acne in play.Path.FindInstepSymptom(InstepSymptom._acne)!.GetBehavioursInChildren<Acne>(true)) acne.SceneObject.SetActive(false);
        // Both flags are needed to stand for a treated corn: one is set by the cut, the other by
        // pulling the core.
        if (what == "corns removed")
            foreach (var corn in play.ToolAs<MultiStep>().acneMarks!) corn.isBeNeedle = corn.isBeShove = true;
    }
}
