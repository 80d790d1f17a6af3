using System.IO.Compression;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Qinghe.Engine;

/// <summary>
/// Synthesised clips kept on disk between runs, in the machine's cache folder: a two-minute loop takes
/// a second and some 70 MB of float buffers to make, the effects together as much again on several
/// workers at start-up, and they read back in tens of milliseconds. A file is found by the clip's name, its seed and the builds of the code that
/// makes it (and of the runtime), so a changed recipe never plays an old file. A file that is missing,
/// cut short or damaged is simply made again.
/// </summary>
public static class ClipDiskCache
{
    /// <summary>The folder is trimmed to this many bytes, the most recently used clips kept (a build's
    /// sounds take about 25 MB).</summary>
    public const long Budget = 96L * 1024 * 1024;

    // Tests trim a small folder.
    internal static long TrimAt = Budget;

    private static readonly byte[] Magic = "QHS1"u8.ToArray();
    private const int HeaderBytes = 20;

    /// <summary>Where the clips go; null keeps none. Defaults to <see cref="DataFolders.CacheFolder"/>'s "sounds".</summary>
    public static string? Folder { get; set; } = DefaultFolder();

    private static string? DefaultFolder()
    {
        try { return DataFolders.CacheFolder() is { } cache ? Path.Combine(cache, "sounds") : null; }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException or PlatformNotSupportedException) { return null; }
    }

    /// <summary>The clip kept for <paramref name="name"/> and <paramref name="seed"/> as made by the code in
    /// <paramref name="makers"/>' assemblies, else <paramref name="make"/>'s, which is then kept.</summary>
    public static AudioClip GetOrMake(string name, ulong seed, IEnumerable<Assembly> makers, Func<AudioClip> make)
    {
        string? folder = Folder;
        if (folder is null) return make();
        string path = Path.Combine(folder, KeyOf(name, seed, makers));
        if (TryRead(path, name) is { } kept) return kept;
        var clip = make();
        Write(folder, path, clip);
        return clip;
    }

    /// <summary>Frames of a streamed clip held in memory, so a voice starts at once while a worker
    /// opens the rest (two seconds of music).</summary>
    public const int HeadFrames = 65536;

    /// <summary>
    /// As <see cref="GetOrMake"/>, for a long clip that is then streamed from its file (see
    /// <see cref="AudioClip.IsStreamed"/>) rather than held: found, or made and written, and opened.
    /// Without a folder, or when the file cannot be written or read back, the clip is held whole and
    /// its <see cref="AudioClip.StreamNote"/> says why; a damaged file is made again, and said so.
    /// </summary>
    public static AudioClip GetOrMakeStreamed(string name, ulong seed, IEnumerable<Assembly> makers, Func<AudioClip> make)
    {
        string? folder = Folder;
        if (folder is null || !BitConverter.IsLittleEndian)
            return Held(make(), "there is no sound cache folder to stream it from, so it is held in memory");
        string path = Path.Combine(folder, KeyOf(name, seed, makers));
        if (TryOpen(path, name, make, out string? damage) is { } kept) return kept;
        var clip = make();
        if (!Write(folder, path, clip)) return Held(clip, $"its file could not be written to {folder}, so it is held in memory");
        if (TryOpen(path, name, make, out string? unreadable) is not { } streamed)
            return Held(clip, $"its file just written could not be read back ({unreadable}), so it is held in memory");
        if (damage is not null) streamed.StreamNote = $"its kept file was damaged ({damage}) and was made again";
        return streamed;
    }

    private static AudioClip Held(AudioClip clip, string why)
    {
        clip.StreamNote = why;
        return clip;
    }

    // Opens a kept file for streaming after reading it through once: the checksum vouches for every
    // sample before any is played. Null, with what was wrong (none for a missing file), otherwise.
    internal static AudioClip? TryOpen(string path, string name, Func<AudioClip>? remake, out string? damage)
    {
        damage = null;
        Microsoft.Win32.SafeHandles.SafeFileHandle? handle = null;
        try
        {
            // Delete is shared: a run trimming the folder may remove the name while this one plays on.
            handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
            Span<byte> header = stackalloc byte[HeaderBytes];
            if (RandomAccess.Read(handle, header, 0) != HeaderBytes) throw new InvalidDataException("not a clip");
            var (rate, channels, count, packed) = ReadHeader(header, RandomAccess.GetLength(handle));
            var file = new ClipFile(handle, HeaderBytes, packed, count);
            var head = new short[Math.Min(count, HeadFrames * channels)];
            using (var reader = file.OpenReader())
            {
                if (reader.Read(head) != head.Length) throw new InvalidDataException("cut short");
                var rest = new short[16384];
                while (reader.Read(rest) == rest.Length) { }
            }
            CacheFolder.Touch(path);
            return new AudioClip(name, rate, channels, file, head, remake);
        }
        catch (FileNotFoundException) { handle?.Dispose(); return null; }
        catch (DirectoryNotFoundException) { handle?.Dispose(); return null; }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException)
        {
            handle?.Dispose();
            damage = e.Message.TrimEnd('.');
            CacheFolder.TryDelete(path);
            return null;
        }
    }

    // A run that ended while writing (a run of a few frames ends while the music is still being made)
    // leaves its temp file behind; nothing else would ever remove it.
    private static void DropStaleTemps(string folder)
    {
        try
        {
            foreach (var temp in new DirectoryInfo(folder).GetFiles("*.clip.*.tmp"))
                if (DateTime.UtcNow - temp.LastWriteTimeUtc > TimeSpan.FromHours(1)) CacheFolder.TryDelete(temp.FullName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    internal static string KeyOf(string name, ulong seed, IEnumerable<Assembly> makers)
    {
        var text = new StringBuilder("pcm16-1|").Append(RuntimeInformation.FrameworkDescription).Append('|')
            .Append(RuntimeInformation.ProcessArchitecture).Append('|').Append(name).Append('|').Append(seed);
        foreach (var a in makers.Append(typeof(ClipDiskCache).Assembly).Distinct())
            text.Append('|').Append(a.GetName().Name).Append(':').Append(a.ManifestModule.ModuleVersionId);
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString()))) + ".clip";
    }

    // A kept file's header: rate, channels, sample count and the packed bytes after it, checked
    // against the file's length; InvalidDataException when it is no clip of ours.
    private static (int Rate, int Channels, int Count, int Packed) ReadHeader(ReadOnlySpan<byte> header, long fileLength)
    {
        if (!header[..4].SequenceEqual(Magic)) throw new InvalidDataException("not a clip");
        int rate = BitConverter.ToInt32(header[4..]), channels = BitConverter.ToInt32(header[8..]), count = BitConverter.ToInt32(header[12..]);
        int packed = BitConverter.ToInt32(header[16..]);
        if (rate is < AudioClip.MinSampleRate or > AudioClip.MaxSampleRate || channels is not (1 or 2) || count < 0 || count % channels != 0
            || count > 64 * 1024 * 1024 || packed < 0)
            throw new InvalidDataException("bad size");
        if (fileLength != HeaderBytes + (long)packed) throw new InvalidDataException("cut short or too long");
        return (rate, channels, count, packed);
    }

    internal static AudioClip? TryRead(string path, string name)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            Span<byte> header = stackalloc byte[HeaderBytes];
            file.ReadExactly(header);
            var (rate, channels, count, _) = ReadHeader(header, file.Length);
            var samples = new short[count];
            using (var z = new ZLibStream(new BufferedStream(file, 1 << 16), CompressionMode.Decompress))
            {
                z.ReadExactly(MemoryMarshal.AsBytes(samples.AsSpan()));
                // Reading past the end makes the stream check its checksum.
                if (z.Read(header) != 0) throw new InvalidDataException("longer than its size");
            }
            if (!BitConverter.IsLittleEndian) throw new InvalidDataException("big-endian machine");
            CacheFolder.Touch(path);
            return AudioClip.Wrap(name, samples, rate, channels);
        }
        catch (FileNotFoundException) { return null; }
        catch (DirectoryNotFoundException) { return null; }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException)
        {
            CacheFolder.TryDelete(path);
            return null;
        }
    }

    internal static bool Write(string folder, string path, AudioClip clip)
    {
        if (!BitConverter.IsLittleEndian) return false;
        bool written = CacheFolder.WriteWhole(folder, path, file =>
        {
            var samples = clip.Samples;
            // Packed straight into the file: a two-minute loop's packed copy in memory would be 16 MB
            // more, and its growing buffer twice that.
            Span<byte> header = stackalloc byte[HeaderBytes];
            file.Write(header);
            using (var z = new ZLibStream(file, CompressionLevel.Fastest, leaveOpen: true))
                z.Write(MemoryMarshal.AsBytes(samples));
            long packed = file.Position - HeaderBytes;
            if (packed > int.MaxValue) throw new IOException("clip too large to keep");
            Magic.CopyTo(header);
            BitConverter.TryWriteBytes(header[4..], clip.SampleRate);
            BitConverter.TryWriteBytes(header[8..], clip.Channels);
            BitConverter.TryWriteBytes(header[12..], samples.Length);
            BitConverter.TryWriteBytes(header[16..], (int)packed);
            file.Position = 0;
            file.Write(header);
        });
        // Every new build of the game writes its own files: only the most recently used stay.
        if (written)
        {
            CacheFolder.Trim(folder, "*.clip", TrimAt, TrimAt);
            DropStaleTemps(folder);
        }
        return written;
    }
}
