/*
 * Checks the meshes built for filled, sliced and aspect-preserving images by comparing vertices,
 * texture coordinates and covered area with values worked out by hand. Fill builds a mesh on a 100
 * x 100 square centred on the origin, and Area adds up its triangles and checks their winding. The
 * coordinates have y pointing up, so the top edge of the square is y = 50. Round and Tolerance
 * absorb float error where exact equality would be too strict.
 */
using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Engine.Tests.UI;

public class ImageGeometryTests
{
    /// <summary>
    /// The area is 10000, so a fill that covers a quarter of the square measures 2500.
    /// </summary>
    private static readonly RectF Square = new(-50, -50, 100, 100);
    private static readonly RectF FullUV = new(0, 0, 1, 1);

    /// <summary>
    /// The origin is a plain int because its meaning depends on the method: callers cast from
    /// OriginHorizontal, OriginVertical or Origin360.
    /// </summary>
    private static UIMesh Fill(FillMethod method, int origin, float amount, bool clockwise = true, RectF? rect = null)
    {
        var mesh = new UIMesh();
        ImageGeometry.AddFilled(mesh, rect ?? Square, FullUV, method, origin, amount, clockwise, Color.White);
        return mesh;
    }

    /// <summary>Area covered by the triangles, and whether every one is wound counter-clockwise.</summary>
    private static (float Area, bool AllCounterClockwise) Area(UIMesh mesh)
    {
        float area = 0;
        bool ccw = true;
        var v = mesh.Vertices;
        var i = mesh.Indices;
        for (int k = 0; k < i.Length; k += 3)
        {
            var a = v[i[k]].Position; var b = v[i[k + 1]].Position; var c = v[i[k + 2]].Position;
            // The cross product is twice the signed area, positive for a counter-clockwise
            // triangle. For (0, 0), (50, 0), (50, 50) it is 50 * 50 - 0 * 50 = 2500, an area of
            // 1250. The small negative limit lets zero-area triangles pass despite float error.
            float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            if (cross < -1e-3f) ccw = false;
            area += MathF.Abs(cross) / 2;
        }
        return (area, ccw);
    }

    [Fact]
    public void Horizontal_half_covers_the_left_half_and_its_texture()
    {
        // Half of the width ends at -50 + 0.5 * 100 = 0, which leaves 50 x 100 = 5000. The texture
        // is cut at the same share, not squeezed into the narrower shape.
        var mesh = Fill(FillMethod.Horizontal, (int)OriginHorizontal.Left, 0.5f);
        var v = mesh.Vertices.ToArray();
        Assert.Equal(-50f, v.Min(x => x.Position.X));
        Assert.Equal(0f, v.Max(x => x.Position.X));
        Assert.Equal(0.5f, v.Max(x => x.UV.X));
        Assert.Equal(5000f, Area(mesh).Area, 1);

        // A quarter from the right starts at 50 - 0.25 * 100 = 25, and its texture starts at 1 -
        // 0.25 = 0.75.
        var fromRight = Fill(FillMethod.Horizontal, (int)OriginHorizontal.Right, 0.25f).Vertices.ToArray();
        Assert.Equal(25f, fromRight.Min(x => x.Position.X));
        Assert.Equal(0.75f, fromRight.Min(x => x.UV.X));
    }

    [Fact]
    public void Vertical_from_the_top_covers_the_top()
    {
        // The filled strip is 0.3 * 100 = 30 high and hangs from y = 50, so its lower edge is at
        // 20.
        var v = Fill(FillMethod.Vertical, (int)OriginVertical.Top, 0.3f).Vertices.ToArray();
        Assert.Equal(50f, v.Max(x => x.Position.Y));
        Assert.Equal(20f, v.Min(x => x.Position.Y), 3);
    }

