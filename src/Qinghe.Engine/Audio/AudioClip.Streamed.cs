namespace Qinghe.Engine;

public sealed partial class AudioClip
{
    private readonly int _sampleCount;
    private readonly ClipFile? _file;
    private readonly short[]? _head;
    private readonly Func<AudioClip>? _remake;
    private readonly object _wholeGate = new();

    // A clip whose samples stay in a kept file; its first frames are held so a voice starts at once.
    internal AudioClip(string name, int sampleRate, int channels, ClipFile file, short[] head, Func<AudioClip>? remake)
    {
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        _file = file;
        _sampleCount = file.SampleCount;
        _head = head;
        _remake = remake;
    }

    /// <summary>True for a clip kept in the sound cache's file, which players stream; see <see cref="IsStreamed"/>.</summary>
    public bool HasFile => _file is not null;

    /// <summary>True while the samples are read from the sound cache's file rather than held.</summary>
    public bool IsStreamed => _file is not null && Volatile.Read(ref _samples) is null;

    /// <summary>What happened to a clip meant to be streamed, when it is not (no cache folder, a
    /// damaged file made again): a line for the log; null when all went as meant.</summary>
    public string? StreamNote { get; internal set; }

    /// <summary>The first samples, held in memory: all of them for a clip that is not streamed.</summary>
    internal ReadOnlySpan<short> Head => _head is { } head && Volatile.Read(ref _samples) is null ? head : Samples;

    /// <summary>Reads the samples in order from the first; a streamed clip's come from its file (a
    /// worker's job: never open one on the main loop).</summary>
    public ClipReader OpenReader() => Volatile.Read(ref _samples) is { } held ? new ClipReader(held) : new ClipReader(_file!.OpenReader());

    private short[] Whole()
    {
        lock (_wholeGate)
        {
            if (_samples is { } held) return held;
            short[] whole;
            try
            {
                whole = new short[_sampleCount];
                using var reader = _file!.OpenReader();
                if (reader.Read(whole) != whole.Length) throw new InvalidDataException("cut short");
            }
            catch (Exception e) when ((e is IOException or InvalidDataException or UnauthorizedAccessException) && _remake is not null)
            {
                var made = _remake!();
                if (made.Channels != Channels || made.SampleRate != SampleRate || made._sampleCount != _sampleCount)
                    throw new InvalidOperationException($"Clip '{Name}' was made again with another shape than its kept file's.");
                whole = made._samples ?? made.Samples.ToArray();
                StreamNote = $"its kept file could not be read ({e.Message.TrimEnd('.')}), so it was made again and is held in memory";
            }
            Volatile.Write(ref _samples, whole);
            return whole;
        }
    }
}

/// <summary>A clip's samples in order, from memory or from the file a streamed clip reads.</summary>
public sealed class ClipReader : IDisposable
{
    private readonly short[]? _held;
    private readonly ClipFile.Reader? _file;
    private int _at;

    internal ClipReader(short[] held) => _held = held;
    internal ClipReader(ClipFile.Reader file) => _file = file;

    /// <summary>Fills <paramref name="dest"/> unless the clip ends first; the samples read. Throws
    /// <see cref="IOException"/> or <see cref="InvalidDataException"/> when a file cannot be read or is damaged.</summary>
    public int Read(Span<short> dest)
    {
        if (_file is not null) return _file.Read(dest);
        int n = Math.Min(dest.Length, _held!.Length - _at);
        _held.AsSpan(_at, n).CopyTo(dest);
        _at += n;
        return n;
    }

    /// <summary>Closes the reader's view of the file (the file itself stays open with its clip).</summary>
    public void Dispose() => _file?.Dispose();
}
