/*
 * Checks how UI rectangles turn anchors, pivot, size and offsets into world corners, and how
 * moving or reparenting a node feeds back into them. Each test builds a headless UIScene, hangs
 * rectangles under its canvas and compares corners in screen pixels. The default scene is 1080 x
 * 1920, where the scale is 1 and the canvas centre is (540, 960), so canvas units equal pixels.
 * GetWorldCorners runs bottom left, bottom right, top right, top left.
 */
using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Engine.Tests.UI;

public class UIRectLayoutTests
{
    /// <summary>
    /// Compares X and Y separately, each within the tolerance, and ignores Z.
    /// </summary>
    private static void Near(Vector2 expected, Vector3 actual, float tolerance = 0.01f)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance,
            $"expected ({expected.X}, {expected.Y}), got ({actual.X}, {actual.Y})");
    }

    /// <summary>
    /// The scales are 1, 4/3 and 2/3. The last screen has a different shape, so its canvas is 1560
    /// / (2/3) = 2340 high instead of 1920.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1440, 2560)]
    [InlineData(720, 1560)]
    public void Anchored_corner_and_stretched_panel_follow_the_screen(int width, int height)
    {
        using var ui = new UIScene(width, height);
        float s = width / 1080f; // the canvas matches the screen's width by default
        Assert.Equal(s, ui.Canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(1080, height / s), ui.Canvas.CanvasSize);

        // A 200 x 100 badge in the top-right corner, 20 in from the right and 30 down from the top.
        var badge = UIObjects.CreateRect(ui.Root, "Badge");
        badge.SetAnchored(new Vector2(200, 100), new Vector2(-20, -30), anchor: new Vector2(1, 1));
        var c = badge.GetWorldCorners();
        // The offset is measured to the badge's own top-right corner. At 1440 x 2560 that is (1440
        // - 26.67, 2560 - 40).
        Near(new Vector2(width - 20 * s, height - 30 * s), c[2]);
        // 220 is the width 200 plus the inset 20, and 130 is the height 100 plus the inset 30.
        Near(new Vector2(width - 220 * s, height - 130 * s), c[0]);

        // A panel filling the screen less margins: left 10, bottom 20, right 30, top 40.
        var panel = UIObjects.CreateRect(ui.Root, "Panel");
        panel.SetStretch(10, 20, 30, 40);
        c = panel.GetWorldCorners();
        Near(new Vector2(10 * s, 20 * s), c[0]);
        Near(new Vector2(width - 30 * s, height - 40 * s), c[2]);
        // Size is in canvas units, so it is not multiplied by the scale: 40 is left plus right, 60
        // is bottom plus top.
        Assert.Equal(new Vector2(1080 - 40, height / s - 60), panel.Size);
    }

    [Fact]
    public void Pivot_places_the_rectangle_about_the_anchored_point()
    {
        using var ui = new UIScene();
        var r = UIObjects.CreateRect(ui.Root, "R");
        r.SetCentered(new Vector2(100, 50));
        r.Pivot = new Vector2(0, 1);
        // The pivot stays at the anchored point (the canvas centre); the rectangle hangs right and down from it.
        Assert.Equal(new RectF(0, -50, 100, 50), r.Rect);
        // Top left lies on the pivot; bottom right is 100 further right and 50 lower.
        Near(new Vector2(540, 960), r.GetWorldCorners()[3]);
        Near(new Vector2(640, 910), r.GetWorldCorners()[1]);
    }

    [Fact]
    public void A_child_anchored_to_its_parents_top_moves_when_the_parent_grows()
    {
        using var ui = new UIScene();
        var parent = UIObjects.CreateRect(ui.Root, "Parent");
        parent.SetCentered(new Vector2(400, 400));
        var child = UIObjects.CreateRect(parent.Node, "Child");
        child.SetAnchored(new Vector2(50, 50), new Vector2(0, -10), anchor: new Vector2(0.5f, 1));
        // Taking half the child's width, 25, off its top-right corner gives the middle of its top
        // edge, 10 below the parent's top.
        Near(new Vector2(540, 960 + 200 - 10), child.GetWorldCorners()[2] - new Vector3(25, 0, 0));

        parent.SizeDelta = new Vector2(400, 600);
        // The parent grows by 200 about its centre, so its top edge, and the child with it, rises
        // by only 100.
        Near(new Vector2(540, 960 + 300 - 10), child.GetWorldCorners()[2] - new Vector3(25, 0, 0));
        Assert.Equal(new Vector2(0, -10), child.AnchoredPosition);

        // A stretched child takes the new size.
        var fill = UIObjects.CreateRect(parent.Node, "Fill");
        fill.SetStretch(5, 5, 5, 5);
        Assert.Equal(new Vector2(390, 590), fill.Size);
    }

    [Fact]
    public void Moving_the_node_from_outside_moves_the_anchored_position()
    {
        using var ui = new UIScene();
        var r = UIObjects.CreateRect(ui.Root, "R");
        r.SetCentered(new Vector2(100, 100), new Vector2(10, 20));
        // A tween or a drag moves the world position (screen pixels for an overlay).
        r.Node.Position = new Vector3(540 + 300, 960 - 100, 0);
        // The canvas centre (540, 960) is taken off the new position, leaving the offset from the
        // anchor.
        Assert.Equal(new Vector2(300, -100), r.AnchoredPosition);
        // The other direction: writing the anchored position must move the node.
        r.AnchoredPosition = new Vector2(0, 0);
        Near(new Vector2(540, 960), r.Node.Position);
    }

    [Fact]
    public void Reparenting_keeps_the_screen_position()
    {
        using var ui = new UIScene();
        var a = UIObjects.CreateRect(ui.Root, "A");
        a.SetAnchored(new Vector2(200, 200), new Vector2(100, 100), anchor: Vector2.Zero);
        var item = UIObjects.CreateRect(ui.Root, "Item");
        item.SetCentered(new Vector2(20, 20), new Vector2(-200, 300));
        // Taken before the parent changes: the item's centre is (340, 1260), so this corner is
        // (330, 1250).
        var before = item.GetWorldCorners()[0];
        item.Node.SetParent(a.Node, keepWorldPose: true);
        Near(new Vector2(before.X, before.Y), item.GetWorldCorners()[0]);
        // And it then follows its new parent.
        a.AnchoredPosition += new Vector2(50, 0);
        Near(new Vector2(before.X + 50, before.Y), item.GetWorldCorners()[0]);
    }

    [Fact]
    public void Offsets_are_the_corners_distances_from_the_anchors()
    {
        using var ui = new UIScene();
        var r = UIObjects.CreateRect(ui.Root, "R");
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.One;
        // With the anchors on opposite corners of the canvas, OffsetMin counts from the bottom
        // left and OffsetMax from the top right. Insets from the top right are therefore negative:
        // 1080 - 30 = 1050 and 1920 - 40 = 1880.
        r.OffsetMin = new Vector2(10, 20);
        r.OffsetMax = new Vector2(-30, -40);
        var c = r.GetWorldCorners();
        Near(new Vector2(10, 20), c[0]);
        Near(new Vector2(1050, 1880), c[2]);
    }
}
