using System.IO.Compression;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using SkiaSharp;

namespace Qinghe.Engine;

/// <summary>
/// Rasters of SVG files kept on disk between runs, in the machine's cache folder. A foot's pictures
/// take about a second to rasterise and read back in tens of milliseconds; a file is found by the
/// SVG's bytes, the asked size and the rasterisers' versions, so a changed picture or a new Skia
/// never reads an old raster. A file that is missing, cut short or damaged is simply made again.
/// </summary>
public static class RasterDiskCache
{
    /// <summary>The environment variable that names the cache folder ("off" keeps nothing on disk).</summary>
    public const string EnvironmentVariable = "QINGHE_CACHE_DIR";

    /// <summary>The folder is trimmed back to three quarters of this when it grows past it.</summary>
    public const long Budget = 512L * 1024 * 1024;

    private static readonly byte[] Magic = "QHR1"u8.ToArray();
    private const int HeaderBytes = 20;
    private static readonly object TrimLock = new();
    private static bool _trimmed;

    // Anything that changes the pixels of a raster changes the key: the file format, our conversion
    // to straight alpha, and the libraries that draw.
    private static readonly byte[] Salt = Encoding.UTF8.GetBytes(string.Join("|",
        "straight-alpha-bottom-up-1",
        typeof(SKCanvas).Assembly.GetName().Version,
        typeof(Svg.Skia.SKSvg).Assembly.GetName().Version,
        typeof(Svg.SvgDocument).Assembly.GetName().Version));

    /// <summary>Where the rasters go; null keeps none. Defaults to <see cref="DataFolders.CacheFolder"/>'s "rasters".</summary>
    public static string? Folder { get; set; } = DefaultFolder();

