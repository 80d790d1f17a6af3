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

    internal static string KeyOf(string name, ulong seed, IEnumerable<Assembly> makers)
    {
        var text = new StringBuilder("pcm16-1|").Append(RuntimeInformation.FrameworkDescription).Append('|')
            .Append(RuntimeInformation.ProcessArchitecture).Append('|').Append(name).Append('|').Append(seed);
        foreach (var a in makers.Append(typeof(ClipDiskCache).Assembly).Distinct())
            text.Append('|').Append(a.GetName().Name).Append(':').Append(a.ManifestModule.ModuleVersionId);
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString()))) + ".clip";
    }

    internal static AudioClip? TryRead(string path, string name)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            Span<byte> header = stackalloc byte[HeaderBytes];
            file.ReadExactly(header);
            if (!header[..4].SequenceEqual(Magic)) throw new InvalidDataException("not a clip");
            int rate = BitConverter.ToInt32(header[4..]), channels = BitConverter.ToInt32(header[8..]), count = BitConverter.ToInt32(header[12..]);
            int packed = BitConverter.ToInt32(header[16..]);
            if (rate is < AudioClip.MinSampleRate or > AudioClip.MaxSampleRate || channels is not (1 or 2) || count < 0 || count % channels != 0
                || count > 64 * 1024 * 1024)
                throw new InvalidDataException("bad size");
            if (file.Length != HeaderBytes + (long)packed) throw new InvalidDataException("cut short or too long");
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

    internal static void Write(string folder, string path, AudioClip clip)
    {
        if (!BitConverter.IsLittleEndian) return;
        var packed = new MemoryStream(clip.Samples.Length);
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            z.Write(MemoryMarshal.AsBytes(clip.Samples));
        bool written = CacheFolder.WriteWhole(folder, path, file =>
        {
            Span<byte> header = stackalloc byte[HeaderBytes];
            Magic.CopyTo(header);
            BitConverter.TryWriteBytes(header[4..], clip.SampleRate);
            BitConverter.TryWriteBytes(header[8..], clip.Channels);
            BitConverter.TryWriteBytes(header[12..], clip.Samples.Length);
            BitConverter.TryWriteBytes(header[16..], (int)packed.Length);
            file.Write(header);
            file.Write(packed.GetBuffer().AsSpan(0, (int)packed.Length));
        });
        // Every new build of the game writes its own files: only the most recently used stay.
        if (written) CacheFolder.Trim(folder, "*.clip", TrimAt, TrimAt);
    }
}
