using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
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
    private const float FadeStep = 0.1f;

    public PixelPainter(ToolMode mode, SmearMode smearMode, PixelBrush brush)
    {
        this.mode = mode;
        this.smearMode = smearMode;
        this.brush = brush ?? throw new ArgumentNullException(nameof(brush));
        _fadesIn = ToolDefinitions.Of(mode)?.Paint?.FadesIn ?? false;
    }

    private readonly bool _fadesIn;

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
    /// and the tool's sums; the brush's rectangle, clipped to the texture, is marked for the next upload
    /// when anything was painted.
    /// </summary>
    // Runs every painting frame: optimised from the first call, not after a warm-up in slow code.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public StampResult Stamp(PixelsInfo info, Vector2 texturePoint)
    {
        var texture = info.main_tex;
        if (texture is null || brush.Count == 0) return default;
        var grid = info.allcolorOut;
        // the grid and the texture are the same size unless someone swapped the texture: paint what both hold
        var area = new Area(Math.Min(grid.Width, texture.Width), Math.Min(grid.Height, texture.Height), grid.Stride, texture.Width,
            Trunc(texturePoint.X), Trunc(texturePoint.Y));
        var bounds = new RectInt(area.Px + brush.MinX, area.Py + brush.MinY, brush.MaxX - brush.MinX + 1, brush.MaxY - brush.MinY + 1)
            .Intersect(new RectInt(0, 0, area.Cols, area.Rows));
        if (bounds.IsEmpty) return default;

        var cells = grid.Array;
        var texels = texture.Pixels;
        int counted;
        int found = smearMode == SmearMode.Hide ? Erase(area, cells, texels, out counted)
            : _fadesIn ? FadeIn(area, cells, texels, out counted)
            : Reveal(area, cells, texels, out counted);

        if (found == 0) return default;
        info.currentFilling += counted;
        currentFilling += counted;
        texture.MarkWritten(bounds);
        return new StampResult(found, counted, bounds);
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

    // The three painting rules, each its own loop so the hot path keeps its values in registers.
    // Every (x, y) passed to Cell and Texel has been checked against the grid and the texture.

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Erase(in Area a, PixelColor[] cells, Span<Color32> texels, out int counted)
    {
        int found = 0, count = 0;
        var ox = brush.OffsetX;
        var oy = brush.OffsetY;
        ref PixelColor cell0 = ref MemoryMarshal.GetArrayDataReference(cells);
        ref Color32 texel0 = ref MemoryMarshal.GetReference(texels);
        var erased = Erased;
        for (int k = 0; k < ox.Length; k++)
        {
            int x = a.Px + ox[k], y = a.Py + oy[k];
            if ((uint)x >= (uint)a.Cols || (uint)y >= (uint)a.Rows) continue;
            ref PixelColor p = ref Unsafe.Add(ref cell0, x * a.Stride + y);
            if (!p.Paintable(x, y)) continue;
            Unsafe.Add(ref texel0, y * a.TexWidth + x) = erased;
            p.isFilling = true;
            if (p.isColor) count++;
            found++;
        }
        counted = count;
        return found;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Reveal(in Area a, PixelColor[] cells, Span<Color32> texels, out int counted)
    {
        int found = 0, count = 0;
        var ox = brush.OffsetX;
        var oy = brush.OffsetY;
        ref PixelColor cell0 = ref MemoryMarshal.GetArrayDataReference(cells);
        ref Color32 texel0 = ref MemoryMarshal.GetReference(texels);
        for (int k = 0; k < ox.Length; k++)
        {
            int x = a.Px + ox[k], y = a.Py + oy[k];
            if ((uint)x >= (uint)a.Cols || (uint)y >= (uint)a.Rows) continue;
            ref PixelColor p = ref Unsafe.Add(ref cell0, x * a.Stride + y);
            if (!p.Paintable(x, y)) continue;
            p.isFilling = true;
            if (p.isColor) count++;
            Unsafe.Add(ref texel0, y * a.TexWidth + x) = p.Loaded;
            found++;
        }
        counted = count;
        return found;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int FadeIn(in Area a, PixelColor[] cells, Span<Color32> texels, out int counted)
    {
        int found = 0, count = 0;
        var ox = brush.OffsetX;
        var oy = brush.OffsetY;
        ref PixelColor cell0 = ref MemoryMarshal.GetArrayDataReference(cells);
        ref Color32 texel0 = ref MemoryMarshal.GetReference(texels);
        for (int k = 0; k < ox.Length; k++)
        {
            int x = a.Px + ox[k], y = a.Py + oy[k];
            if ((uint)x >= (uint)a.Cols || (uint)y >= (uint)a.Rows) continue;
            ref PixelColor p = ref Unsafe.Add(ref cell0, x * a.Stride + y);
            if (!p.Paintable(x, y)) continue;
            ref Color32 texel = ref Unsafe.Add(ref texel0, y * a.TexWidth + x);
            if (p.isColor)
            {
                p._a += FadeStep;
                texel = (p._color with { A = p._a }).ToColor32();
            }
            else
            {
                texel = p.Loaded;
            }
            if (p._a >= p._color.A)
            {
                p.isFilling = true;
                if (p.isColor) count++;
            }
            found++;
        }
        counted = count;
        return found;
    }

    /// <summary>Where one stamp lands: the paintable columns and rows, the layouts of grid and texture, the point.</summary>
    private readonly record struct Area(int Cols, int Rows, int Stride, int TexWidth, int Px, int Py);

    // truncation toward zero, kept far from int overflow when the brush offsets are added
    private static int Trunc(float f) => (int)Math.Clamp(f, -1_000_000f, 1_000_000f);
}
