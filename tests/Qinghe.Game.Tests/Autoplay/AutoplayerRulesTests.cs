/*
 * Runs the autoplayer through whole levels in a headless game and watches its finger, then checks
 * the Coverage geometry of rows, columns and spots on its own. The watching is done in BeforeFrame
 * handlers, which must be attached before Play, because Play runs the frames. The handlers gather
 * faults in lists and the tests assert on them afterwards, so a failure can name the frames and
 * positions. AutoplayGame.Play itself fails a test whose level does not finish; the test of a
 * stuck level calls Session.Play instead to read the result.
 */
using System.Numerics;
using Qinghe.Autoplay;
using Qinghe.Engine;
using Qinghe.Game;
using Qinghe.Game.Tests.Flow;

namespace Qinghe.Game.Tests.Autoplay;

/// <summary>The autoplayer plays by a player's rules: one finger on the glass, and a clear word when it cannot go on.</summary>
public class AutoplayerRulesTests
{
    [Fact]
    public void The_finger_stays_on_the_glass_moves_within_what_the_tools_take_and_presses_tools_off_the_UI()
    {
        // The sprinkler and the grinder: long slow sweeps, the finger taking hold again and again.
        using var game = new AutoplayGame(readNewLevel: false, settings: s => { s.SetInt("DesignatedLevel", 1); s.SetInt("DesignatedLevelId", 1); });
        var host = game.Host;
        // The finger's place and state in the previous frame; the handler compares against them
        // and updates them as its last step.
        var last = host.Pointer;
        bool wasDown = false;
        int presses = 0, toolPresses = 0;
        // Longest move between two frames with the finger held and a tool in hand. The final range
        // check starts at 1, so a run without any drag fails too.
        float longest = 0;
        var faults = new List<string>();
        host.BeforeFrame += h =>
        {
            var p = h.Pointer;
            if (!ScreenGeometry.OnScreen(p)) faults.Add($"frame {h.Frame}: the finger is off the glass at {p}");
            // A press is the change from lifted to down; later frames of the same hold do not
            // count.
            if (h.IsPressed && !wasDown)
            {
                presses++;
                // Only presses made with a tool in hand must be off the UI; buttons are pressed on
                // it.
                if (game.Player.View.CurrentTool is not null)
                {
                    toolPresses++;
                    if (!ScreenGeometry.IsOffTheUI(p)) faults.Add($"frame {h.Frame}: a press for the tool landed on the UI at {p}");
                }
            }
            else if (h.IsPressed && game.Player.View.CurrentTool is not null) longest = MathF.Max(longest, Vector2.Distance(p, last));
            // Updated while the finger is lifted as well. The frame of a new press is left out of
            // the distance, so a jump made in the air is not taken for a drag.
            last = p;
            wasDown = h.IsPressed;
        };

        game.Play(1);

        Assert.Empty(faults);
        Assert.True(toolPresses >= 2, $"{toolPresses} presses for the two tools");
        Assert.True(presses > toolPresses, "the start, curtain, washing and end screen take presses too");
        // Two frames' worth stays under the 150 pixels the tools throw away as a jump.
        Assert.InRange(longest, 1f, ToolGesture.MaxFingerStep + 0.01f);
    }

    [Fact]
    public void A_hand_tool_is_never_dragged_over_the_UI_the_finger_takes_hold_again_below_it()
    {
        // The pliers' second grip point on this foot lies where the finger reaches the top bar; dragged
        // on, the pliers stood still under the bar and jumped when the finger came off it, for minutes.
        const string level = """
            { "_levelDatas": [ { "footToots": [ { "footType": "surface", "footName": "Pointed",
              "toolInfos": [ { "toolId": 0, "toolMode": "ToePaste" }, { "toolId": 1, "toolMode": "Pliers" } ] } ] } ] }
            """;
        // The settings are written to disk before the host starts, so the game reads the pliers'
        // key as a returning player's stored state.
        using var game = new AutoplayGame(footList: level, seed: 1, settings: s => s.SetInt("Tool13_Pliers_IsUnclock", 1));
        var overTheUI = new List<string>();
        int pliersFrames = 0;
        game.Host.BeforeFrame += h =>
        {
            if (game.Player.View.CurrentTool is not Pliers pliers) return;
            pliersFrames++;
            // Counts only frames where the finger is down and the pliers follow it; a null
            // moveTool compares as false and is passed over.
            if (h.IsPressed && pliers.moveTool?.follow == true && !ScreenGeometry.IsOffTheUI(h.Pointer))
                overTheUI.Add($"frame {h.Frame}: the finger drags the pliers over the UI at {h.Pointer}");
        };

        var played = game.Play(1);

        // One level with one list of tools, in the order they were used.
        Assert.Equal([["ToePaste", "Pliers"]], played.Single().Tools); // the pliers come with the clippers and are never dropped
        // Without this, a run in which the pliers never came up would pass with an empty fault
        // list.
        Assert.True(pliersFrames > 0);
        Assert.True(overTheUI.Count == 0, string.Join("\n", overTheUI.Take(10)));
    }

