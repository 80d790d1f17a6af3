using Qinghe.Engine;

namespace Qinghe.Desktop.Tests;

public sealed class TextureUploadTests
{
    [WindowFact]
    public void A_texture_changing_a_few_rows_a_frame_uploads_only_those_rows_in_place()
    {
        // A 32 x 200 green strip stretched over the picture's left edge, 9.6 virtual pixels per row.
        // From frame 2 on, each frame paints three more rows red and nothing else; a second texture
        // never changes after its first upload.
        var strip = new Texture2D(32, 200, "strip") { FilterMode = FilterMode.Point };
        strip.Fill(new Color32(0, 255, 0, 255));
        strip.Apply();
        var still = new Texture2D(16, 50, "still");
        still.Fill(new Color32(0, 0, 255, 255));
        still.Apply();

        var rowsPerFrame = new List<(int Frame, int Rows)>();
        var picture = WindowRun.Run("upload-rows", (frame, n) =>
        {
            if (n >= 2)
            {
                int row = 10 + 3 * n;
                var red = new Color32[32 * 3];
                Array.Fill(red, new Color32(255, 0, 0, 255));
                strip.SetPixels32(0, row, 32, 3, red);
                strip.Apply();
            }
            var pass = new RenderPass { ClearColor = Color.White, ViewProjection = WindowRun.ScreenSpace };
            WindowRun.Quad(pass.Draws, strip, 0, 0, 320, 1920, Color.White);
            WindowRun.Quad(pass.Draws, still, 600, 600, 700, 900, Color.White);
            frame.Passes.Add(pass);
        }, frames: 20, onFrame: w => rowsPerFrame.Add((w.FramesRun, w.Renderer!.Textures.RowsUploadedLastFrame)));

        Assert.Equal(20, rowsPerFrame.Count);
        Assert.Equal((1, 250), rowsPerFrame[0]);
        Assert.All(rowsPerFrame.Skip(1), f => Assert.Equal(3, f.Rows));

        // Rows 16..72 are red now; their place on screen shows the upload kept our bottom-first rows.
        (int, int, int) RowColour(int row) => picture.At(80, 960 - (int)((row + 0.5f) * 9.6f / 2));
        Assert.Equal((0, 255, 0), RowColour(5));
        Assert.Equal((0, 255, 0), RowColour(14));
        Assert.Equal((255, 0, 0), RowColour(17));
        Assert.Equal((255, 0, 0), RowColour(40));
        Assert.Equal((255, 0, 0), RowColour(71));
        Assert.Equal((0, 255, 0), RowColour(74));
        Assert.Equal((0, 255, 0), RowColour(150));
    }

    [WindowFact]
    public void A_texture_left_undrawn_gives_its_gpu_copy_back_and_comes_back_whole()
    {
        // "gone" is drawn for 5 frames, left out for 300 (the GPU copy goes), then drawn again and
        // changed while away: it must go up in full, with the change, and look right.
        var gone = new Texture2D(40, 100, "gone") { FilterMode = FilterMode.Point };
        gone.Fill(new Color32(0, 255, 0, 255));
        gone.Apply();
        var still = new Texture2D(16, 50, "still");
        still.Fill(new Color32(0, 0, 255, 255));
        still.Apply();

        var counts = new List<(int Frame, int Textures, int Rows)>();
        var picture = WindowRun.Run("upload-idle", (frame, n) =>
        {
            bool drawn = n < 5 || n >= 305;
            if (n == 200)
            {
                gone.Fill(new Color32(255, 0, 0, 255));
                gone.Apply();
            }
            var pass = new RenderPass { ClearColor = Color.White, ViewProjection = WindowRun.ScreenSpace };
            if (drawn) WindowRun.Quad(pass.Draws, gone, 0, 0, 400, 1000, Color.White);
            WindowRun.Quad(pass.Draws, still, 600, 600, 700, 900, Color.White);
            frame.Passes.Add(pass);
        }, frames: 310, onFrame: w => counts.Add((w.FramesRun, w.Renderer!.Textures.TextureCount, w.Renderer.Textures.RowsUploadedLastFrame)));

        Assert.Equal(2, counts[0].Textures);
        Assert.Equal(1, counts[300].Textures);
        int back = counts.FindIndex(300, c => c.Textures == 2);
        Assert.Equal(100, counts[back].Rows);
        Assert.All(counts.Skip(back + 1), c => Assert.Equal(0, c.Rows));
        Assert.Equal((255, 0, 0), picture.At(100, 960 - 250));
        Assert.Equal((0, 0, 255), picture.At(325, 960 - 375));
    }
}
