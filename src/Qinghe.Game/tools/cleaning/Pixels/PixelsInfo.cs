using System.Numerics;
using System.Runtime.CompilerServices;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>The painting record of one operable scene object: its texture and one <see cref="PixelColor"/> per pixel.</summary>
public sealed class PixelsInfo
{
    private static readonly Color32 Erased = Color.ErasedWhite.ToColor32();
    private static readonly float[] ByteToFloat = BuildByteTable();

    /// <summary>Index of the toe-paste strip the record belongs to; 0 otherwise.</summary>
    public int id;
    /// <summary>The object whose sprite is painted.</summary>
    public SceneObject? OpSprite;
    /// <summary>The texture of that sprite, edited in place.</summary>
    public Texture2D? main_tex;
    /// <summary>One list per column x, each holding rows y: <c>allcolorOut[x][y]</c>.</summary>
    public PixelColumns allcolorOut = PixelColumns.Empty;
    /// <summary>Number of pixels with <see cref="PixelColor.isColor"/>.</summary>
    public float AllFilling;
    /// <summary>Number of <see cref="PixelColor.isColor"/> pixels painted so far.</summary>
    public float currentFilling;
    /// <summary>The record reached its threshold (toe paste only).</summary>
    public bool isComplete;

    /// <summary>currentFilling / AllFilling, or 0 for a record with nothing to paint.</summary>
    public float FillRatio => PixelToolRules.FillRatio(currentFilling, AllFilling);

    /// <summary>
    /// Builds the record of a texture, column by column, row by row, and prepares the texture for the tool:
    /// in <see cref="SmearMode.Fill"/> every pixel is made transparent (except for a tool that fades its pixels
    /// in over the picture as it is), and so in <see cref="SmearMode.Hide"/> for a tool that blanks its picture.
    /// </summary>
    public static PixelsInfo Build(Texture2D texture, SmearMode smearMode, ToolMode mode, SceneObject? opSprite = null, int id = 0)
    {
        ArgumentNullException.ThrowIfNull(texture);
        int w = texture.Width, h = texture.Height;
        var grid = new PixelColumns(w, h);
        var cells = grid.Array;
        int stride = grid.Stride;
        var texels = texture.Pixels;
        bool fill = smearMode == SmearMode.Fill;
        bool clearTexture = PaintToolLook.ClearsPicture(smearMode, ToolDefinitions.Of(mode)?.Paint);
        var table = ByteToFloat;
        int colored = 0;

        for (int x = 0; x < w; x++)
        {
            int column = x * stride;
            for (int y = 0; y < h; y++)
            {
                ref Color32 texel = ref texels[y * w + x];
                cells[column + y].Set(texel, fill ? 0f : table[texel.A], x, y);
                if (texel.A > 0) colored++;
                if (clearTexture) texel = Erased;
            }
        }

        if (clearTexture) texture.MarkWritten(new RectInt(0, 0, w, h));
        texture.Apply();
        return new PixelsInfo { id = id, OpSprite = opSprite, main_tex = texture, allcolorOut = grid, AllFilling = colored };
    }

    /// <summary>
    /// The paintable pixel at (x, y), by reference. Nothing (found false and a null reference, which must not be
    /// touched) when the point is outside the grid, the cell there does not describe (x, y), or it is already painted.
    /// </summary>
    public ref PixelColor GetColorByPixelPos(int x, int y, out bool found)
    {
        var grid = allcolorOut;
        found = false;
        if ((uint)x >= (uint)grid.Width || (uint)y >= (uint)grid.Height) return ref Unsafe.NullRef<PixelColor>();
        ref PixelColor p = ref grid.Array[x * grid.Stride + y];
        if (!p.Paintable(x, y)) return ref Unsafe.NullRef<PixelColor>();
        found = true;
        return ref p;
    }

    /// <summary>Makes this frame's writes to the texture visible to the host (one upload of what was touched).</summary>
    public void Upload() => main_tex?.Apply();

    /// <summary>Puts every pixel back to its loaded colour and uploads; false when the record has no texture.</summary>
    public bool Restore()
    {
        var texture = main_tex;
        if (texture is null) return false;
        var texels = texture.Pixels;
        int w = texture.Width, h = texture.Height;
        foreach (var column in allcolorOut)
            foreach (ref readonly PixelColor p in column)
            {
                var at = p.PixelPos;
                int x = (int)at.X, y = (int)at.Y;
                if ((uint)x < (uint)w && (uint)y < (uint)h) texels[y * w + x] = p.Loaded;
            }
        texture.MarkWritten(new RectInt(0, 0, w, h));
        texture.Apply();
        return true;
    }

    private static float[] BuildByteTable()
    {
        // the same division the engine's Color32.ToColor uses, so the stored colour equals GetPixel
        var table = new float[256];
        for (int i = 0; i < 256; i++) table[i] = i / 255f;
        return table;
    }
}