    [Fact]
    public void A_level_it_cannot_finish_ends_with_a_report_of_the_state_the_tool_and_what_it_was_trying()
    {
        // A tool that only moves and never finishes, standing in for a tool the autoplayer cannot work.
        const string level = """
            { "_levelDatas": [ { "footToots": [ { "footType": "sole", "footName": "Caucasian", "toolInfos": [ { "toolId": 0, "toolMode": "Tweezers" } ] } ] } ] }
            """;
        using var game = new AutoplayGame(footList: level, scriptedToolsForTheRest: false, setUp: r =>
            r.Resources.RegisterTemplate("Prefab/Tool/Tweezers", rt =>
            {
                var obj = rt.CreateObject("Tweezers");
                obj.Layer = GameLayers.Tool;
                // With CompleteOnStroke off, strokes do not finish the tool, so the level runs
                // until its frame budget is spent.
                obj.AddBehaviour<ScriptedTool>(t => { t.mode = ToolMode.Tweezers; t.CompleteOnStroke = false; });
                return obj;
            }));
        // 2400 frames, set directly on the session because the test does not go through
        // AutoplayGame.Play, which would set its own budget.
        game.Session.FrameBudgetPerLevel = 60 * 40;

        var result = game.Session.Play(1);

        Assert.False(result.Finished);
        // The level given up on is not listed among the played ones; its details are in Stuck.
        Assert.Empty(result.Levels);
        var stuck = result.Stuck!;
        Assert.Equal(("Playing", "the foot", "Tweezers"), (stuck.State, stuck.Screen, stuck.Tool));
        Assert.Contains("Tweezers: holding until the work is done", stuck.Activity);
        Assert.Contains("stuck after", stuck.ToString());
        // The level must use its whole budget before it is given up, with two frames of slack:
        // 2400 to 2402.
        Assert.InRange(stuck.FramesInLevel, 60 * 40, 60 * 40 + 2);
    }
}

/// <summary>
/// Checks the stroke patterns on plain numbers, with no game running.
/// </summary>
public class CoverageTests
{
    /// <summary>
    /// The last two patches are lower than one spacing (15 against 60, 10 against 33), where a
    /// single row may have to cover the whole height.
    /// </summary>
    [Theory]
    [InlineData(100, 200, 300, 120, 40)]
    [InlineData(0, 0, 50, 500, 33)]
    [InlineData(10, 10, 400, 15, 60)]
    [InlineData(10, 10, 20, 10, 33)]
    public void Rows_pass_within_half_a_spacing_of_every_point_of_the_patch_and_reach_past_its_sides(float x, float y, float w, float h, float spacing)
    {
        var patch = new RectF(x, y, w, h);
        foreach (var phase in new[] { 0f, 0.5f, 0.7f })
        {
            // The result is a flat list with two points to a row, its start and its end. The phase
            // shifts the rows, and coverage must hold for all three values tried.
            var rows = Coverage.Rows(patch, spacing, margin: 5, phase);
            var ys = rows.Select(p => p.Y).Distinct().ToList();
            // Walks up the patch in steps of 1. With a spacing of 40, some row must lie within 20
            // of each height tried.
            for (float py = patch.Y; py <= patch.YMax; py += 1)
                Assert.True(ys.Any(r => MathF.Abs(r - py) <= spacing / 2 + 0.01f), $"no row within {spacing / 2} of y = {py} (phase {phase})");
            for (int i = 0; i + 1 < rows.Count; i += 2)
            {
                Assert.Equal(rows[i].Y, rows[i + 1].Y);
                // The 10 is the margin of 5 on both sides; the absolute value is needed because
                // rows run in alternating directions.
                Assert.Equal(w + 10, MathF.Abs(rows[i + 1].X - rows[i].X), 3);
            }
            // Back and forth: each row starts where the last one ended.
            for (int i = 2; i + 1 < rows.Count; i += 2) Assert.Equal(rows[i - 1].X, rows[i].X);
        }
    }

    [Fact]
    public void Columns_are_strokes_straight_down_across_the_whole_patch()
    {
        var patch = new RectF(50, 100, 200, 80);
        var strokes = Coverage.Columns(patch, 30, margin: 10);
        Assert.All(strokes, s =>
        {
            Assert.Equal(s.Top.X, s.Bottom.X);
            // The patch spans 100 to 180 in Y, so strokes run from 190 down to 90.
            Assert.Equal(patch.YMax + 10, s.Top.Y);
            Assert.Equal(patch.Y - 10, s.Bottom.Y);
        });
        var xs = strokes.Select(s => s.Top.X).ToList();
        // 15 is half the spacing: the first column is at 65 or less and the last at 235 or more,
        // leaving neither side edge further than that from a stroke.
        Assert.True(xs[0] <= patch.X + 15 && xs[^1] >= patch.XMax - 15);
        // Pairs each column with the next one; the gaps must all be the full spacing.
        Assert.All(xs.Zip(xs.Skip(1)), p => Assert.Equal(30, p.Second - p.First, 3));
    }

    [Fact]
    public void A_walk_over_spots_goes_to_the_nearest_next_and_thinning_keeps_spots_apart()
    {
        var spots = new[] { new Vector2(100, 0), new Vector2(10, 0), new Vector2(12, 1), new Vector2(50, 0) };
        // From zero the walk takes 10 first, then (12, 1) about 2.2 away, then 50 and 100,
        // whatever the input order.
        Assert.Equal([new Vector2(10, 0), new Vector2(12, 1), new Vector2(50, 0), new Vector2(100, 0)], Coverage.NearestFirst(spots, Vector2.Zero));
        // Thinning keeps the input order, so 100 stays first. Of the two spots about 2.2 apart,
        // closer than 5, the earlier one stays and (12, 1) goes.
        Assert.Equal([new Vector2(100, 0), new Vector2(10, 0), new Vector2(50, 0)], Coverage.Thin(spots, 5));
    }
}
