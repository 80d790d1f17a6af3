using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Game.Tests.Tools;

/// <summary>The circular brush on a small picture of its own: what a stamp changes and counts, and when an area is done.</summary>
public class SmearTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = GameFixture.NewHost();
        public readonly SpriteRenderer Renderer;
        public readonly Sprite Own;
        public readonly Smear Smear;
        public int Completions;

        public Fixture(SmearMode mode, byte alpha, int radius = 3, int size = 20)
        {
            var texture = new Texture2D(size, size, "area");
            texture.Fill(new Color32(200, 120, 90, alpha));
            Own = new Sprite(texture);
            var obj = Host.Runtime.CreateObject("Area");
            Renderer = obj.AddBehaviour<SpriteRenderer>(r => r.Sprite = Own);
            Smear = obj.AddBehaviour<Smear>(s => { s.smearMode = mode; s.brushRadius = radius; });
            Smear.OnComplete += () => Completions++;
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    // mode, stored alpha, stamp at, stamps, pixels counted: a radius-3 disc has 29 pixels, its quarter at the corner 11
    [InlineData(SmearMode.Hide, 255, 10, 10, 1, 29)]
    [InlineData(SmearMode.Hide, 255, 10, 10, 2, 29)]   // a pixel already erased is not counted again
    [InlineData(SmearMode.Hide, 0, 10, 10, 1, 0)]      // nothing there to erase
    [InlineData(SmearMode.Fill, 0, 0, 0, 1, 11)]       // a tool off the area maps to the corner: the quarter disc fills in
    [InlineData(SmearMode.Fill, 255, 10, 10, 1, 0)]    // already opaque
    [InlineData(SmearMode.Hide, 255, 19, 10, 1, 18)]   // clipped at the right edge: the 4 columns of the disc left of it
    public void A_stamp_changes_and_counts_only_the_pixels_it_can_still_change(SmearMode mode, byte alpha, int x, int y, int stamps, int counted)
    {
        using var f = new Fixture(mode, alpha);
        Assert.True(f.Smear.OnInit(f.Renderer, 0));
        for (int i = 0; i < stamps; i++) f.Smear.OnSwitch(new Vector2(x, y), f.Renderer);

        Assert.Equal(counted, f.Smear.pixels_number);
        var copy = f.Smear.target_Sprite!;
        Assert.NotSame(f.Own.Texture, copy);
        Assert.Equal(alpha, f.Own.Texture.GetPixel32(x, y).A); // the area's own picture is never painted
        if (counted > 0)
        {
            var p = copy.GetPixel32(x, y);
            Assert.Equal((200, 120, 90, mode == SmearMode.Hide ? 0 : 255), (p.R, p.G, p.B, p.A));
        }
    }

    [Theory]
    [InlineData(20, true)]  // the next toe's picture is the same: its copy is painted into the spent one
    [InlineData(16, false)] // another size: a copy of its own
    public void The_next_area_paints_a_fresh_copy_of_its_own_picture_whatever_the_last_one_left(int nextSize, bool sameTexture)
    {
        using var f = new Fixture(SmearMode.Hide, 255, radius: 6);
        f.Smear.targetDegree = 0.1f;
        f.Smear.OnInit(f.Renderer, 0);
        var first = f.Smear.target_Sprite!;
        f.Smear.OnSwitch(new Vector2(10, 10), f.Renderer);
        Assert.True(f.Smear.if_Complete);
        f.Host.Step(2);
        Assert.Same(f.Own, f.Renderer.Sprite);

        var nextPicture = new Texture2D(nextSize, nextSize, "area");
        nextPicture.Fill(new Color32(10, 20, 30, 255));
        var next = f.Host.Runtime.CreateObject("Next").AddBehaviour<SpriteRenderer>(r => r.Sprite = new Sprite(nextPicture, name: f.Own.Name));
        Assert.True(f.Smear.OnInit(next, 0));

        var copy = f.Smear.target_Sprite!;
        Assert.Equal(sameTexture, ReferenceEquals(first, copy));
        Assert.Equal((nextSize, nextSize), (copy.Width, copy.Height));
        Assert.All(copy.GetPixels32(), p => Assert.Equal(new Color32(10, 20, 30, 255), p)); // nothing of the erasing before
        Assert.Same(copy, next.Sprite!.Texture);
        Assert.Same(f.Own, f.Renderer.Sprite); // the finished area keeps its own picture
        Assert.Equal(0, f.Smear.pixels_number);
    }

    [Theory]
    [InlineData(0, 400)]   // 0 counts every pixel of the picture
    [InlineData(120, 120)]
    public void The_paintable_count_is_the_areas_own_or_every_pixel(int operable, int count)
    {
        using var f = new Fixture(SmearMode.Hide, 255);
        f.Smear.OnInit(f.Renderer, operable);
        Assert.Equal(count, f.Smear.pixels_count);
        Assert.False(f.Smear.OnInit(null, operable));
    }

    [Theory]
    [InlineData(SmearMode.Hide, false)]
    [InlineData(SmearMode.Fill, true)]
    public void Reaching_the_share_gives_the_area_its_own_picture_back_shown_or_hidden_and_tells_a_frame_later(SmearMode mode, bool shown)
    {
        using var f = new Fixture(mode, mode == SmearMode.Hide ? (byte)255 : (byte)0, radius: 4);
        f.Smear.targetDegree = 0; // falls back to degreeOfCompletion, 0.5
        f.Smear.OnInit(f.Renderer, 100);
        f.Smear.OnSwitch(new Vector2(10, 10), f.Renderer); // 49 of 100
        Assert.False(f.Smear.if_Complete);
        f.Smear.OnSwitch(new Vector2(4, 4), f.Renderer);
        Assert.True(f.Smear.if_Complete);
        int painted = f.Smear.pixels_number;
        f.Smear.OnSwitch(new Vector2(15, 15), f.Renderer); // done: no more painting
        Assert.Equal(painted, f.Smear.pixels_number);
        Assert.Equal(0, f.Completions);

        f.Host.Step();

        Assert.Equal(1, f.Completions);
        Assert.Same(f.Own, f.Renderer.Sprite);
        Assert.Equal(shown, f.Renderer.Enabled);
    }

    [Fact]
    public void A_polish_point_counts_the_pixels_of_its_picture_that_show()
    {
        using var host = GameFixture.NewHost();
        var texture = new Texture2D(4, 3, "spot");
        texture.Fill(new Color32(0, 0, 0, 0));
        texture.SetPixel32(1, 1, new Color32(9, 9, 9, 1));
        texture.SetPixel32(3, 2, new Color32(9, 9, 9, 255));
        var obj = host.Runtime.CreateObject("Spot");
        obj.AddBehaviour<SpriteRenderer>(r => r.Sprite = new Sprite(texture));
        var point = obj.AddBehaviour<PolishPoint>();

        point.SetOperablePixels();

        Assert.Equal(2, point.operablePixels);
        Assert.Contains(host.Runtime.Log.Captured, e => e.Level == LogLevel.Warning && e.Message == "共计12个像素点");
        Assert.Contains(host.Runtime.Log.Captured, e => e.Level == LogLevel.Warning && e.Message == "可操作像素点为 - 2");
    }
}
