using System.Text;
using Qinghe.Engine;

namespace Qinghe.Engine.Tests.Rendering;

// The packer and its counts are process-wide: these tests sweep it themselves, never turn on the runs'
// own sweeps, and run alone, so no other test's pictures are packed or wait beside theirs.
[CollectionDefinition(nameof(TexturePackingTests), DisableParallelization = true)]
public sealed class PackerCollection;

[Collection(nameof(TexturePackingTests))]
public class TexturePackingTests : IDisposable
{
    private static readonly byte[] Soft = Encoding.UTF8.GetBytes("""
        <svg xmlns="http://www.w3.org/2000/svg" width="64" height="48">
          <defs><linearGradient id="g"><stop offset="0" stop-color="#c86432" stop-opacity="0.2"/><stop offset="1" stop-color="#2080ff"/></linearGradient></defs>
          <rect x="4" y="4" width="56" height="40" rx="9" fill="url(#g)"/>
          <circle cx="32" cy="24" r="10" fill="#ffffff" fill-opacity="0.5"/>
        </svg>
        """);

    private readonly string _folder = Directory.CreateTempSubdirectory("qinghe-packing-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // Two sweeps with no read between them: the picture is unread for a whole sweep.
    private static void SweepTwice()
    {
        RasterPacker.Sweep();
        RasterPacker.Sweep();
    }

    private static void PackedWithin(Texture2D texture, TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        while (!texture.IsPacked && DateTime.UtcNow < until)
        {
            RasterPacker.Sweep();
            Thread.Yield();
        }
        Assert.True(texture.IsPacked, $"'{texture.Name}' was not packed within {limit.TotalSeconds} s");
    }

    public static TheoryData<string> Sources => new() { "drawn, kept on disk", "read back from disk", "drawn, nothing kept" };

    private Texture2D Picture(string source) => source switch
    {
        "drawn, kept on disk" => SvgRaster.RasterizeKept(_folder, Soft, null, "soft.svg", out _),
        "read back from disk" => ReadBack(),
        _ => SvgRaster.RasterizeKept(null, Soft, null, "soft.svg", out _),
    };

    private Texture2D ReadBack()
    {
        SvgRaster.RasterizeKept(_folder, Soft, null, "soft.svg", out _);
        return SvgRaster.RasterizeKept(_folder, Soft, null, "soft.svg", out _);
    }

    [Theory]
    [MemberData(nameof(Sources))]
    public void An_unread_picture_is_packed_and_reads_back_the_very_same_pixels(string source)
    {
        var picture = Picture(source);
        var expected = picture.GetPixels32();
        Assert.False(picture.IsPacked);

        SweepTwice();
        // Without a deflated form at hand it is made on a worker, and packed at a later sweep.
        PackedWithin(picture, TimeSpan.FromSeconds(30));
        Assert.InRange(picture.PackedBytes, 1, expected.Length * 4 - 1);

        Assert.Equal(expected, picture.GetPixels32());
        Assert.False(picture.IsPacked);
        Assert.Equal(expected[24 * picture.Width + 32], picture.GetPixel32(32, 24));

        // Packed again once unread, now without deflating anew.
        SweepTwice();
        Assert.True(picture.IsPacked);
        Assert.True(picture.ReadPixels.SequenceEqual(expected));
    }

    [Fact]
    public void A_picture_someone_writes_is_never_packed_and_keeps_what_was_written()
    {
        var picture = Picture("drawn, kept on disk");
        SweepTwice();
        Assert.True(picture.IsPacked);

        var red = new Color32(255, 0, 0, 255);
        picture.SetPixel32(3, 5, red);
        picture.Apply();
        SweepTwice();
        SweepTwice();

        Assert.False(picture.IsPacked);
        Assert.Equal(red, picture.GetPixel32(3, 5));
        // The kept raster is not touched by the write.
        Assert.NotEqual(red, SvgRaster.RasterizeKept(_folder, Soft, null, "soft.svg", out _).GetPixel32(3, 5));
    }

    [Fact]
    public void A_copy_of_a_packed_picture_is_its_own_and_the_original_packs_again()
    {
        var picture = Picture("read back from disk");
        var expected = picture.GetPixels32();
        SweepTwice();
        Assert.True(picture.IsPacked);

        var copy = picture.Clone("painted");
        copy.Fill(new Color32(0, 0, 0, 0));
        SweepTwice();

        Assert.True(picture.IsPacked);
        Assert.Equal(expected, picture.GetPixels32());
        Assert.False(copy.IsPacked);
    }

    [Fact]
    public void While_runs_sweep_a_picture_that_comes_deflated_is_packed_at_once()
    {
        var expected = Picture("drawn, nothing kept");
        var picture = expected.Clone("read back");
        RasterPacker.Register(picture, RasterDiskCache.Deflate(picture), packNow: true);

        Assert.True(picture.IsPacked);
        Assert.Equal(expected.GetPixels32(), picture.GetPixels32());
    }

    [Fact]
    public void A_host_that_must_not_stall_has_a_worker_inflate_the_pixels_and_lets_them_go_after_its_read()
    {
        var picture = Picture("read back from disk");
        var expected = picture.GetPixels32();
        SweepTwice();
        Assert.True(picture.IsPacked);

        Assert.False(picture.ReadyToRead());
        Assert.True(SpinWait.SpinUntil(picture.ReadyToRead, TimeSpan.FromSeconds(30)), "no worker inflated the picture");
        Assert.True(picture.ReadPixels.SequenceEqual(expected));

        // Read just now, yet done with: the very next sweep packs it.
        picture.ReadDone();
        RasterPacker.Sweep();
        Assert.True(picture.IsPacked);
        Assert.Equal(expected, picture.GetPixels32());
    }

    [Fact]
    public void A_picture_read_back_packed_is_inflated_for_an_upload_alone_and_packed_again_once_the_copy_is_made()
    {
        var expected = Picture("drawn, kept on disk").GetPixels32();
        var picture = SvgRaster.RasterizeKept(_folder, Soft, null, "soft.svg", out _, packed: true);
        Assert.True(picture.IsPacked);
        var waited = RasterPacker.WaitedInflations.Count;

        // A host's worker inflates it; the copy made, it is let go at once, with no sweep.
        Assert.True(SpinWait.SpinUntil(picture.ReadyToRead, TimeSpan.FromSeconds(30)), "no worker inflated the picture");
        Assert.Equal(expected, picture.PixelArray);
        picture.ReadDone();
        Assert.True(picture.IsPacked);
        Assert.Equal(waited, RasterPacker.WaitedInflations.Count);

        // Once the game reads it (a copy to paint may follow), a host's copy no longer lets it go.
        Assert.Equal(expected, picture.GetPixels32());
        picture.ReadDone();
        Assert.False(picture.IsPacked);
        SweepTwice();
        Assert.True(picture.IsPacked);
        Assert.Equal(expected, picture.GetPixels32());
    }

    [Fact]
    public void Packed_pictures_drawn_together_come_out_as_their_pixels_do_and_stay_packed()
    {
        // Wide enough that the compositor inflates a packed picture in several bands of rows.
        var wide = Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(Soft).Replace("width=\"64\" height=\"48\"", "width=\"400\" height=\"300\" viewBox=\"0 0 64 48\""));
        var packed = new[] { Picture("read back from disk"), SvgRaster.RasterizeKept(_folder, wide, null, "wide.svg", out _) };
        var twins = packed.Select(p => p.Clone("twin")).ToArray();
        SweepTwice();
        Assert.All(packed, p => Assert.True(p.IsPacked));

        // Each picture at its own pixels, one beside the other, in one pass.
        static Texture2D Draw(Texture2D[] pictures)
        {
            int w = pictures.Sum(p => p.Width), h = pictures.Max(p => p.Height);
            var pass = new RenderPass { ClearColor = new Color(0.1f, 0.2f, 0.3f, 1), ViewProjection = System.Numerics.Matrix4x4.CreateOrthographicOffCenter(0, w, 0, h, -1, 1) };
            float x = 0;
            foreach (var p in pictures)
            {
                pass.Draws.AddQuad(p, new(x, 0, 0), new(x + p.Width, 0, 0), new(x + p.Width, p.Height, 0), new(x, p.Height, 0), new RectF(0, 0, 1, 1), Color.White);
                x += p.Width;
            }
            var target = new Texture2D(w, h, "target");
            new CpuCompositor().DrawPass(pass, target);
            return target;
        }

        Assert.Equal(Draw(twins).GetPixels32(), Draw(packed).GetPixels32());
        Assert.All(packed, p => Assert.True(p.IsPacked));
    }

    [Fact]
    public void Textures_made_in_code_are_never_packed()
    {
        var texture = new Texture2D(8, 8, "made");
        texture.Fill(new Color32(1, 2, 3, 4));
        SweepTwice();
        SweepTwice();
        Assert.False(texture.IsPacked);
    }
}
