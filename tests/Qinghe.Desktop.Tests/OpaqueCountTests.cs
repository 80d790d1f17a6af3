using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Desktop.Tests;

/// <summary>A brush area's paintable pixels are counted from its picture; a shared picture nobody writes
/// is counted once, so a later foot's build does not inflate it again.</summary>
public sealed class OpaqueCountTests
{
    // 40 x 30, the left 25 columns opaque and a half-transparent row across the top.
    private static Texture2D Picture(string name)
    {
        var t = new Texture2D(40, 30, name);
        for (int y = 0; y < 30; y++)
            for (int x = 0; x < 40; x++)
                t.Pixels[y * 40 + x] = new Color32(120, 60, 30, (byte)(y == 29 ? 128 : x < 25 ? 255 : 0));
        t.ApplyAll();
        return t;
    }

    [Fact]
    public void A_shared_picture_is_counted_once_and_stays_packed_while_a_written_one_is_counted_afresh()
    {
        var shared = Picture("shared");
        RasterPacker.Register(shared, RasterDiskCache.Deflate(shared), packNow: true);
        var whole = new RectInt(0, 0, 40, 30);
        Assert.True(shared.IsPacked);
        // 25 x 29 opaque, and the top row's 40.
        Assert.Equal(25 * 29 + 40, PolishPoint.CountOpaque(shared, whole));
        Assert.Equal(25 * 10, PolishPoint.CountOpaque(shared, new RectInt(0, 0, 30, 10)));
        Assert.True(shared.TryPack(int.MaxValue));
        Assert.Equal(25 * 29 + 40, PolishPoint.CountOpaque(shared, whole));
        Assert.True(shared.IsPacked, "a second count read the packed picture again");

        var written = Picture("written");
        Assert.Equal(25 * 29 + 40, PolishPoint.CountOpaque(written, whole));
        written.Fill(new Color32(0, 0, 0, 0));
        written.Apply();
        Assert.Equal(0, PolishPoint.CountOpaque(written, whole));
    }
}
