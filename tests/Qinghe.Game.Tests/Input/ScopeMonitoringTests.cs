/*
 * Checks the two shapes of ScopeMonitoring, a rectangle given by four corners and a circle, both
 * of which count a point on their border as inside. The first tests build shapes from plain
 * numbers and need no runtime. The tests that build one from a node start a session with nothing
 * installed and step no frames, because the constructors read the node at once.
 */
using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game.Tests.Input;

public class ScopeMonitoringTests
{
    // A 4 x 2 box from (-2, -1) to (2, 1).
    private static readonly ScopeMonitoring.Rectangle Box = new(new(-2, 1), new(2, 1), new(-2, -1), new(2, -1));

    // The same idea turned 45°: a diamond with corners on the axes at distance 2.
    private static readonly ScopeMonitoring.Rectangle Diamond = new(new(-2, 0), new(0, 2), new(0, -2), new(2, 0));

    /// <summary>
    /// The corners are given as left top, right top, left bottom, right bottom. The border cases
    /// use numbers that a float holds exactly, so rounding cannot push them to either side.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(1.9f, 0.9f, true)]
    [InlineData(2f, 0f, true)]       // right edge
    [InlineData(0f, -1f, true)]      // bottom edge
    [InlineData(-2f, 1f, true)]      // corner
    [InlineData(2f, -1f, true)]      // corner
    [InlineData(2.01f, 0f, false)]
    [InlineData(-2.01f, 0f, false)]
    [InlineData(0f, 1.01f, false)]
    [InlineData(0f, -1.01f, false)]
    [InlineData(3f, 3f, false)]
    public void An_axis_aligned_rectangle_counts_its_edges_and_corners_as_inside(float x, float y, bool inside) =>
        Assert.Equal(inside, Box.IsPointInRectangle(new Vector2(x, y)));

    /// <summary>
    /// A point is inside this diamond when |x| + |y| is at most 2: (1, 1) gives 2 and is on the
    /// edge, (1.1, 1.1) gives 2.2 and is out, (-1.5, 0.4) gives 1.9 and is in. A test by smallest
    /// and largest x and y would accept all of them.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0.9f, 0.9f, true)]
    [InlineData(1f, 1f, true)]       // on the edge between two corners
    [InlineData(0f, 2f, true)]       // corner
    [InlineData(1.1f, 1.1f, false)]  // inside the bounding box, outside the diamond
    [InlineData(1.9f, -1.9f, false)]
    [InlineData(-1.5f, 0.4f, true)]
    public void A_rotated_rectangle_is_tested_by_its_own_edges(float x, float y, bool inside) =>
        Assert.Equal(inside, Diamond.IsPointInRectangle(new Vector2(x, y)));

    /// <summary>
    /// Only the sign is compared, so the size of the product is left open. The point (5, 0) lies
    /// beyond the second point (1, 0) and still gives 0, because the line has no ends.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 1)]   // left of the line going right
    [InlineData(1f, 0f, 0f, -1f, -1)]
    [InlineData(1f, 0f, 5f, 0f, 0)]   // on the line
    public void GetCross_tells_the_side_of_a_line(float x2, float y2, float px, float py, int sign) =>
        Assert.Equal(sign, Math.Sign(ScopeMonitoring.Rectangle.GetCross(Vector2.Zero, new Vector2(x2, y2), new Vector2(px, py))));

    [Fact]
    public void A_rectangle_from_a_node_takes_the_sprite_drawing_size_without_the_node_scale()
    {
        using var host = GameSession.Start(new GameSessionOptions { Assets = false, Install = SessionInstall.Nothing });
        var root = host.Runtime.CreateObject("target");
        root.Node.Position = new Vector3(3, 4, 0);
        // With the scale counted the rectangle would be 10 x 5; the corners below show that it is
        // not.
        root.Node.LocalScale = new Vector3(5, 5, 1);
        // The renderer sits on a child, so the constructor has to look below the node it is given.
        var child = host.Runtime.CreateObject("picture", root.Node);
        var texture = new Texture2D(200, 100, "box");
        child.AddBehaviour<SpriteRenderer>(r => r.Sprite = new Sprite(texture, pixelsPerUnit: 100));

        var rect = new ScopeMonitoring.Rectangle(root.Node, out bool ok);

        Assert.True(ok);
        // 200 x 100 pixels at 100 per unit make 2 x 1 units. Half of that on each side of (3, 4)
        // gives x from 2 to 4 and y from 3.5 to 4.5.
        Assert.Equal(new Vector2(2, 4.5f), rect.left_top_point);
        Assert.Equal(new Vector2(4, 4.5f), rect.right_top_point);
        Assert.Equal(new Vector2(2, 3.5f), rect.left_bottom_point);
        Assert.Equal(new Vector2(4, 3.5f), rect.right_bottom_point);
        Assert.True(rect.IsPointInRectangle(new Vector2(4, 3.5f)));
        // This point is half a unit past the right edge, but would be inside if the scale of 5
        // were applied.
        Assert.False(rect.IsPointInRectangle(new Vector2(4.5f, 4)));
    }

    [Fact]
    public void A_rectangle_from_a_node_without_a_sprite_renderer_reports_failure_and_stays_zero()
    {
        using var host = GameSession.Start(new GameSessionOptions { Assets = false, Install = SessionInstall.Nothing });
        var empty = host.Runtime.CreateObject("empty");
        empty.Node.Position = new Vector3(3, 4, 0);

        var rect = new ScopeMonitoring.Rectangle(empty.Node, out bool ok);

        // The node stands at (3, 4), so the zero corners show that its position is not used on
        // failure. Callers have to look at ok, since the rectangle itself raises no error.
        Assert.False(ok);
        Assert.Equal(Vector2.Zero, rect.left_top_point);
        Assert.Equal(Vector2.Zero, rect.right_bottom_point);
    }

    /// <summary>
    /// The circle has its centre at (1, 1) and radius 2. The point (2.5, 2.5) is about 2.12 away
    /// and so outside, although both its coordinates are within 2 of the centre.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(3f, 1f, true)]        // exactly on the rim
    [InlineData(1f, -1f, true)]       // exactly on the rim
    [InlineData(3.001f, 1f, false)]
    [InlineData(2.5f, 2.5f, false)]
    public void A_circle_counts_its_rim_as_inside(float x, float y, bool inside) =>
        Assert.Equal(inside, new ScopeMonitoring.Circular(new Vector2(1, 1), 2).IsPointInCircular(new Vector2(x, y)));

    [Fact]
    public void A_circle_from_a_node_keeps_the_centre_it_had_when_made_and_walks_its_rim_in_radians()
    {
        using var host = GameSession.Start(new GameSessionOptions { Assets = false, Install = SessionInstall.Nothing });
        var node = host.Runtime.CreateObject("centre").Node;
        node.Position = new Vector3(1, 2, 7);

        var circle = new ScopeMonitoring.Circular(node, 3);
        // Moved after the circle was made, to show that the circle does not track the node. The z
        // of 7 is dropped from the centre as well.
        node.Position = new Vector3(50, 50, 0);

        Assert.Equal(new Vector2(1, 2), circle.center_point);
        Assert.Equal(new Vector2(4, 2), circle.Eval(0));
        var top = circle.Eval(MathF.PI / 2);
        // A quarter turn leads to (1, 2 + 3). Four decimals are compared because MathF.PI / 2 is
        // rounded, so its cosine is not exactly 0.
        Assert.Equal(1f, top.X, 4);
        Assert.Equal(5f, top.Y, 4);
    }
}
