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
}
