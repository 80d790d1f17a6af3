using Qinghe.Engine;

namespace Qinghe.Engine.Tests.Rendering;

// The packer is process-wide: these tests sweep it themselves, beside the other packing tests.
[Collection(nameof(TexturePackingTests))]
public class PrefetchPackingTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("qinghe-prefetch-packing-").FullName;
    private readonly bool _packAtOnce = RasterPacker.PackAtOnce;

    public PrefetchPackingTests()
    {
        // As a window: pictures are packed once a host has drawn them, and a prefetch inflates ahead.
        RasterPacker.PackAtOnce = false;
        Directory.CreateDirectory(Path.Combine(_root, "Art", "symptom"));
        File.WriteAllText(Path.Combine(_root, "Art", "symptom", "spot.svg"), """
            <svg xmlns="http://www.w3.org/2000/svg" width="80" height="60">
              <ellipse cx="40" cy="30" rx="30" ry="20" fill="#b4503c" fill-opacity="0.7"/>
            </svg>
            """);
    }

    public void Dispose()
    {
        RasterPacker.PackAtOnce = _packAtOnce;
        Directory.Delete(_root, recursive: true);
    }

    // A level's prefetch on its workers inflates the packed pictures its build will read (copy to paint),
    // and leaves packed those only ever drawn, whose GPU copy is kept.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_prefetch_inflates_the_packed_pictures_the_game_copies_so_the_copy_waits_on_no_inflation(bool copiedBefore)
    {
        using var scene = new RenderScene([_root]);
        var sprites = SvgSprites.Of(scene.Runtime);
        var expected = SvgRaster.RasterizeKept(null, File.ReadAllBytes(sprites.FindFile("symptom/spot")!), null, "spot.svg", out _).GetPixels32();
        var sprite = sprites.Load("symptom/spot");
        var picture = sprite.Texture;
        // An earlier level: a host drew it, and the game copied it to paint or did not.
        Assert.Equal(expected, picture.PixelArray);
        picture.ReadDone();
        if (copiedBefore) Assert.Equal(expected, picture.Clone("painted").GetPixels32());
        for (int i = 0; i < 4 && !picture.IsPacked; i++) RasterPacker.Sweep();
        Assert.True(picture.IsPacked);

        await sprites.Prefetch(["symptom/spot"]).WaitAsync(TimeSpan.FromMinutes(1));

        Assert.Equal(copiedBefore, !picture.IsPacked);
        if (copiedBefore)
        {
            var waited = RasterPacker.WaitedInflations.Count;
            Assert.Equal(expected, picture.Clone("painted").GetPixels32());
            Assert.Equal(waited, RasterPacker.WaitedInflations.Count);
        }
        Assert.Same(picture, sprites.Load("symptom/spot").Texture);
        GC.KeepAlive(sprite);
    }
}
