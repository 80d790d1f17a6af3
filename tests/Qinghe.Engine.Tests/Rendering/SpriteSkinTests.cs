/*
 * Tests a sprite that bends with a chain of bone nodes through SpriteSkin. Flap builds the shared
 * model and hands the bones over unturned, the pose in which the picture is flat. The tests then
 * turn, move or destroy bones and look at the renderer's Bounds, at rendered pixels or at the
 * number of indices drawn.
 */
using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Engine.Tests.Rendering;

public class SpriteSkinTests
{
    /// <summary>A 4 x 1 flap centred at the origin with a chain of two bones: one at its left end, one at its middle.</summary>
    private static (SpriteRenderer Flap, SpriteSkin Skin, Node Root, Node Mid) Flap(RenderScene scene)
    {
        var flap = scene.AddSprite("flap", new Color32(240, 230, 200, 255), Vector2.Zero, units: 1);
        flap.DrawSize = new Vector2(4, 1);
        var root = scene.Runtime.CreateObject("bone0", flap.Node).Node;
        root.LocalPosition = new Vector3(-2, 0, 0);
        var mid = scene.Runtime.CreateObject("bone1", root).Node;
        // Relative to the first bone, so it sits at -2 + 2 = 0, the middle of the flap.
        mid.LocalPosition = new Vector3(2, 0, 0);
        var skin = flap.SceneObject.AddBehaviour<SpriteSkin>();
        skin.SetBones([root, mid]);
        return (flap, skin, root, mid);
    }

    [Fact]
    public void Unturned_bones_leave_the_picture_flat()
    {
        using var scene = new RenderScene();
        var (flap, _, _, _) = Flap(scene);
        var b = flap.Bounds;
        Assert.Equal(-2f, b.X, 3);
        Assert.Equal(-0.5f, b.Y, 3);
        Assert.Equal(4f, b.Width, 3);
        Assert.Equal(1f, b.Height, 3);
    }

    [Fact]
    public void Turning_a_bone_bends_the_part_of_the_picture_beyond_it()
    {
        using var scene = new RenderScene();
        scene.AddCamera(size: 4, background: Color.Black);
        var (flap, _, _, mid) = Flap(scene);
        var probe = new Vector3(0.1f, 1.6f, 0); // above the middle: empty while flat
        var camera = Camera.MainOf(scene.Runtime)!;

        var flat = scene.RenderScreen();
        // RenderScreen sets the input's screen size, so the point is converted after it, for the
        // same screen as the pixels.
        var p = camera.WorldToScreenPoint(probe);
        Assert.Equal(new Color32(0, 0, 0, 255), flat.GetPixel32((int)p.X, (int)p.Y));

        // A quarter turn carries the right half from x 0 to 2 and y -0.5 to 0.5 over to about x
        // -0.5 to 0.5 and y 0 to 2. The probe at (0.1, 1.6) then lies inside it.
        mid.LocalEulerAngles = new Vector3(0, 0, 90); // the right half turns up about the middle
        var bent = scene.RenderScreen();
        Assert.Equal(new Color32(240, 230, 200, 255), bent.GetPixel32((int)p.X, (int)p.Y));
        var b = flap.Bounds;
        // The limits are loose: a rigid turn would give a top of 2 and a right edge of 0.5, and
        // the bend at the joint may differ a little.
        Assert.True(b.YMax > 1.6f && b.XMax < 0.9f, $"bent bounds {b}");
        // The left half stays where it was.
        var left = camera.WorldToScreenPoint(new Vector3(-1.5f, 0, 0));
        Assert.Equal(new Color32(240, 230, 200, 255), bent.GetPixel32((int)left.X, (int)left.Y));
    }

    [Fact]
    public void The_bent_picture_moves_with_its_bones_when_the_flap_drops()
    {
        using var scene = new RenderScene();
        var (flap, _, root, _) = Flap(scene);
        root.RotateZ(30);
        // No frame is stepped between the two readings, so Bounds has to follow the nodes at once.
        var before = flap.Bounds;
        flap.Node.Position = new Vector3(0, -10, 0);
        var after = flap.Bounds;
        Assert.Equal(before.Y - 10, after.Y, 3);
        Assert.Equal(before.Height, after.Height, 3);
    }

    [Fact]
    public void A_skin_without_bones_or_with_destroyed_bones_draws_the_sprite_flat()
    {
        using var scene = new RenderScene();
        scene.AddCamera();
        var (flap, skin, root, mid) = Flap(scene);
        mid.LocalEulerAngles = new Vector3(0, 0, 90);
        scene.Runtime.DestroyNow(root.SceneObject);
        scene.Host.Step();
        Assert.Equal(-0.5f, flap.Bounds.Y, 3);
        // Six indices are the two triangles of one plain quad, so the sprite is still drawn, but
        // not as a bent mesh.
        Assert.Equal(6, scene.Renderer.LastFrame.Passes[0].Draws.Indices.Length);

        // An empty list is accepted and gives the same plain quad.
        skin.SetBones([]);
        scene.Host.Step();
        Assert.Equal(6, scene.Renderer.LastFrame.Passes[0].Draws.Indices.Length);
    }
}
