using System.Text;
using Qinghe.Engine;

namespace Qinghe.Engine.Tests.Rendering;

// Shares the packer's collection: the packer and the collector's asking are process-wide.
[Collection(nameof(TexturePackingTests))]
public class PackedMemoryTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("qinghe-packed-memory-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Packing_a_picture_counts_its_pixels_as_let_go_so_an_idle_game_still_gets_them_back()
    {
        var svg = Encoding.UTF8.GetBytes("""<svg xmlns="http://www.w3.org/2000/svg" width="64" height="48"><rect width="64" height="48" rx="9" fill="#c86432"/></svg>""");
        SvgRaster.RasterizeKept(_folder, svg, 1200, "room.svg", out _);
        // Read back from disk: its deflated form is at hand, so a sweep packs it at once.
        var picture = SvgRaster.RasterizeKept(_folder, svg, 1200, "room.svg", out _);
        long before = MemoryGovernor.DroppedSinceAsked;

        for (int i = 0; i < 4 && !picture.IsPacked; i++) RasterPacker.Sweep();

        Assert.True(picture.IsPacked);
        Assert.True(MemoryGovernor.DroppedSinceAsked - before >= 4L * picture.Width * picture.Height,
            $"{MemoryGovernor.DroppedSinceAsked - before} bytes counted for a {picture.Width} x {picture.Height} picture");
        Assert.True(4L * picture.Width * picture.Height >= MemoryGovernor.Threshold, "the picture should be big enough to call for a collection");
    }
}
