/*
 * Drives FrameAllocations through a start-up frame and three counted ones, allocating arrays of
 * known size before chosen marks. Each Mark books the bytes allocated since the previous call to
 * the part it names, so the order of calls decides where garbage lands.
 */
using Qinghe.Desktop;
using Part = Qinghe.Desktop.FrameAllocations.Part;

namespace Qinghe.Desktop.Tests;

/// <summary>The window's per-part allocation figures put each frame's garbage where it was made, and
/// count nothing before start-up is over.</summary>
public class FrameAllocationsTests
{
    /// <summary>
    /// Storing the arrays in a static field keeps the JIT from dropping the allocations being
    /// measured.
    /// </summary>
    private static object? _keep;

    [Fact]
    public void Garbage_lands_in_the_part_that_made_it_and_frames_before_counting_are_left_out()
    {
        var a = new FrameAllocations();
        a.FrameStarted();
        _keep = new byte[4000]; // start-up: not counted
        a.Mark(Part.Step);
        a.Counting = true;

        for (int frame = 0; frame < 3; frame++)
        {
            a.FrameStarted();
            a.Mark(Part.Input);
            if (frame == 1) _keep = new byte[1000];
            a.Mark(Part.InputHandlers);
            if (frame == 2) _keep = new byte[2000];
            a.Mark(Part.Step);
            a.Mark(Part.Drawing);
            a.Mark(Part.DrawnHandlers);
        }
        // Closes the third frame.
        a.FrameStarted();

        Assert.Equal(3, a.Frames);
        Assert.Equal(2, a.FramesAllocating);
        // The array's own header comes on top of its 1000 bytes, hence a range.
        Assert.InRange(a.Bytes(Part.InputHandlers), 1000, 1100);
        Assert.InRange(a.Bytes(Part.Step), 2000, 2100);
        // InputHandlers is not subtracted although it holds over 1000 bytes, so this equality
        // needs WindowBytes to leave that part out.
        Assert.Equal(a.Bytes(Part.Step), a.WindowBytes - a.Bytes(Part.Input) - a.Bytes(Part.Drawing) - a.Bytes(Part.DrawnHandlers) - a.Bytes(Part.Between));
        Assert.Equal((1, 1), (a.FramesAllocatingIn(Part.InputHandlers), a.FramesAllocatingIn(Part.Step)));
        Assert.NotNull(_keep);

        a.Reset();
        Assert.Equal((0, 0L), (a.Frames, a.WindowBytes));
    }
}
