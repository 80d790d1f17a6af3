using Qinghe.Engine;

namespace Qinghe.Engine.Tests.Rendering;

public class TextureUploadTests
{
    [Fact]
    public void Only_the_changed_rows_are_prepared_premultiplied_and_top_row_first()
    {
        var texture = RenderScene.Solid(new Color32(200, 100, 50, 255), 16, 32);
        var stats = new TextureUploadStats();
        var uploader = new TextureUploader(stats);
        Assert.True(uploader.TryPrepareDirty(texture, out var first));
        Assert.Equal(32, first.Height);
        Assert.False(uploader.TryPrepareDirty(texture, out _)); // nothing changed since

        texture.SetPixel32(3, 10, new Color32(200, 100, 50, 128));
        texture.SetPixel32(5, 12, new Color32(255, 255, 255, 0)); // erased: must upload as clear black, no white fringe
        texture.Apply();
        stats.NextFrame();
        Assert.True(uploader.TryPrepareDirty(texture, out var up));

        Assert.Equal(new RectInt(3, 10, 3, 3), up.Region);
        Assert.Equal((3, 32 - 13, 3, 3), (up.GpuX, up.GpuY, up.Width, up.Height));
        Assert.Equal(3 * 3 * 4, up.ByteCount);
        Assert.Equal((1, 3, 9L), (stats.Textures, stats.Rows, stats.Pixels));
        Assert.Equal(32, stats.LastFrameRows);

        // First row of data is our row 12 (the top of the region): its last pixel is (5, 12).
        Assert.Equal(new byte[] { 0, 0, 0, 0 }, up.Data[8..12]);
        // Last row is our row 10: its first pixel is (3, 10), premultiplied.
        int last = 2 * 3 * 4;
        Assert.Equal(new byte[] { 100, 50, 25, 128 }, up.Data[last..(last + 4)]);
        // An untouched opaque pixel of the region goes as it is.
        Assert.Equal(new byte[] { 200, 100, 50, 255 }, up.Data[4..8]);
    }

    [Fact]
    public void The_scratch_buffer_is_reused_between_uploads()
    {
        var a = RenderScene.Solid(new Color32(1, 1, 1, 255), 8, 8);
        var b = RenderScene.Solid(new Color32(2, 2, 2, 255), 4, 4);
        var uploader = new TextureUploader();
        var first = uploader.PrepareAll(a);
        var second = uploader.PrepareAll(b);
        Assert.Same(first.Data, second.Data);
        Assert.False(b.TakeDirtyRegion(out _));
    }

    [Fact]
    public void A_buffer_grown_for_a_whole_large_picture_is_let_go_at_the_next_small_upload()
    {
        var large = RenderScene.Solid(new Color32(9, 9, 9, 255), 1100, 1300); // about 5.7 MB
        var small = RenderScene.Solid(new Color32(200, 100, 50, 128), 4, 4);
        var uploader = new TextureUploader();
        var big = uploader.PrepareAll(large);
        Assert.True(big.Data.Length >= big.ByteCount);
        Assert.Equal(new byte[] { 9, 9, 9, 255 }, big.Data[(big.ByteCount - 4)..big.ByteCount]);

        var after = uploader.PrepareAll(small);
        Assert.NotSame(big.Data, after.Data);
        Assert.True(after.Data.Length < big.ByteCount);
        Assert.Equal(new byte[] { 100, 50, 25, 128 }, after.Data[0..4]);
        Assert.Same(after.Data, uploader.PrepareAll(small).Data);
    }

    [Fact]
    public void The_renderer_closes_each_frame_of_upload_counts()
    {
        using var scene = new RenderScene();
        var uploader = new TextureUploader(scene.Renderer.Uploads);
        uploader.PrepareAll(RenderScene.Solid(new Color32(1, 1, 1, 255), 10, 20));
        scene.Host.Step();
        Assert.Equal((20, 200L, 0), (scene.Renderer.Uploads.LastFrameRows, scene.Renderer.Uploads.LastFramePixels, scene.Renderer.Uploads.Rows));
        Assert.Same(scene.Renderer.Uploads, scene.Runtime.GetService<TextureUploadStats>());
    }

