using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game.Tests;

public class PixelMappingTests
{
    // a 100 x 50 texture drawn 200 x 100 screen pixels large, centred at (500, 500)
    [Theory]
    [InlineData(500, 500, 50, 25)]
    [InlineData(401, 451, 0.5f, 0.5f)]
    [InlineData(599, 549, 99.5f, 49.5f)]
    [InlineData(400, 500, 0, 0)]     // on the left edge: not strictly inside
    [InlineData(600, 500, 0, 0)]     // on the right edge
    [InlineData(500, 550, 0, 0)]     // on the top edge
    [InlineData(20, 1700, 0, 0)]     // far away
    public void A_screen_point_maps_to_the_texel_strictly_inside_or_to_the_corner(float sx, float sy, float tx, float ty) =>
        Assert.Equal(new Vector2(tx, ty), PixelMapping.ReadScreenPositionTextureColor(new Vector2(sx, sy), new Vector2(500, 500), new Vector2(200, 100), 100, 50));

    [Fact]
    public void Both_axes_scale_by_the_width_and_a_sprite_of_no_size_maps_to_the_corner()
    {
        // drawn square although the texture is 2:1, so the upper half of the sprite lies above the texture
        Assert.Equal(new Vector2(50, 20), PixelMapping.ReadScreenPositionTextureColor(new Vector2(500, 440), new Vector2(500, 500), new Vector2(200, 200), 100, 50));
        Assert.Equal(Vector2.Zero, PixelMapping.ReadScreenPositionTextureColor(new Vector2(500, 510), new Vector2(500, 500), new Vector2(200, 200), 100, 50));
        Assert.Equal(Vector2.Zero, PixelMapping.ReadScreenPositionTextureColor(new Vector2(500, 500), new Vector2(500, 500), Vector2.Zero, 100, 50));
    }

    [Theory]
    [InlineData(540, 960, 1, 0, 0, 32, 16)]     // centre of a rectangle centred on the screen
    [InlineData(441, 911, 1, 0, 0, 0.32f, 0.32f)]
    [InlineData(440, 960, 1, 0, 0, 0, 0)]       // on its edge
    [InlineData(640, 1010, 2, 100, 50, 32, 16)] // twice as large, moved by (100, 50)
    [InlineData(441, 1010, 2, 100, 50, 0.16f, 16)]
    [InlineData(439, 1010, 2, 100, 50, 0, 0)]   // left of it
    public void A_screen_point_maps_into_a_UI_rectangle(float sx, float sy, float scale, float lx, float ly, float tx, float ty)
    {
        var got = PixelMapping.ReadScreenPositionTextureColor(new Vector2(sx, sy), new Vector2(200, 100), new Vector2(scale, scale),
            new Vector2(lx, ly), new Vector2(1080, 1920), new Texture2D(64, 32));
        Assert.Equal(tx, got.X, 3);
        Assert.Equal(ty, got.Y, 3);
    }

    [Fact]
    public void The_screen_size_of_a_sprite_is_the_distance_between_its_mapped_corners()
    {
        // a camera of 60 pixels per world unit with the world origin at the screen centre
        static Vector2 ToScreen(Vector3 w) => new Vector2(w.X, w.Y) * 60 + new Vector2(540, 960);

        Assert.Equal(new Vector2(180, 90), PixelMapping.GetWorldToScreenSize(new Vector2(2, -1), new Vector2(3, 1.5f), ToScreen));
    }

    [Theory]
    [InlineData(2, 2, 0, true)]
    [InlineData(2, 2, 359.995f, true)]   // a hair below a full turn is upright
    [InlineData(2, 2, 30, false)]         // turned
    [InlineData(-2, 2, 0, false)]         // mirrored
    [InlineData(2, 2.01f, 0, false)]      // stretched
    [InlineData(2, 2.0001f, 0, true)]     // within rounding
    public void Only_an_upright_evenly_scaled_sprite_maps_straight_from_the_screen(float sx, float sy, float angle, bool upright) =>
        Assert.Equal(upright, PixelMapping.IsUpright(new Vector3(sx, sy, 1), angle));

    [Theory]
    [InlineData(0, 0, 50, 25)]            // the centre of a 2 x 1 sprite over a 100 x 50 texture
    [InlineData(-0.99f, 0.49f, 0.5f, 49.5f)]
    [InlineData(1, 0, 0, 0)]              // on its right edge: not strictly inside
    [InlineData(0, -0.6f, 0, 0)]          // below it
    public void A_point_in_the_sprites_own_space_maps_by_its_share_of_the_drawn_size(float lx, float ly, float tx, float ty)
    {
        var got = PixelMapping.LocalToTexture(new Vector3(lx, ly, 0), new Vector2(2, 1), 100, 50);
        Assert.Equal(tx, got.X, 3);
        Assert.Equal(ty, got.Y, 3);
        Assert.Equal(Vector2.Zero, PixelMapping.LocalToTexture(new Vector3(lx, ly, 0), Vector2.Zero, 100, 50));
    }
}
