using Qinghe.Engine;

namespace Qinghe.Engine.Tests;

/// <summary>When the memory governor looks: every half second of frames, put off while frames are busy
/// (a level built, pictures going up), but never for long.</summary>
public sealed class CollectionTimingTests
{
    [Theory]
    // Nothing busy: every 30th frame.
    [InlineData(0, 0, 120, new[] { 30, 60, 90, 120 })]
    // Frames 30-33 busy: the look waits for frame 34; the next is still due at 60.
    [InlineData(30, 33, 120, new[] { 34, 60, 90, 120 })]
    // Busy from 55 on: the look due at 60 waits 89 frames at most (to frame 149), and the ones due meanwhile
    // are that same look, not more of them.
    [InlineData(55, 1000, 160, new[] { 30, 60 + MemoryGovernor.MaxDeferredFrames - 1 })]
    public void A_due_look_waits_for_a_frame_that_is_not_busy(int busyFrom, int busyTo, int frames, int[] expected)
    {
        var timing = new MemoryGovernor.LookTiming();
        var looks = new List<int>();
        for (int frame = 1; frame <= frames; frame++)
            if (timing.Count() && timing.Take(frame >= busyFrom && frame <= busyTo && busyTo > 0)) looks.Add(frame);
        Assert.Equal(expected, looks);
    }
}
