/*
 * Checks how a camera maps between world units and screen pixels, how its viewport and target
 * change that mapping, and how cameras are looked up. Each test builds its own RenderScene and
 * compares the camera's answers with values worked out by hand for a 1080 x 1920 screen. Nothing
 * is rendered: the tests read the mappings from the camera itself, so a changed Rect or
 * TargetTexture must show in the next call.
 */
using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Engine.Tests.Rendering;

public class CameraTests
{
    // A camera of size 17.7 at (0, 0) on the 1080 x 1920 screen shows 17.7 * 1080 / 1920 = 9.95625 units either side.
    [Theory]
    [InlineData(0f, 0f, 540f, 960f)]
    [InlineData(0f, 17.7f, 540f, 1920f)]
    [InlineData(-9.95625f, -17.7f, 0f, 0f)]
    [InlineData(4.978125f, 8.85f, 810f, 1440f)]
    public void World_and_screen_points_map_both_ways_with_the_origin_bottom_left(float wx, float wy, float sx, float sy)
    {
        using var scene = new RenderScene();
        var camera = scene.AddCamera();
        var screen = camera.WorldToScreenPoint(new Vector3(wx, wy, 0));
        Assert.Equal(sx, screen.X, 2);
        Assert.Equal(sy, screen.Y, 2);
        Assert.Equal(10f, screen.Z, 3); // the camera stands 10 units in front

        var world = camera.ScreenToWorldPoint(new Vector3(sx, sy, 10));
        Assert.Equal(wx, world.X, 3);
        Assert.Equal(wy, world.Y, 3);
        Assert.Equal(0f, world.Z, 3);
    }

    [Fact]
    public void A_moved_zoomed_turned_camera_keeps_its_mappings_inverse()
    {
        using var scene = new RenderScene();
        var camera = scene.AddCamera(size: 5f, x: 3, y: -2);
        // Turn, shift and zoom are combined so that a mapping applying them in the wrong order
        // cannot pass the round trip.
        camera.Node.LocalEulerAngles = new Vector3(0, 0, 30);
        var p = new Vector3(4.5f, -1.25f, 0);
        var s = camera.WorldToScreenPoint(p);
        var back = camera.ScreenToWorldPoint(s);
        Assert.Equal(p.X, back.X, 3);
        Assert.Equal(p.Y, back.Y, 3);
        // The camera's centre is the middle of the screen whatever its turn.
        var centre = camera.WorldToScreenPoint(new Vector3(3, -2, 0));
        Assert.Equal(540f, centre.X, 2);
        Assert.Equal(960f, centre.Y, 2);
    }

    [Fact]
    public void Viewport_rect_and_target_texture_set_the_pixel_space_and_aspect()
    {
        using var scene = new RenderScene();
        var camera = scene.AddCamera(size: 1f);
        camera.Rect = new RectF(0.5f, 0f, 0.5f, 0.5f);
        Assert.Equal(new RectF(540, 0, 540, 960), camera.PixelRect);
        // The half-size viewport is 540 x 960, so the view reaches 540 / 960 = 0.5625 units either
        // side; its left edge lands on pixel 540 of the full screen, not on 0.
        Assert.Equal(540f, camera.WorldToScreenPoint(new Vector3(-0.5625f, -1f, 0)).X, 2);
        Assert.Equal(0.5625f, camera.Aspect, 4);

        camera.Rect = new RectF(0, 0, 1, 1);
        camera.TargetTexture = new Texture2D(512, 512);
        Assert.Equal(1f, camera.Aspect);
        // With size 1 and a square target the view spans -1 to 1 both ways, so (1, 1) is the top
        // right corner, at the texture's full 512 pixels.
        var s = camera.WorldToScreenPoint(new Vector3(1f, 1f, 0));
        Assert.Equal(512f, s.X, 2);
        Assert.Equal(512f, s.Y, 2);
    }

    [Fact]
    public void Main_is_the_tagged_camera_and_all_cameras_come_by_depth()
    {
        using var scene = new RenderScene();
        var main = scene.AddCamera("Main");
        main.Depth = 5;
        var other = scene.AddCamera("Other");
        other.SceneObject.Tag = "Untagged";
        other.Depth = -1;
        Assert.Same(main, Camera.MainOf(scene.Runtime));
        // Lowest depth comes first: -1 before 5, although the other camera was added later.
        Assert.Equal(new[] { other, main }, Camera.AllOf(scene.Runtime));

        main.SceneObject.SetActive(false);
        Assert.Same(other, Camera.MainOf(scene.Runtime)); // no tagged camera left: the first screen camera
        Assert.Equal(new[] { other }, Camera.AllOf(scene.Runtime));
    }
}
