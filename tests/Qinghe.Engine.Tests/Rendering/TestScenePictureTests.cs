/*
 * Composes a foot drawn from SVG, a flap bent by bones, a dashed outline and a particle burst in
 * one headless scene, then reads single pixels of the result. The objects are set up first, the
 * host then steps twenty frames so that the burst goes off, and only then is the screen rendered.
 * Probe points are given in world units and turned into pixels by the scene's main camera.
 */
using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Engine.Tests.Rendering;

/// <summary>One scene with every kind of drawable, composed as the window would show it. Set QINGHE_RENDER_DUMP
/// to a folder to get the picture as a PNG.</summary>
public class TestScenePictureTests
{
    private const string Foot = """
        <svg xmlns="http://www.w3.org/2000/svg" width="600" height="1200" viewBox="0 0 60 120">
          <defs><linearGradient id="g" x1="0" y1="0" x2="1" y2="0"><stop offset="0" stop-color="#f6d6c6"/><stop offset="1" stop-color="#e8b8a4"/></linearGradient></defs>
          <ellipse cx="30" cy="62" rx="26" ry="55" fill="url(#g)" stroke="#b07a66" stroke-width="2"/>
        </svg>
        """;

    [Fact]
    public void Sprites_svg_art_lines_bent_flaps_and_particles_compose_into_one_picture()
    {
        using var scene = new RenderScene();
        scene.AddCamera(background: Color.FromHex("#e8f4ef"));

        // The SVG is 600 x 1200 pixels; at 100 pixels per unit that makes a foot 12 units tall,
        // which is why the height check at the end asks for more than 11.9.
        var foot = scene.Runtime.CreateObject("foot").AddBehaviour<SpriteRenderer>(r =>
        {
            r.Sprite = new Sprite(SvgRaster.Rasterize(Foot, null, "foot"));
            r.SortingLayerName = "Foot";
        });

        // Order 5 lifts the flap over the foot within the same layer. Its probe at (-1.5, -4) also
        // lies inside the foot's ellipse, so finding the flap's colour there checks the order too.
        var flap = scene.AddSprite("flap", new Color32(250, 240, 200, 255), new Vector2(0, -4), units: 1, layer: "Foot", order: 5);
        flap.DrawSize = new Vector2(4, 0.8f);
        var b0 = scene.Runtime.CreateObject("b0", flap.Node).Node; b0.LocalPosition = new Vector3(-2, 0, 0);
        var b1 = scene.Runtime.CreateObject("b1", b0).Node; b1.LocalPosition = new Vector3(1.5f, 0, 0);
        var b2 = scene.Runtime.CreateObject("b2", b1).Node; b2.LocalPosition = new Vector3(1.5f, 0, 0);
        // The bones are bound while the chain is still straight, at x = -2, -0.5 and 1 along the
        // flap, and turned only afterwards. The probe at x = -1.5 sits between b0 and b1, where no
        // turned bone should move it.
        flap.SceneObject.AddBehaviour<SpriteSkin>().SetBones([b0, b1, b2]);
        b1.RotateZ(25);
        b2.RotateZ(35);

        var line = scene.Runtime.CreateObject("outline").AddBehaviour<LineRenderer>(l =>
        {
            l.Material = new Material(Material.MakeDashTexture(4, 4, new Color32(35, 66, 60, 255)));
            l.TextureMode = LineTextureMode.Tile;
            l.Loop = true;
            l.Width = 0.3f;
            l.SortingLayerName = "Tool";
        });
        line.SetPositions([new Vector3(-4, 8, 0), new Vector3(4, 8, 0), new Vector3(4, 2, 0), new Vector3(-4, 2, 0)]);

        var dust = scene.Runtime.CreateObject("dust");
        dust.Node.Position = new Vector3(0, 12, 0);
        var ps = dust.AddBehaviour<ParticleSystem>(p =>
        {
            // With no steady rate, the 40 flakes of the burst at time 0 are the sole source of
            // particles. Their lifetime of 3 seconds has to outlast the frames stepped below, or
            // the count would be back to zero.
            p.Sprite = new Sprite(RenderScene.Solid(new Color32(200, 160, 120, 255), 4, 4, "flake"));
            p.RateOverTime = 0; p.Bursts.Add(new ParticleBurst(0, 40)); p.Loop = false;
            p.Spread = 360; p.StartSpeed = new MinMax(1, 4); p.Gravity = new Vector2(0, -3); p.StartSize = 0.4f;
            p.StartLifetime = 3; p.SortingLayerName = "Tool";
        });

        scene.Host.Step(20);
        var screen = scene.RenderScreen();
        if (Environment.GetEnvironmentVariable("QINGHE_RENDER_DUMP") is { } dump) screen.SavePng(Path.Combine(dump, "test_scene.png"));

        var camera = Camera.MainOf(scene.Runtime)!;
        // The cast drops the fraction, so a world point reads the pixel it falls in.
        Color32 At(float x, float y) { var s = camera.WorldToScreenPoint(new Vector3(x, y, 0)); return screen.GetPixel32((int)s.X, (int)s.Y); }
        ColorAssert.Near(new Color32(232, 244, 239, 255), At(-9, -15));      // the room's mint
        Assert.True(At(0, 0).R > 220 && At(0, 0).G > 180);                 // the foot's skin
        Assert.Equal(new Color32(250, 240, 200, 255), At(-1.5f, -4));       // the flap's unbent root
        Assert.True(ps.ParticleCount > 0);
        Assert.True(foot.Bounds.Height > 11.9f);
    }
}
