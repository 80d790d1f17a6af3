/*
 * Tests which drawables a frame contains, in what order, and how camera and overlay passes are
 * arranged. Each test builds a RenderScene, steps the host so that the renderer builds a frame,
 * and reads passes or draw commands from Renderer.LastFrame. AddSprite names each texture after
 * its object, which lets RenderScene.DrawOrder identify sprites by name. Overlay and Broken plug
 * into the renderer as an extra pass source and as a drawable that throws. The last two tests
 * check that an unchanged scene reuses its passes and is rebuilt without allocating.
 */
using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Engine.Tests.Rendering;

public class SortingTests
{
    private static readonly Color32 Grey = new(128, 128, 128, 255);

    [Fact]
    public void Drawables_sort_by_layer_then_order_then_hierarchy()
    {
        using var scene = new RenderScene();
        scene.AddCamera();
        // Added in an order unlike the expected one. Order counts only within a layer: "tool" at
        // -5 still comes after "foot_high" at 3.
        scene.AddSprite("ui", Grey, Vector2.Zero, layer: "UI");
        scene.AddSprite("tool", Grey, Vector2.Zero, layer: "Tool", order: -5);
        scene.AddSprite("foot_high", Grey, Vector2.Zero, layer: "Foot", order: 3);
        // These three tie on layer and order, so the hierarchy decides: a child comes right after
        // its parent and before the parent's next sibling.
        var parent = scene.AddSprite("foot_a", Grey, Vector2.Zero, layer: "Foot", order: 1);
        scene.AddSprite("foot_a_child", Grey, Vector2.Zero, layer: "Foot", order: 1, parent: parent.Node);
        scene.AddSprite("foot_b", Grey, Vector2.Zero, layer: "Foot", order: 1);
        // An unknown layer name sorts as the default layer, so this one is drawn first in spite of
        // its order of 100.
        scene.AddSprite("default", Grey, Vector2.Zero, layer: "no such layer", order: 100);

        scene.Host.Step();

        var pass = Assert.Single(scene.Renderer.LastFrame.Passes);
        Assert.Equal(["default", "foot_a", "foot_a_child", "foot_b", "foot_high", "tool", "ui"], RenderScene.DrawOrder(pass));
    }

    [Fact]
    public void Hierarchy_order_follows_reparenting_and_sibling_moves()
    {
        using var scene = new RenderScene();
        scene.AddCamera();
        var a = scene.AddSprite("a", Grey, Vector2.Zero);
        var b = scene.AddSprite("b", Grey, Vector2.Zero);
        var c = scene.AddSprite("c", Grey, Vector2.Zero);
        scene.Host.Step();
        Assert.Equal(["a", "b", "c"], RenderScene.DrawOrder(scene.Renderer.LastFrame.Passes[0]));

        // Only the hierarchy changes here, with layers and orders still equal, so the next frame
        // has to notice the move by itself.
        a.Node.SetAsLastSibling();
        scene.Host.Step();
        Assert.Equal(["b", "c", "a"], RenderScene.DrawOrder(scene.Renderer.LastFrame.Passes[0]));

        // The holder is created last and so follows "a" among the roots. Its children keep the
        // order in which they were attached, c before b.
        var holder = scene.Runtime.CreateObject("holder");
        c.Node.SetParent(holder.Node);
        b.Node.SetParent(holder.Node);
        scene.Host.Step();
        Assert.Equal(["a", "c", "b"], RenderScene.DrawOrder(scene.Renderer.LastFrame.Passes[0]));

        // The tree is now a with child b, then holder with child c, which reads a, b, c from the
        // top down.
        b.Node.SetParent(a.Node); // from one parent to another, not only from the root
        scene.Host.Step();
        Assert.Equal(["a", "b", "c"], RenderScene.DrawOrder(scene.Renderer.LastFrame.Passes[0]));
    }

    [Fact]
    public void Hidden_disabled_clear_and_masked_out_things_are_not_drawn()
    {
        using var scene = new RenderScene();
        var camera = scene.AddCamera();
        // The mask has every bit set but bit 5, so only the sprite moved to layer 5 below is left
        // out by it.
        camera.CullingMask = ~(1 << 5);
        var hiddenParent = scene.Runtime.CreateObject("hidden parent");
        scene.AddSprite("under_hidden", Grey, Vector2.Zero, parent: hiddenParent.Node);
        // The child is not touched itself: it disappears because its parent is inactive, and
        // returns when the parent is activated again.
        hiddenParent.SetActive(false);
        scene.AddSprite("disabled", Grey, Vector2.Zero).Enabled = false;
        // With an alpha of 0 the sprite leaves no draw command at all, where it might have left an
        // invisible one.
        scene.AddSprite("clear", Grey, Vector2.Zero).Color = new Color(1, 1, 1, 0);
        scene.AddSprite("layer5", Grey, Vector2.Zero).SceneObject.Layer = 5;
        scene.AddSprite("shown", Grey, Vector2.Zero);
        scene.Host.Step();
        Assert.Equal(["shown"], RenderScene.DrawOrder(scene.Renderer.LastFrame.Passes[0]));

        hiddenParent.SetActive(true);
        scene.Host.Step();
        Assert.Equal(["under_hidden", "shown"], RenderScene.DrawOrder(scene.Renderer.LastFrame.Passes[0]));
    }