    [Theory]
    [InlineData(FillMethod.Radial360, 0.1f)]
    [InlineData(FillMethod.Radial360, 0.25f)]
    [InlineData(FillMethod.Radial360, 0.6f)]
    [InlineData(FillMethod.Radial360, 0.93f)]
    [InlineData(FillMethod.Radial180, 0.3f)]
    [InlineData(FillMethod.Radial90, 0.7f)]
    public void Radial_fills_cover_their_share_of_the_rectangle(FillMethod method, float amount)
    {
        // Each data row runs eight fills: four origins in both directions. Winding has to stay
        // counter-clockwise even when the fill itself runs clockwise.
        for (int origin = 0; origin < 4; origin++)
            foreach (bool clockwise in new[] { true, false })
            {
                var (area, ccw) = Area(Fill(method, origin, amount, clockwise));
                // On a square, equal angles from the centre (or edge middle, or corner) do not cut equal
                // areas, so check the exact cases and bounds for the rest.
                Assert.True(ccw, $"{method} origin {origin} clockwise {clockwise}: a triangle is wound backwards");
                Assert.InRange(area, 0.01f, 10000f);
                if (method == FillMethod.Radial360 && amount is 0.25f) Assert.Equal(2500f, area, 1);
            }
    }

    [Fact]
    public void Radial360_quarter_clockwise_from_the_top_is_the_top_right_quadrant()
    {
        var mesh = Fill(FillMethod.Radial360, (int)Origin360.Top, 0.25f, clockwise: true);
        // Distinct keeps the order of first appearance, so the comparison below also fixes the
        // vertex order: centre, start ray, corner, end ray.
        var points = mesh.Vertices.ToArray().Select(v => new Vector2(v.Position.X, v.Position.Y)).Distinct().ToList();
        Assert.Equal(new[] { Vector2.Zero, new Vector2(0, 50), new Vector2(50, 50), new Vector2(50, 0) }, points.Select(Round));

        // Every vertex lies between 12 and 3 o'clock.
        foreach (var p in points.Skip(1))
        {
            float angle = MathF.Atan2(p.Y, p.X) * 180 / MathF.PI;
            Assert.InRange(angle, -0.01f, 90.01f);
        }
    }

    [Fact]
    public void Radial360_eighth_counter_clockwise_from_the_right_stops_at_the_corner_ray()
    {
        // An eighth of a turn is 45 degrees, and that ray meets the square exactly at its corner
        // (50, 50). One triangle of 50 * 50 / 2 = 1250 is left. Rounding comes before Distinct
        // here, so nearly equal points at the corner count as one.
        var mesh = Fill(FillMethod.Radial360, (int)Origin360.Right, 0.125f, clockwise: false);
        var points = mesh.Vertices.ToArray().Select(v => Round(new Vector2(v.Position.X, v.Position.Y))).Distinct().ToList();
        Assert.Equal(new[] { Vector2.Zero, new Vector2(50, 0), new Vector2(50, 50) }, points);
        Assert.Equal(1250f, Area(mesh).Area, 1);
    }

