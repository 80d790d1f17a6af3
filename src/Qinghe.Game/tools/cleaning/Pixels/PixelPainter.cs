using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// The pixel-painting state of one tool: its records, its brush and the progress sums over all records.
/// The tool behaviour maps the tool into each record's texture, calls <see cref="Stamp"/> and then
/// <see cref="PixelsInfo.Upload"/> once per record per frame.
/// </summary>
public sealed class PixelPainter
{
    private static readonly Color32 Erased = Color.ErasedWhite.ToColor32();
    private const float SprinklerStep = 0.1f;

    public PixelPainter(ToolMode mode, SmearMode smearMode, PixelBrush brush)
    {
        this.mode = mode;
        this.smearMode = smearMode;
        this.brush = brush ?? throw new ArgumentNullException(nameof(brush));
    }

    public readonly ToolMode mode;
    public readonly SmearMode smearMode;
    public readonly PixelBrush brush;
    /// <summary>One record per operable object, in the order they were added.</summary>
    public readonly List<PixelsInfo> pixelsInfos = new();
    /// <summary>Coloured pixels over all records.</summary>
    public float AllFilling;
    /// <summary>Coloured pixels painted so far over all records.</summary>
    public float currentFilling;

    /// <summary>The brush offsets in pixels.</summary>
    public IReadOnlyList<Vector2> modelPos => brush.modelPos;

    /// <summary>currentFilling / AllFilling over all records, or 0 when there is nothing to paint.</summary>
    public float FillRatio => PixelToolRules.FillRatio(currentFilling, AllFilling);

    /// <summary>Builds and adds the record of a texture (<see cref="PixelsInfo.Build"/>) and adds its coloured
    /// pixels to the tool's total.</summary>
    public PixelsInfo AddRecord(Texture2D texture, SceneObject? opSprite = null, int id = 0)
    {
        var info = PixelsInfo.Build(texture, smearMode, mode, opSprite, id);
        info.currentFilling = 0;
        AllFilling += info.AllFilling;
        pixelsInfos.Add(info);
        return info;
    }

    /// <summary>Forgets every record and zeroes the sums (textures are left as they are; see <see cref="Restore"/>).</summary>
    public void Clear()
    {
        pixelsInfos.Clear();
        AllFilling = 0;
        currentFilling = 0;
    }

    /// <summary>The first record with the given id, or none.</summary>
    public PixelsInfo? GetPixelsInfo(int id)
    {
        foreach (var info in pixelsInfos)
            if (info.id == id) return info;
        return null;
    }

    /// <summary>
    /// Paints one stamp of the brush around a texture point: for each offset the pixel (trunc(px) + ox,
    /// trunc(py) + oy) is painted by the tool's rule if it is still paintable. Progress goes into the record
    /// and the tool's sums; the written rectangle is marked on the texture for the next upload.
    /// </summary>
    public StampResult Stamp(PixelsInfo info, Vector2 texturePoint)
    {
        var texture = info.main_tex;
        if (texture is null || brush.Count == 0) return default;
        var grid = info.allcolorOut;
        int gridHeight = grid.Height;
        // the grid and the texture are the same size unless someone swapped the texture: paint what both hold
        int cols = Math.Min(grid.Width, texture.Width), rows = Math.Min(gridHeight, texture.Height);
        int px = Trunc(texturePoint.X), py = Trunc(texturePoint.Y);
        if (px + brush.MaxX < 0 || px + brush.MinX >= cols || py + brush.MaxY < 0 || py + brush.MinY >= rows) return default;

        var cells = grid.Array;
        var texels = texture.Pixels;
        int texWidth = texture.Width;
        var ox = brush.OffsetX;
        var oy = brush.OffsetY;
        var rule = RuleOf(smearMode, mode);
        int found = 0, counted = 0;
        int minX = int.MaxValue, minY = int.MaxValue, maxX = int.MinValue, maxY = int.MinValue;

        for (int k = 0; k < ox.Length; k++)
        {
            int x = px + ox[k], y = py + oy[k];
            if ((uint)x >= (uint)cols || (uint)y >= (uint)rows) continue;
            ref PixelColor p = ref cells[x * gridHeight + y];
            if (p.isFilling || p.PixelPos.X != x || p.PixelPos.Y != y) continue;

            ref Color32 texel = ref texels[y * texWidth + x];
            switch (rule)
            {
                case PaintRule.Erase:
                    texel = Erased;
                    p.isFilling = true;
                    if (p.isColor) counted++;
                    break;
                case PaintRule.FadeIn:
                    if (p.isColor)
                    {
                        p._a += SprinklerStep;
                        texel = new Color(p._color.R, p._color.G, p._color.B, p._a).ToColor32();
                    }
                    else
                    {
                        texel = p._color.ToColor32();
                    }
                    if (p._a >= p._color.A)
                    {
                        p.isFilling = true;
                        if (p.isColor) counted++;
                    }
                    break;
                default:
                    p.isFilling = true;
                    if (p.isColor) counted++;
                    texel = p._color.ToColor32();
                    break;
            }

            found++;
            if (x < minX) minX = x;
            if (x > maxX) maxX = x;
            if (y < minY) minY = y;
            if (y > maxY) maxY = y;
        }

        if (found == 0) return default;
        info.currentFilling += counted;
        currentFilling += counted;
        var touched = new RectInt(minX, minY, maxX - minX + 1, maxY - minY + 1);
        texture.MarkWritten(touched);
        return new StampResult(found, counted, touched);
    }

    /// <summary>Puts every record's pixels back to their loaded colours and uploads, stopping at the first
    /// record without a texture.</summary>
    public void Restore()
    {
        foreach (var info in pixelsInfos)
            if (!info.Restore()) return;
    }

    /// <summary>Uploads every record's texture (once each; a texture without writes costs nothing).</summary>
    public void UploadAll()
    {
        foreach (var info in pixelsInfos) info.Upload();
    }

    private enum PaintRule { Erase, FadeIn, Reveal }

    private static PaintRule RuleOf(SmearMode smearMode, ToolMode mode) =>
        smearMode == SmearMode.Hide ? PaintRule.Erase : mode == ToolMode.Sprinkler ? PaintRule.FadeIn : PaintRule.Reveal;

    // truncation toward zero, kept far from int overflow when the brush offsets are added
    private static int Trunc(float f) => (int)Math.Clamp(f, -1_000_000f, 1_000_000f);
}
