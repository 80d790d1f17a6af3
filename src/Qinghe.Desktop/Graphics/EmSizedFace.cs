using System.Buffers.Binary;
using FontStashSharp.Interfaces;

namespace Qinghe.Desktop;

/// <summary>
/// A face whose sizes are em sizes. FontStashSharp's TrueType reader scales a face so its ascent
/// plus descent fill the size asked for; the engine lays text out with Skia, where the size is the
/// em. Each face of the chain is asked for the size that makes its em the size wanted, so glyphs
/// come out as large as the layout measured them, whatever face they come from.
/// </summary>
public sealed class EmSizedFace : IFontSource
{
    private readonly IFontSource _inner;

    public EmSizedFace(IFontSource inner, float pixelHeightPerEm)
    {
        _inner = inner;
        PixelHeightPerEm = pixelHeightPerEm > 0 && float.IsFinite(pixelHeightPerEm) ? pixelHeightPerEm : 1f;
    }

    /// <summary>(ascent - descent) / units per em, from the face's tables.</summary>
    public float PixelHeightPerEm { get; }

    private float Inner(float emSize) => emSize * PixelHeightPerEm;

    public void GetMetricsForSize(float fontSize, out int ascent, out int descent, out int lineHeight) =>
        _inner.GetMetricsForSize(Inner(fontSize), out ascent, out descent, out lineHeight);

    public int? GetGlyphId(int codepoint) => _inner.GetGlyphId(codepoint);

    public void GetGlyphMetrics(int glyphId, float fontSize, out int advance, out int x0, out int y0, out int x1, out int y1) =>
        _inner.GetGlyphMetrics(glyphId, Inner(fontSize), out advance, out x0, out y0, out x1, out y1);

    public void RasterizeGlyphBitmap(int glyphId, float fontSize, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride) =>
        _inner.RasterizeGlyphBitmap(glyphId, Inner(fontSize), buffer, startIndex, outWidth, outHeight, outStride);

    public int GetGlyphKernAdvance(int previousGlyphId, int glyphId, float fontSize) =>
        _inner.GetGlyphKernAdvance(previousGlyphId, glyphId, Inner(fontSize));

    public void Dispose() => (_inner as IDisposable)?.Dispose();

    /// <summary>(hhea ascender - hhea descender) / head unitsPerEm of a TrueType or OpenType file, the
    /// scale TrueType readers use for "pixel height"; null when the tables cannot be found.</summary>
    public static float? ReadPixelHeightPerEm(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) return null;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        int? head = null, hhea = null;
        for (int i = 0; i < tables; i++)
        {
            int record = 12 + i * 16;
            if (record + 16 > font.Length) return null;
            var tag = font.Slice(record, 4);
            int offset = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32BigEndian(font[(record + 8)..]));
            if (tag.SequenceEqual("head"u8)) head = offset;
            else if (tag.SequenceEqual("hhea"u8)) hhea = offset;
        }
        if (head is not int h || hhea is not int v || h + 20 > font.Length || v + 8 > font.Length) return null;
        int unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(font[(h + 18)..]);
        int ascender = BinaryPrimitives.ReadInt16BigEndian(font[(v + 4)..]);
        int descender = BinaryPrimitives.ReadInt16BigEndian(font[(v + 6)..]);
        if (unitsPerEm == 0 || ascender - descender <= 0) return null;
        return (ascender - descender) / (float)unitsPerEm;
    }
}