    private static string? DefaultFolder()
    {
        try { return DataFolders.CacheFolder() is { } cache ? Path.Combine(cache, "rasters") : null; }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException or PlatformNotSupportedException) { return null; }
    }

    /// <summary>The file name of a raster of these SVG bytes at this size.</summary>
    internal static string KeyOf(ReadOnlySpan<byte> svg, int longerSide)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(Salt);
        Span<byte> size = stackalloc byte[4];
        BitConverter.TryWriteBytes(size, longerSide);
        hash.AppendData(size);
        hash.AppendData(svg);
        return Convert.ToHexStringLower(hash.GetHashAndReset()) + ".raster";
    }

    /// <summary>The raster kept under <paramref name="key"/>, or null when there is none or it cannot be trusted.</summary>
    internal static Texture2D? TryRead(string folder, string key, string name, out SKSize ownSize) => TryRead(folder, key, name, out ownSize, out _);

    /// <summary>As <see cref="TryRead(string, string, string, out SKSize)"/>; <paramref name="deflated"/> is the
    /// pixels' zlib stream as kept in the file.</summary>
    internal static Texture2D? TryRead(string folder, string key, string name, out SKSize ownSize, out byte[]? deflated) =>
        TryRead(folder, key, name, packed: false, out ownSize, out deflated);

    /// <summary>As <see cref="TryRead(string, string, string, out SKSize, out byte[])"/>; <paramref name="packed"/>
    /// checks the stream without keeping its pixels and gives the texture packed (see <see cref="Texture2D.IsPacked"/>).</summary>
    internal static Texture2D? TryRead(string folder, string key, string name, bool packed, out SKSize ownSize, out byte[]? deflated)
    {
        ownSize = default;
        deflated = null;
        string path = Path.Combine(folder, key);
        try
        {
            byte[] stream;
            Span<byte> header = stackalloc byte[HeaderBytes];
            using (var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan))
            {
                file.ReadExactly(header);
                long rest = file.Length - HeaderBytes;
                if (rest is < 1 or > int.MaxValue) throw new InvalidDataException("bad length");
                stream = GC.AllocateUninitializedArray<byte>((int)rest);
                file.ReadExactly(stream);
            }
            if (!header[..4].SequenceEqual(Magic)) throw new InvalidDataException("not a raster");
            int w = BitConverter.ToInt32(header[4..]), h = BitConverter.ToInt32(header[8..]);
            float ownW = BitConverter.ToSingle(header[12..]), ownH = BitConverter.ToSingle(header[16..]);
            if (w is < 1 or > SvgRaster.MaxSide || h is < 1 or > SvgRaster.MaxSide || !(ownW > 0) || !(ownH > 0))
                throw new InvalidDataException("bad size");
            Texture2D texture;
            using (var z = new ZLibStream(new MemoryStream(stream, writable: false), CompressionMode.Decompress))
            {
                if (packed)
                {
                    // Checked a block at a time: a start-up reading many pictures never holds them all inflated.
                    texture = Texture2D.Packed(w, h, name, stream);
                    SkipExactly(z, 4L * w * h);
                }
                else
                {
                    texture = new Texture2D(w, h, name);
                    z.ReadExactly(MemoryMarshal.AsBytes(texture.Pixels));
                    texture.ApplyAll();
                }
                // Reading past the end makes the stream check its checksum, and finds trailing bytes.
                if (z.Read(header) != 0) throw new InvalidDataException("longer than its size");
            }
            ownSize = new SKSize(ownW, ownH);
            deflated = stream;
            CacheFolder.Touch(path);
            return texture;
        }
        catch (FileNotFoundException) { return null; }
        catch (DirectoryNotFoundException) { return null; }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException)
        {
            // Cut short or damaged (a crash while writing, a full disk): made again and written over.
            CacheFolder.TryDelete(path);
            return null;
        }
    }

    private static void SkipExactly(Stream z, long bytes)
    {
        var block = System.Buffers.ArrayPool<byte>.Shared.Rent(64 * 1024);
        try
        {
            while (bytes > 0)
            {
                int n = z.Read(block, 0, (int)Math.Min(block.Length, bytes));
                if (n == 0) throw new EndOfStreamException("shorter than its size");
                bytes -= n;
            }
        }
        finally { System.Buffers.ArrayPool<byte>.Shared.Return(block); }
    }

    /// <summary>Keeps a raster under <paramref name="key"/>; a folder that refuses the write keeps nothing.
    /// Returns the pixels' zlib stream as written.</summary>
    internal static byte[] Write(string folder, string key, Texture2D texture, SKSize ownSize)
    {
        byte[] deflated = Deflate(texture);
        string path = Path.Combine(folder, key);
        bool written = CacheFolder.WriteWhole(folder, path, file =>
        {
            Span<byte> header = stackalloc byte[HeaderBytes];
            Magic.CopyTo(header);
            BitConverter.TryWriteBytes(header[4..], texture.Width);
            BitConverter.TryWriteBytes(header[8..], texture.Height);
            BitConverter.TryWriteBytes(header[12..], ownSize.Width);
            BitConverter.TryWriteBytes(header[16..], ownSize.Height);
            file.Write(header);
            file.Write(deflated);
        });
        if (written) TrimOnce(folder);
        return deflated;
    }

    /// <summary>A texture's pixels as the zlib stream the files keep.</summary>
    internal static byte[] Deflate(Texture2D texture)
    {
        var bytes = new MemoryStream(texture.Width * texture.Height / 2);
        using (var z = new ZLibStream(bytes, CompressionLevel.Fastest, leaveOpen: true))
            z.Write(MemoryMarshal.AsBytes(texture.ReadPixels));
        return bytes.ToArray();
    }

    /// <summary>Once a process, the least recently written rasters go while the folder is over its budget.</summary>
    private static void TrimOnce(string folder)
    {
        lock (TrimLock)
        {
            if (_trimmed) return;
            _trimmed = true;
        }
        CacheFolder.Trim(folder, "*.raster", Budget, Budget * 3 / 4);
    }
}
