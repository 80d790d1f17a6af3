/*
 * Paints emoji faces on a 200 x 200 canvas and their speech bubble on a 320 x 300 one, from shapes
 * given as distance functions. Such a function takes a point and gives a value below zero inside
 * the shape, so Min joins two shapes, Max keeps their overlap and subtracting a number grows the
 * shape by that much. Y runs upwards from the bottom-left corner. Later strokes cover earlier
 * ones, so each picture is painted from back to front and turned into a sprite last. Every call
 * uses a painter of its own; only constant colours and positions are shared.
 */
using System.Numerics;
using Qinghe.Engine;
using static Qinghe.Game.PropPainter;

namespace Qinghe.Game;

/// <summary>The eleven faces and the speech bubble, drawn in code for when their art is missing.</summary>
internal static class EmojiFaces
{
    private static readonly Color Skin = Color.FromHex("#f7c948");
    private static readonly Color Light = Color.FromHex("#ffe9a0");
    private static readonly Color Rim = Color.FromHex("#c8913a");
    private static readonly Color Ink = Color.FromHex("#5b3a1e");
    /// <summary>
    /// Partly see-through, so the disc's gradient shows in the cheeks; it has to be painted after
    /// the disc.
    /// </summary>
    private static readonly Color Blush = Color.FromHex("#f28b82").WithAlpha(0.55f);
    private static readonly Color Tear = Color.FromHex("#7cc4f0");
    private static readonly Color Mouth = Color.FromHex("#a8433a");
    private static readonly Color Tongue = Color.FromHex("#f28b82");
    private static readonly Color Heart = Color.FromHex("#e8505b");
    private static readonly Color Angry = Color.FromHex("#f2875a");

    private static readonly Vector2 C = new(100, 100);
    /// <summary>
    /// 30 either side of the centre line x = 100. Paired features mirror x to 200 - x, as 56 and
    /// 144 in the pained eyes.
    /// </summary>
    private static readonly Vector2 LeftEye = new(70, 116), RightEye = new(130, 116);

    /// <summary>
    /// Paints the disc and its rim, which all types share, then the features of the one type over
    /// them.
    /// </summary>
    public static Sprite Face(EmojiType type)
    {
        var p = new PropPainter(200, 200, $"emoji_{type}");
        var top = type == EmojiType.anger ? Angry : Light;
        // Blends upwards from Skin at y = 30 to the top colour at y = 180, half and half at y =
        // 105. The disc spans 12 to 188, so the clamp keeps both ends in a plain colour.
        p.Paint(q => Circle(q, C, 88), q => Color.Lerp(Skin, top, Math.Clamp((q.Y - 30) / 150f, 0, 1)));
        p.Outline(q => Circle(q, C, 88), 5, Rim);
        switch (type)
        {
            case EmojiType.idle:
                Dots(p, 9);
                p.Stroke([new(76, 68), new(124, 68)], 7, Ink);
                break;
            case EmojiType.comfortable:
                HappyEyes(p);
                // The lower part of a circle makes a smile; the frowns take the upper part of a
                // circle centred further down.
                p.Stroke(Arc(new(100, 86), 28, 205, 335), 7, Ink);
                Cheeks(p);
                break;
            case EmojiType.pain:
                p.Stroke([new(56, 128), new(80, 116), new(56, 104)], 7, Ink);
                p.Stroke([new(144, 128), new(120, 116), new(144, 104)], 7, Ink);
                p.Stroke([new(70, 62), new(85, 72), new(100, 62), new(115, 72), new(130, 62)], 7, Ink);
                Drop(p, new Vector2(160, 150));
                break;
            case EmojiType.anger:
                p.Stroke([new(52, 144), new(86, 128)], 8, Ink);
                p.Stroke([new(148, 144), new(114, 128)], 8, Ink);
                Dots(p, 8);
                p.Stroke(Arc(new(100, 44), 30, 55, 125), 7, Ink);
                break;
            case EmojiType.sleepy:
                p.Stroke(Arc(LeftEye, 14, 200, 340), 6, Ink);
                p.Stroke(Arc(RightEye, 14, 200, 340), 6, Ink);
                p.Outline(q => Circle(q, new(100, 66), 9), 6, Ink);
                p.Stroke([new(148, 164), new(166, 164), new(148, 146), new(166, 146)], 5, Color.FromHex("#6f7b83"));
                break;
            case EmojiType.tremble:
                foreach (var eye in new[] { LeftEye, RightEye })
                {
                    p.Fill(q => Circle(q, eye, 17), Color.White);
                    p.Outline(q => Circle(q, eye, 17), 4, Ink);
                    // Painted last, over the white; 3 lower than the eye's centre with radius 7,
                    // it stays well inside the radius of 17.
                    p.Fill(q => Circle(q, eye + new Vector2(0, -3), 7), Ink);
                }
                p.Stroke([new(68, 64), new(79, 74), new(90, 64), new(100, 74), new(110, 64), new(121, 74), new(132, 64)], 6, Ink);
                break;
            case EmojiType.cry:
                p.Stroke(Arc(LeftEye + new Vector2(0, 8), 14, 200, 340), 6, Ink);
                p.Stroke(Arc(RightEye + new Vector2(0, 8), 14, 200, 340), 6, Ink);
                // A line grown by 7 each way: a tear 14 wide with round ends.
                p.Fill(q => Segment(q, new(62, 104), new(58, 62)) - 7, Tear);
                p.Fill(q => Segment(q, new(138, 104), new(142, 62)) - 7, Tear);
                p.Stroke(Arc(new(100, 48), 26, 50, 130), 7, Ink);
                break;
            case EmojiType.love:
                HeartAt(p, LeftEye, 1f);
                HeartAt(p, RightEye, 1f);
                p.Stroke(Arc(new(100, 86), 28, 205, 335), 7, Ink);
                Cheeks(p);
                break;
            case EmojiType.itch:
                p.Stroke([new(56, 118), new(64, 124), new(72, 112), new(80, 120)], 6, Ink);
                p.Stroke([new(120, 120), new(128, 112), new(136, 124), new(144, 118)], 6, Ink);
                p.Stroke([new(76, 70), new(100, 66), new(124, 76)], 7, Ink);
                p.Stroke([new(150, 70), new(168, 84)], 5, Rim);
                p.Stroke([new(144, 58), new(166, 74)], 5, Rim);
                break;
            case EmojiType.laugh:
                HappyEyes(p);
                // The second term keeps only what lies below y = 84, which leaves a half disc from
                // 84 down to 48.
                p.Fill(q => MathF.Max(Circle(q, new(100, 84), 36), q.Y - 84), Mouth);
                // Cut by a circle 2 smaller than the mouth's, so a thin edge of mouth stays
                // visible beneath the tongue.
                p.Fill(q => MathF.Max(Circle(q, new(100, 58), 18), Circle(q, new(100, 84), 34)), Tongue);
                break;
            // A new emoji type without a case of its own gets this face too, with no error.
            default: // satisfy
                p.Stroke(Arc(LeftEye + new Vector2(0, 6), 13, 200, 340), 6, Ink);
                p.Stroke(Arc(RightEye + new Vector2(0, 6), 13, 200, 340), 6, Ink);
                p.Stroke(Arc(new(100, 90), 22, 215, 325), 7, Ink);
                Cheeks(p);
                break;
        }
        return p.ToSprite();
    }

