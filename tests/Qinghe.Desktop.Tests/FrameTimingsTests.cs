using Qinghe.Desktop;

namespace Qinghe.Desktop.Tests;

public class FrameTimingsTests
{
    [Fact]
    public void Long_frames_are_counted_from_the_first_level_on_per_level_and_for_the_run()
    {
        var t = new FrameTimings();
        // Start-up: a 900 ms first scene is not counted.
        foreach (var at in new double[] { 0, 900, 916 }) t.FrameStartedAt(at);
        Assert.Equal((0, 0.0, 0), (t.LongFrames, t.LongestFrameMs, t.RunFrames));

        t.StartCounting();
        // Gaps: 16, 50 (on the mark, not over it), 51, 17, 120.
        foreach (var at in new double[] { 932, 982, 1033, 1050, 1170 }) t.FrameStartedAt(at);
        t.StepTook(30);
        Assert.Equal((2, 120.0, 30.0), (t.LongFrames, t.LongestFrameMs, t.LongestStepMs));

        // A new level starts its own figures; the run keeps them all.
        t.ResetLongest();
        foreach (var at in new double[] { 1186, 1246 }) t.FrameStartedAt(at);
        t.StepTook(12);
        Assert.Equal((1, 60.0, 12.0), (t.LongFrames, t.LongestFrameMs, t.LongestStepMs));
        Assert.Equal((3, 120.0, 30.0, 7), (t.RunLongFrames, t.RunLongestFrameMs, t.RunLongestStepMs, t.RunFrames));
        Assert.Contains("3 longer than 50 ms, the longest 120 ms", t.Summary());
    }

    [Fact]
    public void A_long_frame_keeps_what_it_was_made_of_and_where_it_came_and_short_ones_ask_nothing()
    {
        var t = new FrameTimings();
        int asked = 0;
        t.Where = () => $"level {++asked}";
        var seen = new List<FrameBreakdown>();
        t.LongFrame += seen.Add;
        t.StartCounting();
        t.FrameStartedAt(0);
        // A short frame: its figures are dropped at the next start.
        t.StepTook(5);
        t.DrawTook(0, 6, 100, 3, 0, 0);
        t.FrameStartedAt(16);
        // A long one: 12 ms of uploads and 40 of drawing in a 70 ms frame.
        t.Current.Frame = 42;
        t.StepTook(8);
        t.DrawTook(12, 40, 518400, 22, 4572, 6);
        t.PresentTook(4);
        t.FrameStartedAt(86);
        t.FrameStartedAt(100);

        var f = Assert.Single(t.LongFrameDetails);
        Assert.Equal(1, asked);
        Assert.Equal(42, Assert.Single(seen).Frame);
        Assert.Equal((42, 70.0, 8.0, 12.0, 40.0, 4.0, 518400L, 4572, "level 1"),
            (f.Frame, f.FrameMs, f.StepMs, f.UploadMs, f.DrawMs, f.PresentMs, f.RedrawnPixels, f.RowsUploaded, f.Where));
        Assert.Equal(6.0, f.OtherMs, 3);
        Assert.Contains("Long frame 70 ms (frame 42, level 1)", f.Describe());
        Assert.Equal("level 1", (string?)f.ToJson()["where"]);

        t.ResetLongest();
        Assert.Empty(t.LongFrameDetails);
    }
}
