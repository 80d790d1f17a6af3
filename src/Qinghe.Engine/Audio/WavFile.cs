/*
 * Converts between 16-bit PCM WAV bytes and AudioClip objects. The path and stream readers load
 * the whole input into memory and hand it to Parse, which walks the chunks, takes channels and
 * sample rate from ReadFormat and returns as soon as it has decoded the data chunk. The format
 * chunk must therefore come first, and chunks after the data are not looked at. Malformed input
 * raises AudioFormatException with the source name, which TryRead turns into a log entry and null.
 * Writing goes the other way: a fixed header, then the samples.
 */
using System.Buffers.Binary;
using System.Text;

namespace Qinghe.Engine;

/// <summary>Reads and writes RIFF WAV files holding 16-bit PCM, mono or stereo.</summary>
public static class WavFile
{
    private const ushort FormatPcm = 1;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>Reads a WAV file; the clip is named after the file. Throws <see cref="AudioFormatException"/> naming the file.</summary>
    public static AudioClip Read(string path)
    {
        byte[] bytes;
        // Only I/O and access failures become AudioFormatException, so TryRead can catch a single
        // type; others, such as the ArgumentException for an empty path, pass through.
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AudioFormatException(path, $"the file could not be opened ({e.Message})");
        }
        return Parse(bytes, Path.GetFileNameWithoutExtension(path), path);
    }

    /// <summary>Reads a WAV file, or logs what is wrong with it and returns null.</summary>
    public static AudioClip? TryRead(string path, Log log)
    {
        try { return Read(path); }
        catch (AudioFormatException e)
        {
            log.Error(e.Message);
            return null;
        }
    }

    /// <summary>Reads WAV data from a stream; <paramref name="source"/> names it in errors.</summary>
    public static AudioClip Read(Stream stream, string clipName, string source)
    {
        // Parse needs all bytes in one span, and copying first also serves streams that cannot
        // seek. Reading starts at the stream's current position, and the stream is left open.
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return Parse(copy.ToArray(), clipName, source);
    }

    /// <summary>Parses the bytes of a WAV file.</summary>
    public static AudioClip Parse(ReadOnlySpan<byte> data, string clipName, string source)
    {
        if (data.Length < 12 || !Tag(data, 0, "RIFF") || !Tag(data, 8, "WAVE"))
            throw new AudioFormatException(source, "it does not start with a RIFF/WAVE header");

        int pos = 12;
        int channels = 0, sampleRate = 0;
        bool haveFormat = false;
        // A chunk header is a 4-byte tag and a 4-byte size, so fewer than 8 leftover bytes end the
        // walk without an error of their own.
        while (pos + 8 <= data.Length)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(data[(pos + 4)..]);
            bool isData = Tag(data, pos, "data");
            int body = pos + 8;
            if (isData)
            {
                // Without a format the channel count is still 0, and the frame check below would
                // divide by zero.
                if (!haveFormat) throw new AudioFormatException(source, "the data chunk comes before the format chunk");
                long available = data.Length - body;
                // Streaming writers leave the size unset; then the data runs to the end of the file.
                long length = size is 0 or uint.MaxValue ? available : size;
                // The length is a long because a 32-bit unsigned size can exceed int; past this
                // check it is at most the span's length, so the cast in Slice cannot overflow.
                if (length > available) throw new AudioFormatException(source, $"the data chunk is cut short ({available} of {length} bytes)");
                int frameBytes = channels * 2;
                // A stereo frame is 4 bytes: 10 bytes of data are rejected, while 8 give four
                // samples, or two frames.
                if (length % frameBytes != 0) throw new AudioFormatException(source, $"the data chunk holds {length} bytes, not whole {channels}-channel 16-bit frames");
                var samples = new short[length / 2];
                var raw = data.Slice(body, (int)length);
                for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(raw[(i * 2)..]);
                return AudioClip.Wrap(clipName, samples, sampleRate, channels);
            }
            // Passing this check also means the size fits in an int, which the casts below rely
            // on.
            if (size > data.Length - body) throw new AudioFormatException(source, $"chunk '{TagText(data, pos)}' is cut short");
            if (Tag(data, pos, "fmt "))
            {
                (channels, sampleRate) = ReadFormat(data.Slice(body, (int)size), source);
                haveFormat = true;
            }
            // An odd size is followed by one pad byte that the size does not count: a 5-byte chunk
            // with its body at 20 puts the next header at 26.
            pos = body + (int)size + (int)(size & 1); // chunks are padded to an even length
        }
        throw new AudioFormatException(source, haveFormat ? "there is no data chunk" : "there is no format chunk");
    }

    /// <summary>
    /// Reads the fields at their fixed offsets, then rejects whatever Parse cannot decode, so a
    /// returned channel count is 1 or 2 and the rate lies within AudioClip's limits.
    /// </summary>
    private static (int Channels, int SampleRate) ReadFormat(ReadOnlySpan<byte> fmt, string source)
    {
        if (fmt.Length < 16) throw new AudioFormatException(source, "the format chunk is too short");
        ushort tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
        int rate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
        int blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
        if (tag == FormatExtensible)
        {
            // The sub-format GUID starts with the plain format tag.
            if (fmt.Length < 26 || BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]) != FormatPcm)
                throw new AudioFormatException(source, "it is an extensible WAV whose samples are not PCM");
        }
        else if (tag != FormatPcm)
            throw new AudioFormatException(source, $"its samples are compressed or floating point (format {tag}), not PCM");
        if (bits != 16) throw new AudioFormatException(source, $"it has {bits}-bit samples, not 16-bit");
        if (channels is not (1 or 2)) throw new AudioFormatException(source, $"it has {channels} channels, not mono or stereo");
        if (rate is < AudioClip.MinSampleRate or > AudioClip.MaxSampleRate) throw new AudioFormatException(source, $"its sample rate {rate} Hz is out of range");
        // Parse reads samples back to back, so a frame must be exactly 2 bytes for mono or 4 for
        // stereo.
        if (blockAlign != channels * 2) throw new AudioFormatException(source, $"its frame size {blockAlign} does not match {channels} channels of 16 bits");
        return (channels, rate);
    }

    /// <summary>Writes the clip as a canonical 44-byte-header WAV file, replacing any file there.</summary>
    public static void Write(string path, AudioClip clip)
    {
        var dir = Path.GetDirectoryName(path);
        // A bare file name has an empty directory part, which CreateDirectory would reject.
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write);
        Write(file, clip);
    }

    /// <summary>Writes the clip as WAV data to a stream.</summary>
    public static void Write(Stream stream, AudioClip clip)
    {
        // Two bytes per sample, counted over all channels: 100 stereo frames are 200 samples and
        // 400 bytes. This must equal what ToPcmBytes yields, as both size fields depend on it.
        int dataBytes = clip.Samples.Length * 2;
        var header = new byte[44];
        Encoding.ASCII.GetBytes("RIFF").CopyTo(header, 0);
        // The RIFF size leaves out its own 8-byte tag and size, hence 44 - 8 = 36 plus the data;
        // 400 data bytes give 436.
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(header, 8);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(20), FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(22), (ushort)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(24), clip.SampleRate);
        // Bytes per second: 44100 Hz stereo gives 176400.
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(28), clip.SampleRate * clip.Channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(32), (ushort)(clip.Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(34), 16);
        Encoding.ASCII.GetBytes("data").CopyTo(header, 36);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(40), dataBytes);
        stream.Write(header);
        stream.Write(clip.ToPcmBytes());
    }

    /// <summary>
    /// Compares four bytes with an ASCII tag; a position too close to the end counts as no match
    /// instead of throwing.
    /// </summary>
    private static bool Tag(ReadOnlySpan<byte> data, int at, string tag)
    {
        if (at + 4 > data.Length) return false;
        for (int i = 0; i < 4; i++) if (data[at + i] != tag[i]) return false;
        return true;
    }

    /// <summary>
    /// Shows unprintable bytes as '?' so a corrupt tag stays readable in the error. It has no
    /// bounds check: the caller must know that four bytes exist at the position, as Parse's loop
    /// condition ensures.
    /// </summary>
    private static string TagText(ReadOnlySpan<byte> data, int at)
    {
        var chars = new char[4];
        for (int i = 0; i < 4; i++) chars[i] = data[at + i] is >= 32 and < 127 ? (char)data[at + i] : '?';
        return new string(chars);
    }
}