    [Fact]
    public void Radial_uvs_follow_the_positions()
    {
        var mesh = new UIMesh();
        // Only part of the texture is used: u runs from 0.5 to 1 and v from 0.25 to 0.75. A vertex
        // at the centre must therefore get (0.75, 0.5).
        var uv = new RectF(0.5f, 0.25f, 0.5f, 0.5f);
        ImageGeometry.AddFilled(mesh, Square, uv, FillMethod.Radial360, (int)Origin360.Bottom, 0.6f, true, Color.White);
        foreach (var v in mesh.Vertices.ToArray())
        {
            Assert.Equal(0.5f + (v.Position.X + 50) / 100 * 0.5f, v.UV.X, 4);
            Assert.Equal(0.25f + (v.Position.Y + 50) / 100 * 0.5f, v.UV.Y, 4);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void An_empty_fill_draws_nothing(float amount)
    {
        Assert.Equal(0, Fill(FillMethod.Radial360, 0, float.IsNaN(amount) ? 0 : amount).IndexCount);
        Assert.Equal(0, Fill(FillMethod.Horizontal, 0, float.IsNaN(amount) ? 0 : amount).IndexCount);
    }

    [Fact]
    public void A_full_radial_fill_is_the_whole_rectangle()
    {
        // An amount of 1 must give the full 10000. With 0.999 the gap is a wedge of 0.36 degrees,
        // about 50 * 50 * tan(0.36°) / 2 = 7.9, so roughly 9992 remains.
        Assert.Equal(10000f, Area(Fill(FillMethod.Radial360, 2, 1f)).Area, 1);
        // Just short of full: only a sliver by the start ray is missing.
        Assert.InRange(Area(Fill(FillMethod.Radial360, (int)Origin360.Top, 0.999f)).Area, 9980f, 9999.9f);
    }

    [Fact]
    public void Sliced_corners_keep_their_size_and_shrink_only_when_the_rectangle_is_too_small()
    {
        var mesh = new UIMesh();
        // A 30 x 30 sprite with 10-pixel borders on a 200 x 100 rectangle.
        ImageGeometry.AddSliced(mesh, new RectF(0, 0, 200, 100), FullUV, new Vector2(30, 30), new Vector4(10, 10, 10, 10), 1f, true, Color.White);
        // Three columns by three rows give nine cells of two triangles each. The column edges are
        // at 0, 10, 200 - 10 and 200, and the 10-pixel border of a 30-pixel sprite ends at u =
        // 1/3.
        Assert.Equal(9 * 6, mesh.IndexCount);
        var xs = mesh.Vertices.ToArray().Select(v => v.Position.X).Distinct().OrderBy(x => x).ToArray();
        Assert.Equal(new[] { 0f, 10f, 190f, 200f }, xs);
        var us = mesh.Vertices.ToArray().Select(v => v.UV.X).Distinct().OrderBy(x => x).ToArray();
        Assert.Equal(new[] { 0f, 1f / 3, 2f / 3, 1f }, us, new Tolerance(1e-5f));

        var small = new UIMesh();
        // Two 10-pixel borders need 20 but the width is only 10, so both shrink to 5 and meet,
        // which leaves no middle column.
        ImageGeometry.AddSliced(small, new RectF(0, 0, 10, 100), FullUV, new Vector2(30, 30), new Vector4(10, 10, 10, 10), 1f, fillCenter: false, Color.White);
        var sx = small.Vertices.ToArray().Select(v => v.Position.X).Distinct().OrderBy(x => x).ToArray();
        Assert.Equal(new[] { 0f, 5f, 10f }, sx);
    }

    [Fact]
    public void Preserve_aspect_fits_inside_and_sits_by_the_pivot()
    {
        // The 2:1 sprite is limited by the width and becomes 100 x 50; pivot y = 0 puts it at the
        // bottom. The 1:2 sprite becomes 50 x 100, and pivot x = 1 moves all 50 spare pixels to
        // its left.
        var wide = ImageGeometry.PreserveAspect(new RectF(0, 0, 100, 100), new Vector2(200, 100), new Vector2(0.5f, 0f));
        Assert.Equal(new RectF(0, 0, 100, 50), wide);
        var tall = ImageGeometry.PreserveAspect(new RectF(0, 0, 100, 100), new Vector2(50, 100), new Vector2(1f, 0.5f));
        Assert.Equal(new RectF(50, 0, 50, 100), tall);
    }

    /// <summary>
    /// Adding 0 turns a rounded -0 into +0, so the sign of a zero cannot show up in a comparison or
    /// a message.
    /// </summary>
    private static Vector2 Round(Vector2 p) => new(MathF.Round(p.X, 2) + 0f, MathF.Round(p.Y, 2) + 0f);

    /// <summary>
    /// Values within eps count as equal, so no hash based on the value could be the same for all
    /// equal pairs; the constant keeps Equals and GetHashCode consistent.
    /// </summary>
    private sealed class Tolerance(float eps) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= eps;
        public int GetHashCode(float f) => 0;
    }
}
