/*
 * Tests a folder of rasterized SVG pictures kept on disk and keyed by the SVG's bytes and the
 * requested size. RasterizeKept reuses a usable file and otherwise draws the picture and writes
 * it, while TryRead, Write and KeyOf are called directly to inspect or plant entries. Fresh
 * supplies the reference drawing and SamePixels compares it with what came back. xUnit constructs
 * the class anew for each case, so each starts with an empty folder, which Dispose deletes.
 */
using System.Text;
using Qinghe.Engine;

namespace Qinghe.Engine.Tests.Rendering;

public class RasterDiskCacheTests : IDisposable
{
    // Soft edges and a blur: straight alpha and the filters both have to come back exactly.
    private static readonly byte[] Soft = Encoding.UTF8.GetBytes("""
        <svg xmlns="http://www.w3.org/2000/svg" width="60" height="40">
          <defs><filter id="b"><feGaussianBlur stdDeviation="3"/></filter></defs>
          <rect x="5" y="5" width="50" height="30" fill="#c86432" fill-opacity="0.6" filter="url(#b)"/>
          <circle cx="30" cy="20" r="8" fill="#2080ff"/>
        </svg>
        """);

    /// <summary>
    /// Has the same 60 x 40 size as Soft, so only the pixels tell the two apart when one is planted
    /// under the other's key.
    /// </summary>
    private static readonly byte[] Square = Encoding.UTF8.GetBytes(
        "<svg xmlns='http://www.w3.org/2000/svg' width='60' height='40'><rect width='60' height='40' fill='#00ff00'/></svg>");

    private readonly string _folder = Directory.CreateTempSubdirectory("qinghe-rasters-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// No folder is passed, so nothing kept in _folder can influence this reference picture.
    /// </summary>
    private static Texture2D Fresh(byte[] svg, int? size = null) => SvgRaster.RasterizeKept(null, svg, size, "soft.svg", out _);

    private static void SamePixels(Texture2D expected, Texture2D actual)
    {
        // Sizes are compared first because 60 x 40 and 40 x 60 hold equally many pixels, which the
        // sequence alone might not tell apart.
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        Assert.True(expected.ReadPixels.SequenceEqual(actual.ReadPixels), "the pixels differ");
    }

    private string[] Kept() => Directory.GetFiles(_folder, "*.raster");

    [Theory]
    [InlineData(null)]
    [InlineData(90)]
    public void A_kept_raster_is_read_back_as_the_very_pixels_and_size_it_was(int? size)
    {
        // The first call draws and writes one file, and the second must reuse it, so the folder
        // still holds one at the end. A null size is keyed as 0, which is how the direct TryRead
        // below finds the same entry.
        var first = SvgRaster.RasterizeKept(_folder, Soft, size, "soft.svg", out var own);
        Assert.Single(Kept());
        var again = SvgRaster.RasterizeKept(_folder, Soft, size, "soft.svg", out var ownAgain);

        SamePixels(Fresh(Soft, size), first);
        SamePixels(first, again);
        // Read packed, it holds no pixels until read, and then the very same ones.
        var packed = RasterDiskCache.TryRead(_folder, RasterDiskCache.KeyOf(Soft, size ?? 0), "soft", packed: true, out var ownPacked, out _)!;
        // Has to be checked before SamePixels, which reads the pixels.
        Assert.True(packed.IsPacked);
        Assert.Equal(own, ownPacked);
        SamePixels(first, packed);
        Assert.Equal(own, ownAgain);
        Assert.Equal("soft", again.Name);
        Assert.Single(Kept());
    }

    [Fact]
    public void The_second_load_reads_the_file_instead_of_drawing_again()
    {
        SvgRaster.RasterizeKept(_folder, Soft, null, "soft.svg", out _);
        // Put another picture under the soft one's name: what comes back proves where it came from.
        var square = Fresh(Square);
        RasterDiskCache.Write(_folder, RasterDiskCache.KeyOf(Soft, 0), square, new SkiaSharp.SKSize(60, 40));

        SamePixels(square, SvgRaster.RasterizeKept(_folder, Soft, null, "soft.svg", out _));
    }

    [Theory]
    [InlineData("cut in half", false)]
    [InlineData("cut in half", true)]
    [InlineData("a byte changed in the pixels", false)]
    [InlineData("a byte changed in the pixels", true)]
    [InlineData("a byte changed in the header", false)]
    [InlineData("bytes added at the end", false)]
    [InlineData("empty", false)]
    public void A_damaged_file_is_drawn_again_and_written_over(string damage, bool packedRead)
    {
        SvgRaster.RasterizeKept(_folder, Soft, null, "soft.svg", out _);
        string path = Assert.Single(Kept());
        var bytes = File.ReadAllBytes(path);
        // The last arm serves the "empty" case, but any name without an arm of its own would land
        // there too, so a new kind of damage needs its own arm.
        bytes = damage switch
        {
            "cut in half" => bytes[..(bytes.Length / 2)],
            "a byte changed in the pixels" => Flip(bytes, bytes.Length - 12),
            "a byte changed in the header" => Flip(bytes, 5),
            "bytes added at the end" => [.. bytes, 1, 2, 3],
            _ => [],
        };
        // The damaged file must be in place before either read, and the direct TryRead must come
        // before RasterizeKept, which replaces it with a whole one.
        File.WriteAllBytes(path, bytes);
        var key = RasterDiskCache.KeyOf(Soft, 0);
        // Read packed or not, the damage is found at once, not at a later inflation.
        if (packedRead) Assert.Null(RasterDiskCache.TryRead(_folder, key, "soft", packed: true, out _, out _));

        SamePixels(Fresh(Soft), SvgRaster.RasterizeKept(_folder, Soft, null, "soft.svg", out var own));
        Assert.Equal(new SkiaSharp.SKSize(60, 40), own);
        // Whole again: the next load reads it.
        Assert.NotNull(RasterDiskCache.TryRead(_folder, key, "soft", packed: packedRead, out _, out _));
    }

    /// <summary>
    /// XOR with a non-zero value changes the byte whatever it held, where storing a fixed value
    /// might match what was there. The array is changed in place and returned so that a switch arm
    /// can use it.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at)
    {
        bytes[at] ^= 0x5a;
        return bytes;
    }

    [Fact]
    public void Other_bytes_or_another_size_never_find_the_raster_of_a_picture()
    {
        // The last key differs from the first by one space after the closing tag, which leaves the
        // drawing the same: the key follows the bytes and not the look.
        var keys = new[]
        {
            RasterDiskCache.KeyOf(Soft, 0),
            RasterDiskCache.KeyOf(Soft, 90),
            RasterDiskCache.KeyOf(Square, 0),
            RasterDiskCache.KeyOf([.. Soft, (byte)' '], 0),
        };
        Assert.Equal(keys.Length, keys.Distinct().Count());
    }

    [Fact]
    public void A_folder_that_cannot_be_written_still_gives_the_raster()
    {
        // An ordinary file at the folder's path blocks creating or writing anything beneath it,
        // without relying on permissions.
        string blocked = Path.Combine(_folder, "not-a-folder");
        File.WriteAllText(blocked, "a file where the folder would be");

        SamePixels(Fresh(Soft), SvgRaster.RasterizeKept(blocked, Soft, null, "soft.svg", out _));
        // Reading from such a path reports a miss by returning null and does not throw.
        Assert.Null(RasterDiskCache.TryRead(blocked, RasterDiskCache.KeyOf(Soft, 0), "soft", out _));
    }
}
