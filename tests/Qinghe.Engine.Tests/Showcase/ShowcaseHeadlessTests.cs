using System.Numerics;
using Qinghe.Showcase;

namespace Qinghe.Engine.Tests.Showcase;

/// <summary>The showcase scene drawn headless: every probe's colour, the labels' ink, and the rows the
/// painted texture hands to a host each frame.</summary>
public sealed class ShowcaseHeadlessTests(ShowcaseHeadlessFixture fixture) : IClassFixture<ShowcaseHeadlessFixture>
{
    public static TheoryData<string> Probes => new(ShowcaseProbes.All.Select(p => p.Name));

    [Theory]
    [MemberData(nameof(Probes))]
    public void The_picture_has_the_expected_colour_at(string probe)
    {
        var p = ShowcaseProbes.Named(probe);
        var got = fixture.At(p.Virtual);
        var e = p.Expected;
        bool near = Math.Abs(got.R - e.R) <= p.Tolerance && Math.Abs(got.G - e.G) <= p.Tolerance && Math.Abs(got.B - e.B) <= p.Tolerance;
        Assert.True(near, $"{probe} at virtual ({p.Virtual.X}, {p.Virtual.Y}): expected {e}, got {got}");
        Assert.Equal(255, got.A);
    }

    [Fact]
    public void The_moving_parts_are_half_way_at_the_checked_frame()
    {
        // The premise of the tween and animator probes, read from the scene itself.
        var s = fixture.Scene;
        Assert.Equal(ShowcaseScene.Frames, fixture.Host.Frame);
        var tweenAt = Vector2.Lerp(ShowcaseScene.TweenFrom, ShowcaseScene.TweenTo, 0.5f);
        Assert.True(Vector3.Distance(new Vector3(tweenAt, 0), s.TweenSprite.Node.Position) < 1e-3f, $"tween at {s.TweenSprite.Node.Position}");
        Assert.True(s.Tween.IsActive);
        Assert.Equal("FadeDown", s.Animator.CurrentStateName);
        Assert.InRange(s.Animator.NormalizedTime, 0.499f, 0.501f);
        Assert.InRange(s.Glow.Color.A, 0.499f, 0.501f);
        Assert.True(Vector3.Distance(new Vector3(ShowcaseScene.GlowTravel * 0.5f, 0), s.Glow.Node.LocalPosition) < 1e-3f, $"glow at {s.Glow.Node.LocalPosition}");
    }

    [ShowcaseFontFact]
    public void Each_label_puts_dark_ink_centred_in_its_rectangle()
    {
        foreach (var (name, rect, fontSize) in new[] { ("Chinese", ShowcaseScene.ChineseLabel, 120f), ("Latin", ShowcaseScene.LatinLabel, 80f) })
        {
            var ink = ShowcaseInk.Box(fixture.Screen, rect);
            Assert.True(ink.Count > 500, $"the {name} label drew {ink.Count} dark pixels");
            // Centred text: the ink's middle sits on the rectangle's, give or take a glyph's side bearing.
            Assert.InRange(ink.CentreX, rect.Center.X - 20, rect.Center.X + 20);
            Assert.InRange(ink.CentreY, rect.Center.Y - 0.25f * fontSize, rect.Center.Y + 0.25f * fontSize);
            // Capitals and Chinese characters stand over half an em tall.
            Assert.True(ink.Height > 0.55f * fontSize, $"the {name} label's ink is {ink.Height} pixels tall at an em of {fontSize}");
        }
    }

    [Fact]
    public void The_painted_texture_hands_a_host_only_the_rows_painted_each_frame()
    {
        using var host = new HeadlessHost(new RuntimeOptions { Seed = 7, LogToFile = false });
        var scene = ShowcaseScene.Build(host.Runtime);
        var uploader = new TextureUploader();
        var regions = new List<RectInt>();
        for (int frame = 1; frame <= ShowcaseScene.Frames; frame++)
        {
            host.Step();
            Assert.True(uploader.TryPrepareDirty(scene.Painted, out var upload), $"frame {frame} changed nothing");
            regions.Add(upload.Region);
        }
        // The first upload is the whole texture; after it each frame's band alone.
        Assert.Equal(new RectInt(0, 0, ShowcaseScene.PaintWidth, ShowcaseScene.PaintHeight), regions[0]);
        for (int frame = 2; frame <= ShowcaseScene.Frames; frame++)
        {
            var (first, rows) = scene.Painter.BandOf(frame);
            Assert.Equal(new RectInt(0, first, ShowcaseScene.PaintWidth, rows), regions[frame - 1]);
        }
    }
}