    /// <summary>
    /// Adds the same empty pass to each frame it is asked about. The pass name is what the test
    /// reads back, and the order decides its place among overlays.
    /// </summary>
    private sealed class Overlay(int order, string name) : IOverlayDrawSource
    {
        private readonly RenderPass _pass = new() { Name = name };
        public int OverlayOrder => order;
        public void AddPasses(FrameDrawData frame) => frame.Passes.Add(_pass);
    }

    [Fact]
    public void Passes_come_as_texture_cameras_then_screen_cameras_by_depth_then_overlays_by_order()
    {
        using var scene = new RenderScene();
        var front = scene.AddCamera("front");
        front.Depth = 2;
        var back = scene.AddCamera("back", background: Color.Blue);
        back.Depth = -1;
        var photo = scene.AddCamera("photo");
        // Depth 10 would put this camera last among those drawing to the screen, but having a
        // target texture places it before them all.
        photo.Depth = 10;
        photo.TargetTexture = new Texture2D(64, 64);
        // Registered with the higher order first, so that registration order alone would give the
        // wrong sequence.
        scene.Renderer.Register(new Overlay(5, "dialog"));
        scene.Renderer.Register(new Overlay(0, "canvas"));

        scene.Host.Step();

        var passes = scene.Renderer.LastFrame.Passes;
        Assert.Equal(["photo", "back", "front", "canvas", "dialog"], passes.Select(p => p.Name));
        Assert.Same(photo.TargetTexture, passes[0].Target);
        Assert.Equal(Color.Blue, passes[1].ClearColor);
    }

    /// <summary>
    /// Reports itself visible so that the renderer goes on to call Draw, which throws.
    /// </summary>
    private sealed class Broken : Behaviour, IWorldDrawable
    {
        public int SortingLayerIndex => 0;
        public int SortingOrder => 0;
        public bool IsVisible => true;
        public void Draw(DrawList list) => throw new InvalidOperationException("broken drawable");
    }

    [Fact]
    public void A_drawable_that_throws_is_logged_once_and_the_rest_still_draw()
    {
        using var scene = new RenderScene();
        scene.AddCamera();
        scene.Runtime.CreateObject("broken").AddBehaviour<Broken>();
        scene.AddSprite("fine", Grey, Vector2.Zero);
        // Three frames, because reporting the failure once per frame would leave three log entries
        // where one is expected.
        scene.Host.Step(3);
        Assert.Equal(["fine"], RenderScene.DrawOrder(scene.Renderer.LastFrame.Passes[0]));
        Assert.Single(scene.Runtime.Log.Captured, e => e.Message.Contains("broken drawable"));
    }

    [Fact]
    public void Steady_frames_reuse_the_same_pass_objects()
    {
        using var scene = new RenderScene();
        scene.AddCamera();
        scene.AddSprite("a", Grey, Vector2.Zero);
        scene.Host.Step();
        var pass = scene.Renderer.LastFrame.Passes[0];
        scene.Host.Step(5);
        Assert.Same(pass, scene.Renderer.LastFrame.Passes[0]);
        // One sprite is a quad of two triangles, which is 6 indices. If the reused pass were not
        // emptied between frames, six frames would have piled up 36.
        Assert.Equal(6, pass.Draws.Indices.Length);
    }

    [Fact]
    public void Building_a_steady_frame_allocates_nothing()
    {
        using var scene = new RenderScene();
        scene.AddCamera();
        var photo = scene.AddCamera("photo");
        photo.TargetTexture = new Texture2D(16, 16);
        // AddSprite makes a new texture for each sprite, so these 20 cannot share a draw command.
        for (int i = 0; i < 20; i++) scene.AddSprite($"s{i}", Grey, new Vector2(i, 0), layer: i % 2 == 0 ? "Foot" : "Default", order: -i);
        var line = scene.Runtime.CreateObject("line").AddBehaviour<LineRenderer>(l => l.Loop = true);
        line.SetPositions([Vector3.Zero, Vector3.UnitX, Vector3.UnitY]);
        var flap = scene.AddSprite("flap", Grey, Vector2.Zero);
        var bone = scene.Runtime.CreateObject("bone", flap.Node).Node;
        flap.SceneObject.AddBehaviour<SpriteSkin>().SetBones([bone]);
        var dust = scene.Runtime.CreateObject("dust").AddBehaviour<ParticleSystem>(p => { p.RateOverTime = 100; p.Sprite = flap.Sprite; });
        // Warm-up frames come before the count, so that reused buffers have grown and particles
        // exist by then.
        scene.Host.Step(30);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // RenderFrame is called directly, not through Host.Step, so only building the frame is
        // measured. The counter covers this thread alone.
        for (int i = 0; i < 10; i++) scene.Renderer.RenderFrame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Without live particles the zero above would say nothing about drawing them.
        Assert.True(dust.ParticleCount > 0);
        // The photo camera's pass comes first as it has a target texture, so index 1 below is the
        // main camera.
        Assert.Equal(2, scene.Renderer.LastFrame.Passes.Count);
        Assert.Equal(22, scene.Renderer.LastFrame.Passes[1].Draws.Commands.Count); // 20 squares, the line, and the flap with the dust (one texture, side by side)
    }
}
