/*
 * Draws two photos, their captions and a footer onto an off-screen Skia surface and encodes the
 * result as PNG. Compose decodes both inputs first and gives up if either fails, then paints
 * shadow, frame, photo and caption for each side, and the footer last. DrawCentred splits text
 * into runs by typeface, so one line can mix scripts. The layout comes from the constants, and
 * every Skia object made along the way is disposed here.
 */
using Qinghe.Engine;
using SkiaSharp;

namespace Qinghe.Game;

/// <summary>
/// The picture a player keeps: the before and after photos side by side on the room's cream, each
/// in a white frame with its caption, and the level number and date underneath.
/// </summary>
public static class PhotoCard
{
    public const int PhotoSize = 512, Margin = 48, CaptionBand = 76, FooterBand = 96;
    /// <summary>
    /// Three margins and two photos: 48 * 3 + 512 * 2 = 1168 pixels; the height comes to 96 + 512 +
    /// 76 + 96 = 780.
    /// </summary>
    public static int Width => Margin * 3 + PhotoSize * 2;
    public static int Height => Margin * 2 + PhotoSize + CaptionBand + FooterBand;

    private static readonly SKColor Cream = new(0xf8, 0xf1, 0xe7), Teal = new(0x23, 0x42, 0x3c), Frame = SKColors.White;

    /// <summary>The card as PNG bytes; null when a photo cannot be read.</summary>
    public static byte[]? Compose(byte[] before, byte[] after, string beforeCaption, string afterCaption, string footer, IFontProvider? fonts)
    {
        using var b = Decode(before);
        using var a = Decode(after);
        if (b is null || a is null) return null;
        var info = new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var canvas = surface.Canvas;
        canvas.Clear(Cream);
        using var framePaint = new SKPaint { Color = Frame, IsAntialias = true };
        using var shadow = new SKPaint { Color = new SKColor(0, 0, 0, 28), IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 10) };
        using var textPaint = new SKPaint { Color = Teal, IsAntialias = true };
        using var sampling = new SKPaint { IsAntialias = true };
        var sample = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);
        for (int i = 0; i < 2; i++)
        {
            var photo = i == 0 ? b : a;
            // The left photo starts at x = 48 and the right one at 48 + 560 = 608.
            float x = Margin + i * (PhotoSize + Margin), y = Margin;
            var frame = new SKRect(x - 12, y - 12, x + PhotoSize + 12, y + PhotoSize + CaptionBand);
            // The blurred shadow is drawn first and 6 pixels lower, so the frame covers all but
            // its edges.
            canvas.DrawRoundRect(new SKRect(frame.Left, frame.Top + 6, frame.Right, frame.Bottom + 6), 22, 22, shadow);
            canvas.DrawRoundRect(frame, 22, 22, framePaint);
            using var image = SKImage.FromBitmap(photo);
            canvas.DrawImage(image, new SKRect(x, y, x + PhotoSize, y + PhotoSize), sample, sampling);
            DrawCentred(canvas, i == 0 ? beforeCaption : afterCaption, x + PhotoSize / 2f, y + PhotoSize + 50, 36, fonts, textPaint);
        }
        // The baseline is 780 - 48 + 4 = 736, below the frames, which end at 636.
        DrawCentred(canvas, footer, Width / 2f, Height - Margin + 4, 40, fonts, textPaint);
        using var snapshot = surface.Snapshot();
        using var data = snapshot.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    // Skia hands back no codec for bytes that are no picture.
    private static SKBitmap? Decode(byte[] png)
    {
        // The exception becomes null here, which Compose passes on as a null card.
        try { return SKBitmap.Decode(png); }
        catch (ArgumentNullException) { return null; }
    }

    // Each run of characters in the first face of the chain that has them (Latin, then CJK).
    private static void DrawCentred(SKCanvas canvas, string text, float centreX, float baseline, float size, IFontProvider? fonts, SKPaint paint)
    {
        var runs = new List<(string Text, SKFont Font)>();
        try
        {
            int start = 0;
            SKTypeface? face = null;
            // The loop runs one step past the end so that the last run is flushed too. With "Lv"
            // in one face and a CJK character in another, i = 2 adds "Lv" and i = 3 adds the last
            // character. Empty text adds no run and draws nothing.
            for (int i = 0; i <= text.Length; i++)
            {
                // Without a provider, or when it returns no face, Skia's default typeface is used.
                var next = i < text.Length ? fonts?.TypefaceFor(text[i]) ?? SKTypeface.Default : null;
                if (i == text.Length || (face is not null && next != face))
                {
                    if (i > start && face is not null) runs.Add((text[start..i], new SKFont(face, size) { Embolden = true }));
                    start = i;
                }
                face = next;
            }
            // The total width must be known before drawing, since each run is drawn left-aligned
            // from a moving x. Both passes measure with the same font and paint, so the line stays
            // centred.
            float width = runs.Sum(r => r.Font.MeasureText(r.Text, paint));
            float x = centreX - width / 2f;
            foreach (var (run, font) in runs)
            {
                canvas.DrawText(run, x, baseline, SKTextAlign.Left, font, paint);
                x += font.MeasureText(run, paint);
            }
        }
        finally
        {
            // Only the SKFont objects created here are disposed; the typefaces come from the
            // provider or Skia and are left alone.
            foreach (var (_, font) in runs) font.Dispose();
        }
    }
}
