/*
 * Covers three visual helpers: the dashed outline round a work area, the vertical colour gradient
 * on UI meshes and the animator that drives particles by real time. DrawDashedLine keeps one child
 * line and refills it for each new outline, while its texture offset advances per frame to make
 * the dashes crawl. XGradient recolours mesh vertices by height and takes colour and alpha from
 * tween behaviours on the same object.
 */
using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Game.Tests;

public class DrawingAidsTests
{
    /// <summary>
    /// The tool stands off the origin on purpose: the corners expected later carry no (3, 1) shift,
    /// so the outline's points do not move with their parent.
    /// </summary>
    private static DrawDashedLine Outliner(PropScene scene)
    {
        var tool = scene.Runtime.CreateObject("Tool");
        tool.Layer = GameLayers.Tool;
        tool.Node.Position = new Vector3(3, 1, 0);
        return tool.AddBehaviour<DrawDashedLine>();
    }

    [Fact]
    public void An_outline_is_one_closed_line_reused_with_its_corners_pushed_out_by_0_2()
    {
        using var scene = new PropScene(6f);
        var outline = Outliner(scene);
        scene.Host.Step();
        outline.SetLine(new Vector2(-2, 2), new Vector2(2, 2), new Vector2(2, -2), new Vector2(-2, -2));
        var line = outline.line!;
        var renderer = outline.m_line!;
        Assert.True(renderer.Loop);
        Assert.Equal(LineTextureMode.Tile, renderer.TextureMode);
        Assert.Equal(("Tool", 0, 0.3f, 0.3f), (renderer.SortingLayerName, renderer.SortingOrder, renderer.StartWidth, renderer.EndWidth));
        Assert.Same(outline.Node, line.Node.Parent);
        // A corner moves 0.2 on both axes away from the middle, so (-2, 2) becomes (-2.2, 2.2).
        // Loop closes the line, which is why four points are enough.
        Assert.Equal(new Vector3[] { new(-2.2f, 2.2f, 0), new(2.2f, 2.2f, 0), new(2.2f, -2.2f, 0), new(-2.2f, -2.2f, 0) },
            Enumerable.Range(0, renderer.PositionCount).Select(renderer.GetPosition));
        var picture = scene.Picture("dashed_outline");

        outline.SetHide();
        Assert.False(line.ActiveSelf);
        // Three points after four show that the count shrinks with the new outline, leaving no
        // stale corner, and that drawing shows the hidden line again.
        outline.OnDraw([new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 1, 0)]);
        Assert.Same(line, outline.line);
        Assert.Same(renderer, outline.m_line);
        Assert.Single(line.GetBehaviours<LineRenderer>());
        Assert.True(line.ActiveSelf);
        Assert.Equal(3, renderer.PositionCount);

        // The outline shows on the foot's camera: some dash lies on the top edge.
        var top = scene.ScreenOf(new Vector3(-1, 2.2f, 0));
        // A single sample could fall into the gap between two dashes, so 40 pixels along the top
        // edge are searched. The picture was taken before the line was hidden.
        bool dashOnTop = Enumerable.Range(0, 40).Any(dx => picture.GetPixel32((int)top.X + dx, (int)top.Y) != GameScenes.RoomMint.ToColor32());
        Assert.True(dashOnTop);
    }

    [Fact]
    public void The_dashes_crawl_one_step_a_frame_and_start_over_when_enabled()
    {
        using var scene = new PropScene();
        var outline = Outliner(scene);
        outline.SetLine(new Vector2(-1, 1), new Vector2(1, 1), new Vector2(1, -1), new Vector2(-1, -1));
        var material = outline._material!;
        scene.Host.Step(10);
        // Ten frames at 0.05 each give 0.5. The material is one step behind at 0.45, as it holds
        // the value from before the last advance.
        Assert.Equal(0.5f, outline.offset.X, 3);
        Assert.Equal(0.45f, material.MainTextureOffset.X, 3);

        // The offset wraps to 0 here instead of growing on, where a float would lose the small
        // steps.
        outline.offset = new Vector2(10000, 0);
        scene.Host.Step();
        Assert.Equal(0f, outline.offset.X);
        outline.Enabled = false;
        outline.offset = new Vector2(3, 0);
        outline.Enabled = true;
        Assert.Equal(Vector2.Zero, outline.offset);
    }

    /// <summary>
    /// Gives the gradient a colour and an alpha to read through the two tween interfaces. It is
    /// added only for the last mesh, so the earlier ones show the gradient's own colours.
    /// </summary>
    private sealed class Fade : Behaviour, IAlphaTween, IColorTween
    {
        public float CurrentAlpha { get; set; } = 1;
        public Color CurrentColor { get; set; } = Color.White;
    }

    [Fact]
    public void A_gradient_runs_bottom_to_top_and_a_flat_element_is_coloured_without_dividing_by_zero()
    {
        var gradient = new XGradient { topColor = new Color32(255, 0, 0, 255), bottomColor = new Color32(0, 0, 255, 255) };
        using var scene = new PropScene();
        scene.Runtime.CreateObject("Label").AddBehaviour(gradient);
        scene.Host.Step();

        var mesh = new UIMesh();
        mesh.AddQuad(new RectF(0, 0, 100, 50), new RectF(0, 0, 1, 1), Color.White);
        gradient.ModifyMesh(mesh);
        // Vertex 0 lies on the quad's bottom edge and vertex 2 on its top edge.
        Assert.Equal(Color.Blue, mesh.Vertices[0].Color);
        Assert.Equal(Color.Red, mesh.Vertices[2].Color);

        var flat = new UIMesh();
        // With zero height, a vertex's share of the way up would be 0/0, which is NaN; the top
        // colour is used instead.
        flat.AddQuad(new RectF(0, 10, 100, 0), new RectF(0, 0, 1, 1), Color.White);
        gradient.ModifyMesh(flat);
        foreach (var v in flat.Vertices)
        {
            Assert.False(float.IsNaN(v.Color.R) || float.IsNaN(v.Color.A));
            Assert.Equal(Color.Red, v.Color);
        }

        var fade = gradient.SceneObject.AddBehaviour<Fade>();
        fade.CurrentColor = Color.Green;
        fade.CurrentAlpha = 0.5f;
        var faded = new UIMesh();
        faded.AddQuad(new RectF(0, 0, 100, 50), new RectF(0, 0, 1, 1), Color.White);
        gradient.ModifyMesh(faded);
        // The tween's colour replaces the top colour only, while its alpha reaches both ends: 0.5
        // × 255 rounds to 128.
        Assert.Equal(new Color32(0, 255, 0, 128), faded.Vertices[2].Color.ToColor32());
        Assert.Equal(new Color32(0, 0, 255, 128), faded.Vertices[0].Color.ToColor32());
    }

    [Fact]
    public void Particles_keep_moving_while_the_game_time_is_stopped()
    {
        using var scene = new PropScene();
        var obj = scene.Runtime.CreateObject("Sparkle");
        // A lifetime of 5 s outlasts the run, so no particle expires and the count reflects
        // emission alone.
        var particles = obj.AddBehaviour<ParticleSystem>(p => { p.RateOverTime = 30; p.StartLifetime = 5; });
        var animator = obj.AddBehaviour<ParticaleAnimator>();
        scene.Host.Step();
        scene.Runtime.Clock.TimeScale = 0;
        scene.Host.Step(30);
        Assert.InRange(particles.ParticleCount, 10, 20); // about 0.5 s of emission at 30 a second
        Assert.Equal(scene.Runtime.Clock.RealTimeSinceStartup, animator.lastTime, 6);
        Assert.Same(particles, animator.particle);
    }
}
