/*
 * Plays pixel-painting tools on the sole with a simulated finger and checks when each finishes,
 * what it leaves on screen and when the level goes on. A per-frame hook watches the tool while the
 * sweep paints, noting the clock time of completion and of the move to the next tool or the end.
 * Those two times are compared after the finger lifts, so the hook has to be in place before the
 * sweep starts.
 */
using Qinghe.Engine;
using Qinghe.Game;
using static Qinghe.Game.FootEnum;

namespace Qinghe.Game.Tests;

public class CompletionTests
{
    /// <summary>How a player works each tool over its targets: row or column pitch and speed, world units.</summary>
    private static (float Pitch, float Speed) Gesture(ToolMode mode) => mode switch
    {
        ToolMode.Scraper => (0.55f, 0.2f),
        ToolMode.Sprinkler => (0.5f, 0.5f), // every pixel needs ten passes of the mist
        ToolMode.FootGrinder => (1.1f, 0.4f),
        _ => (1.3f, 0.4f),
    };

    public static TheoryData<FootName, ToolMode[]> Levels() => new()
    {
        { FootName.Caucasian, [ToolMode.Scraper] },
        { FootName.Mongoloid, [ToolMode.Sprinkler, ToolMode.FootGrinder] },
        { FootName.Pointed, [ToolMode.Foam, ToolMode.Sponge] },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_tool_completes_at_its_threshold_and_the_level_moves_on_a_second_later(FootName look, ToolMode[] tools)
    {
        using var play = ToolPlay.Start(FootOrientation.sole, look, tools);
        for (int n = 0; n < tools.Length; n++)
        {
            var tool = play.Tool;
            Assert.Equal(tools[n], tool.mode);
            float threshold = PixelToolRules.CompleteSchedule(tool.mode);
            float? completedAt = null, movedOnAt = null;
            // Taken before the sweep, since a changed id is how the hook recognises the next tool.
            int toolId = play.Level.ToolId;
            play.AfterFrame = () =>
            {
                // Done exactly when the share of painted pixels reaches the threshold, and never undone.
                if (completedAt is null)
                {
                    Assert.Equal(tool.Painter.FillRatio >= threshold, tool.isComplete);
                    if (tool.isComplete) completedAt = play.Runtime.Clock.Time;
                }
                else Assert.True(tool.isComplete);
                // After the last tool there may be no new id to see, so the End state counts as
                // moving on too.
                if (movedOnAt is null && (play.Level.ToolId != toolId || GameManager.instance!.GameState == GameState.End)) movedOnAt = play.Runtime.Clock.Time;
            };
            play.StopWhen = () => tool.isComplete;
            var (pitch, speed) = Gesture(tool.mode);
            play.SweepRecords(pitch, speed);
            Assert.True(tool.isComplete, $"{tool.mode} reached only {tool.Painter.FillRatio:P1}");
            play.Lift();
            play.StopWhen = null;

            // Finished: the pictures are back as the tool found them; foam and wetted skin stay, the rest is gone.
            bool staysShown = tool.mode is ToolMode.Foam or ToolMode.Sprinkler;
            // Every seventh texel each way is compared. The kept colours are indexed [x][y], while
            // the picture's pixels lie row by row at y * width + x.
            foreach (var info in tool.pixelsInfos)
            {
                Assert.Equal(staysShown, info.OpSprite!.ActiveSelf);
                var texels = info.main_tex!.ReadPixels;
                for (int x = 0; x < info.allcolorOut.Width; x += 7)
                    for (int y = 0; y < info.allcolorOut.Height; y += 7)
                        Assert.Equal(info.allcolorOut[x][y]._color.ToColor32(), texels[y * info.main_tex.Width + x]);
            }

            // The condition calls the hook itself, because movedOnAt is set only there.
            Assert.True(play.Host.RunUntil(() => { play.AfterFrame?.Invoke(); return movedOnAt is not null; }, 200));
            // At 60 frames a second the upper bound allows 1.025 s, one and a half frames late.
            Assert.InRange(movedOnAt!.Value - completedAt!.Value, 1f - 1e-3f, 1f + 1.5f / 60f);
            Assert.False(tool.SceneObject.ActiveSelf);
            if (n + 1 < tools.Length) play.WaitUntilReady();
        }
        Assert.Equal(GameState.End, GameManager.instance!.GameState);
    }
}
