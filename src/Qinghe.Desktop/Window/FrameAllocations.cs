namespace Qinghe.Desktop;

/// <summary>
/// Bytes the window's main thread allocates in each part of its frames (reading input, the handlers
/// of the sampled input, the game step, drawing, the handlers of the drawn frame, and MonoGame's
/// loop between frames), counted once start-up is over: garbage made every frame is what makes the
/// collector stop the game now and then. Reading the thread's counter costs a few nanoseconds.
/// </summary>
public sealed class FrameAllocations
{
    /// <summary>The parts of a frame, in their order.</summary>
    public enum Part
    {
        /// <summary>The mouse and keys read, the shell's keys handled.</summary>
        Input,
        /// <summary>Whoever listens to the sampled input: the autoplayer, the status file's touch count.</summary>
        InputHandlers,
        /// <summary>The game's frame.</summary>
        Step,
        /// <summary>The renderer and the picture shown.</summary>
        Drawing,
        /// <summary>Whoever listens to the drawn frame: the status file, the autoplayer's counts.</summary>
        DrawnHandlers,
        /// <summary>From the end of one frame's drawing to the next frame's start (MonoGame's loop, the swap).</summary>
        Between,
    }

    private readonly long[] _bytes = new long[6];
    private readonly long[] _frames = new long[6];
    private long _mark = -1, _frameBytes;
    private bool _frameCounted;

    /// <summary>Counts the frames that start while set.</summary>
    public bool Counting { get; set; }
    /// <summary>Frames counted.</summary>
    public long Frames { get; private set; }
    /// <summary>Counted frames that allocated anything on the main thread.</summary>
    public long FramesAllocating { get; private set; }

    /// <summary>Bytes of one part over the counted frames.</summary>
    public long Bytes(Part part) => _bytes[(int)part];

    /// <summary>Counted frames in which that part allocated anything.</summary>
    public long FramesAllocatingIn(Part part) => _frames[(int)part];

    /// <summary>Bytes of every part but the input's listeners (the autoplayer is not the window's own work).</summary>
    public long WindowBytes
    {
        get
        {
            long sum = 0;
            for (int i = 0; i < _bytes.Length; i++) if (i != (int)Part.InputHandlers) sum += _bytes[i];
            return sum;
        }
    }

    /// <summary>A frame starts: what ran since the last drawing is put down as between frames.</summary>
    public void FrameStarted()
    {
        Mark(Part.Between);
        if (_frameCounted)
        {
            Frames++;
            if (_frameBytes > 0) FramesAllocating++;
        }
        _frameBytes = 0;
        _frameCounted = Counting;
    }

    /// <summary>What ran since the last mark was <paramref name="part"/>.</summary>
    public void Mark(Part part)
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        if (_mark >= 0 && _frameCounted)
        {
            _bytes[(int)part] += now - _mark;
            _frameBytes += now - _mark;
            if (now > _mark) _frames[(int)part]++;
        }
        _mark = now;
    }

    /// <summary>Starts the figures afresh (each autoplayed level has its own).</summary>
    public void Reset()
    {
        Array.Clear(_bytes);
        Array.Clear(_frames);
        Frames = FramesAllocating = 0;
    }

    /// <summary>The figures for the log.</summary>
    public string Summary() => Frames == 0
        ? "Main-thread allocations: no frame after start-up."
        : $"Main-thread allocations after start-up: {WindowBytes / (double)Frames:0.#} B a frame of the window's own over {Frames} frames, "
          + $"{FramesAllocating} frames allocating anything (bytes in frames that did: input {Of(Part.Input)}, its listeners {Of(Part.InputHandlers)}, "
          + $"game steps {Of(Part.Step)}, drawing {Of(Part.Drawing)}, the drawn frame's listeners {Of(Part.DrawnHandlers)}, "
          + $"between frames {Of(Part.Between)}).";

    private string Of(Part part) => $"{Bytes(part)} B in {FramesAllocatingIn(part)}";
}
