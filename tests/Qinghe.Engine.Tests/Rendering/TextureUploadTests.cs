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
}