    [Fact]
    public void A_coarser_copy_keeps_each_blocks_premultiplied_mean_with_partial_blocks_at_the_right_and_bottom()
    {
        // 5 x 3: blocks of 2 x 2 counted from the top-left give a 3 x 2 copy; the last column and the
        // bottom row of blocks are partial.
        var texture = new Texture2D(5, 3, "blocks");
        texture.Fill(new Color32(0, 0, 0, 0));
        // Top row (y = 2), left block: one opaque red and one half-transparent white beside it.
        texture.SetPixel32(0, 2, new Color32(255, 0, 0, 255));
        texture.SetPixel32(1, 2, new Color32(255, 255, 255, 128));
        // The bottom row (y = 0) makes blocks of its own: one opaque green in the right corner.
        texture.SetPixel32(4, 0, new Color32(0, 255, 0, 255));
        texture.Apply();
        var uploader = new TextureUploader();
        Assert.Equal((3, 2), TextureUploader.ScaledSize(texture, 2));
        var up = uploader.PrepareAll(texture, 2);
        Assert.Equal((0, 0, 3, 2, 3 * 2 * 4), (up.GpuX, up.GpuY, up.Width, up.Height, up.ByteCount));
        Assert.Equal(new RectInt(0, 0, 5, 3), up.Region);
        byte[] Texel(int x, int row) => up.Data[((row * 3 + x) * 4)..((row * 3 + x) * 4 + 4)];
        // (255 + 128) / 4 of red, 128 / 4 of green and blue, (255 + 128) / 4 of alpha.
        Assert.Equal(new byte[] { 96, 32, 32, 96 }, Texel(0, 0));
        Assert.Equal(new byte[] { 0, 0, 0, 0 }, Texel(2, 0));
        // The bottom-right block is one texel: it is that texel.
        Assert.Equal(new byte[] { 0, 255, 0, 255 }, Texel(2, 1));
    }

    [Fact]
    public void A_change_goes_up_to_a_coarser_copy_as_the_whole_blocks_it_touches()
    {
        var texture = RenderScene.Solid(new Color32(10, 20, 30, 255), 16, 16);
        var uploader = new TextureUploader();
        uploader.PrepareAll(texture, 4);
        texture.SetPixel32(5, 9, new Color32(250, 20, 30, 255));
        texture.Apply();
        Assert.True(uploader.TryPrepareDirty(texture, 4, out var up));
        // Texel (5, 9) lies in block column 1 and, counted from the top (row 6), block row 1.
        Assert.Equal((1, 1, 1, 1), (up.GpuX, up.GpuY, up.Width, up.Height));
        Assert.Equal(new RectInt(4, 8, 4, 4), up.Region);
        Assert.Equal(new byte[] { (10 * 15 + 250 + 8) / 16, 20, 30, 255 }, up.Data[0..4]);
        // Rows of the copy in bands, from the top; the last band stops at the copy's edge.
        var band = uploader.PrepareRows(texture, 4, 3, 5);
        Assert.Equal((0, 3, 4, 1), (band.GpuX, band.GpuY, band.Width, band.Height));
        Assert.Equal(new RectInt(0, 0, 16, 4), band.Region);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void A_whole_large_picture_shared_out_over_workers_is_the_same_as_its_rows_in_small_bands(int divisor)
    {
        var random = new Random(5);
        var texture = new Texture2D(1303, 1001, "noise");
        var pixels = texture.Pixels;
        for (int i = 0; i < pixels.Length; i++)
            pixels[i] = new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)(i % 3 == 0 ? 255 : random.Next(256)));
        texture.ApplyAll();
        var uploader = new TextureUploader();
        var whole = uploader.PrepareAll(texture, divisor);
        var all = whole.Data[..whole.ByteCount];
        var (_, rows) = TextureUploader.ScaledSize(texture, divisor);
        Assert.Equal(rows, whole.Height);
        var banded = new List<byte>();
        for (int top = 0; top < rows; top += 7)
        {
            var band = uploader.PrepareRows(texture, divisor, top, 7);
            Assert.Equal((0, top), (band.GpuX, band.GpuY));
            banded.AddRange(band.Data[..band.ByteCount]);
        }
        Assert.Equal(all, banded.ToArray());
    }
}
