namespace Qinghe.Engine;

/// <summary>
/// A looping clip's samples in order for a sound output, its end running straight into its start.
/// A streamed clip's first seconds are held and the rest come through a small ring that a worker keeps
/// filled from the clip's file about two seconds ahead, so the caller (the main loop) only ever copies
/// memory. Should the file fail, the worker makes the clip again and it plays on from memory, with one
/// warning; until then the feed is short, never wrong.
/// </summary>
public sealed class ClipFeed : IDisposable, IThreadPoolWorkItem
{
    /// <summary>Frames the ring holds ahead of the output.</summary>
    public const int RingFrames = 65536;
    // Frames the worker reads at a time.
    private const int BlockFrames = 8192;

    private readonly AudioClip _clip;
    private readonly Log? _log;
    private readonly int _channels, _frames, _headFrames;
    private readonly object _gate = new();
    private readonly short[]? _ring, _block;
    private long _produced, _consumed;
    private int _frame;
    private int _filling;
    private volatile bool _disposed, _held, _dead;
    // The worker's own: the file reader and the next frame it reads.
    private ClipReader? _reader;
    private int _readAt;

    /// <summary>A feed starting at <paramref name="startFrame"/>; a streamed clip's worker starts reading at once.</summary>
    public ClipFeed(AudioClip clip, Log? log = null, int startFrame = 0)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _clip = clip;
        _log = log;
        _channels = clip.Channels;
        _frames = clip.FrameCount;
        _frame = _frames == 0 ? 0 : Math.Clamp(startFrame, 0, _frames - 1);
        _held = !clip.IsStreamed;
        _headFrames = _held ? _frames : clip.Head.Length / _channels;
        if (_held || _headFrames >= _frames) return;
        _ring = new short[RingFrames * _channels];
        _block = new short[BlockFrames * _channels];
        _readAt = Math.Max(_headFrames, _frame);
        Kick();
    }

    /// <summary>The clip's channels: a read takes whole frames of them.</summary>
    public int Channels => _channels;

    /// <summary>The frame the next read starts at.</summary>
    public int Frame => _frame;

    /// <summary>
    /// Fills <paramref name="dest"/> with whole frames from the current one on, going on from the clip's
    /// start at its end; returns the frames written, fewer when the worker's read-ahead is behind.
    /// </summary>
    public int Read(Span<short> dest, out bool wrapped)
    {
        wrapped = false;
        if (_frames == 0) return 0;
        int want = dest.Length / _channels, done = 0;
        while (done < want)
        {
            if (_frame >= _frames)
            {
                _frame = 0;
                wrapped = true;
            }
            int run = Math.Min(want - done, _frames - _frame);
            var to = dest.Slice(done * _channels);
            if (_held)
                _clip.Samples.Slice(_frame * _channels, run * _channels).CopyTo(to);
            else if (_frame < _headFrames)
            {
                run = Math.Min(run, _headFrames - _frame);
                _clip.Head.Slice(_frame * _channels, run * _channels).CopyTo(to);
            }
            else if ((run = TakeFromRing(to[..(run * _channels)])) == 0) break;
            _frame += run;
            done += run;
        }
        Kick();
        return done;
    }

    private int TakeFromRing(Span<short> to)
    {
        lock (_gate)
        {
            int run = (int)Math.Min(to.Length / _channels, _produced - _consumed);
            int at = (int)(_consumed % RingFrames), first = Math.Min(run, RingFrames - at);
            _ring.AsSpan(at * _channels, first * _channels).CopyTo(to);
            _ring.AsSpan(0, (run - first) * _channels).CopyTo(to.Slice(first * _channels));
            _consumed += run;
            return run;
        }
    }

    private long Free()
    {
        lock (_gate) return RingFrames - (_produced - _consumed);
    }

    private void Kick()
    {
        if (_ring is null || _held || _dead || _disposed || Free() < BlockFrames) return;
        if (Interlocked.CompareExchange(ref _filling, 1, 0) == 0) ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    void IThreadPoolWorkItem.Execute()
    {
        while (true)
        {
            try { FillRing(); }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException) { Fail(e); }
            catch (Exception e)
            {
                // A worker's fault must not end the game: the music goes quiet and says why.
                _dead = true;
                _log?.Exception(e, $"reading '{_clip.Name}' ahead");
            }
            lock (_gate)
            {
                _filling = 0;
                if (_disposed) CloseReader();
            }
            // A read may have made room since the last look: look again rather than miss the wake-up.
            if (_disposed || _held || _dead || Free() < BlockFrames || Interlocked.CompareExchange(ref _filling, 1, 0) != 0) return;
        }
    }

    private void FillRing()
    {
        while (!_disposed && !_held && Free() >= BlockFrames)
        {
            if (_reader is null)
            {
                _reader = _clip.OpenReader();
                for (int skip = _readAt; skip > 0;)
                {
                    int n = Math.Min(skip, BlockFrames);
                    if (_reader.Read(_block.AsSpan(0, n * _channels)) != n * _channels) throw new InvalidDataException("cut short");
                    skip -= n;
                }
            }
            int frames = Math.Min(BlockFrames, _frames - _readAt);
            var block = _block.AsSpan(0, frames * _channels);
            if (_reader.Read(block) != block.Length) throw new InvalidDataException("cut short");
            _readAt += frames;
            if (_readAt == _frames)
            {
                // The next lap skips what the head holds.
                CloseReader();
                _readAt = _headFrames;
            }
            lock (_gate)
            {
                int at = (int)(_produced % RingFrames), first = Math.Min(frames, RingFrames - at);
                block[..(first * _channels)].CopyTo(_ring.AsSpan(at * _channels));
                block[(first * _channels)..].CopyTo(_ring);
                _produced += frames;
            }
        }
    }

    private void Fail(Exception e)
    {
        CloseReader();
        _log?.Warning($"The kept file of '{_clip.Name}' could not be read ({e.Message.TrimEnd('.')}); it is made again and plays from memory.");
        try
        {
            _ = _clip.Samples;
            _held = true;
        }
        catch (Exception again)
        {
            _dead = true;
            _log?.Warning($"'{_clip.Name}' could not be made again ({again.Message.TrimEnd('.')}); it stays silent.");
        }
    }

    private void CloseReader()
    {
        _reader?.Dispose();
        _reader = null;
    }

    /// <summary>Waits until the worker has filled the ring as far as it can (or has given up); false on time-out.</summary>
    public bool WaitForReadAhead(TimeSpan timeout) =>
        SpinWait.SpinUntil(() => _ring is null || _held || _dead || Volatile.Read(ref _filling) == 0 && Free() < BlockFrames, timeout);

    /// <summary>Stops the read-ahead; the worker closes its reader when it is done.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            if (_filling == 0) CloseReader();
        }
    }
}