    /// <summary>A round speech bubble (320 x 300) with its tail at the bottom; the face goes at (160, 164).</summary>
    public static Sprite Bubble()
    {
        var p = new PropPainter(320, 300, "emoji_bubble");
        // The tip (150, 12) and the ellipse's centre (160, 164) are repeated in EmojiBubble's
        // pivot and face offset; change them together. The tail's base at y = 70 lies inside the
        // ellipse, whose bottom is at 52, so the joined outline has no line across the tail.
        Vector2[] tail = [new(136, 70), new(150, 12), new(184, 70)];
        float Shape(Vector2 q) => MathF.Min(Ellipse(q, new(160, 164), new(134, 112)), Polygon(q, tail));
        // The shadow is the same shape moved 4 right and 8 down and grown by 4, painted first so
        // that the white body covers all but its edge.
        p.Fill(q => Shape(q - new Vector2(4, -8)) - 4, Color.FromHex("#1f4a40").WithAlpha(0.12f));
        p.Fill(Shape, Color.White);
        p.Outline(Shape, 8, Color.FromHex("#7fcbb0"));
        return p.ToSprite();
    }

    private static void Dots(PropPainter p, float radius)
    {
        p.Fill(q => Circle(q, LeftEye, radius), Ink);
        p.Fill(q => Circle(q, RightEye, radius), Ink);
    }

    private static void HappyEyes(PropPainter p)
    {
        p.Stroke(Arc(LeftEye + new Vector2(0, -6), 14, 20, 160), 7, Ink);
        p.Stroke(Arc(RightEye + new Vector2(0, -6), 14, 20, 160), 7, Ink);
    }

    private static void Cheeks(PropPainter p)
    {
        p.Fill(q => Ellipse(q, new(52, 86), new(14, 9)), Blush);
        p.Fill(q => Ellipse(q, new(148, 86), new(14, 9)), Blush);
    }

    private static void Drop(PropPainter p, Vector2 at)
    {
        // The triangle's base is 8 to each side, within the circle's 8.5, so no corners stick out
        // of the round end.
        Vector2[] tip = [at + new Vector2(-8, 0), at + new Vector2(0, 18), at + new Vector2(8, 0)];
        p.Fill(q => MathF.Min(Circle(q, at, 8.5f), Polygon(q, tip)), Tear);
    }

    private static void HeartAt(PropPainter p, Vector2 at, float k)
    {
        // Offsets and radii all scale with k, which keeps the triangle's upper corners on the
        // edges of the two round lobes at any size.
        Vector2[] point = [at + new Vector2(-17, 2) * k, at + new Vector2(0, -18) * k, at + new Vector2(17, 2) * k];
        p.Fill(q => MathF.Min(MathF.Min(Circle(q, at + new Vector2(-8, 5) * k, 9.5f * k), Circle(q, at + new Vector2(8, 5) * k, 9.5f * k)), Polygon(q, point)), Heart);
    }
}
