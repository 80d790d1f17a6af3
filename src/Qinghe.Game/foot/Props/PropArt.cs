/*
 * Supplies the sprites the props show, preferring an art file and otherwise drawing a replacement
 * with PropPainter. Named pictures go through Get, which caches drawn ones by art name; the flakes
 * have no art file lookup and sit in their own array. Of keeps one instance per runtime as a
 * service, so both caches are shared by callers on that runtime. The Draw methods paint in layers,
 * later shapes covering earlier ones.
 */
using System.Numerics;
using Qinghe.Engine;
using static Qinghe.Game.PropPainter;

namespace Qinghe.Game;

/// <summary>
/// The props' pictures: the art file of that name when the art folder has it, otherwise a picture
/// drawn here, made once per run.
/// </summary>
internal sealed class PropArt
{
    private readonly Runtime _runtime;
    private readonly Dictionary<string, Sprite> _drawn = new(StringComparer.Ordinal);
    private Sprite[]? _flakes;

    private PropArt(Runtime runtime) => _runtime = runtime;

    public static PropArt Of(Runtime runtime)
    {
        var art = runtime.GetService<PropArt>();
        if (art is null) runtime.SetService(art = new PropArt(runtime));
        return art;
    }

    /// <summary>The art sprite when its file exists, else the drawn one.</summary>
    public Sprite Get(string artName, Func<Sprite> draw)
    {
        // The file must be found and also load as a sprite, or the drawn picture is used. The
        // cache key is the name alone, so one name must always come with the same draw function.
        if (SvgSprites.Of(_runtime).FindFile(artName) is not null && _runtime.Resources.Load<Sprite>(artName) is { } art) return art;
        if (!_drawn.TryGetValue(artName, out var sprite)) _drawn[artName] = sprite = draw();
        return sprite;
    }

    public Sprite Face(EmojiType type) => Get("ui/emoji/" + type, () => EmojiFaces.Face(type));
    public Sprite Bubble() => Get("ui/emoji/bubble", EmojiFaces.Bubble);
    public Sprite GuideBox() => Get("ui/guide_box", DrawGuideBox);
    public Sprite ClockFace() => Get("ui/clock_face", DrawClockFace);
    public Sprite ClockHand() => Get("ui/clock_hand", DrawClockHand);

    /// <summary>Three skin flakes: the scraper's growing curl and the falling pieces.</summary>
    public IReadOnlyList<Sprite> Flakes() => _flakes ??= [DrawFlake(0), DrawFlake(1), DrawFlake(2)];

    /// <summary>A dashed rounded frame around the part to work on (256 x 200 pixels).</summary>
    private static Sprite DrawGuideBox()
    {
        // The frame's half size of 120 x 92 leaves 8 pixels to each texture edge, room for the 4
        // pixels the white line reaches outwards.
        var p = new PropPainter(256, 200, "guide_box");
        float Box(Vector2 q) => RoundRect(q, new(128, 100), new(120, 92), 28);
        p.Fill(Box, Color.White.WithAlpha(0.12f));
        // Diagonal bands cut the frame into dashes.
        p.Fill(q => MathF.Max(MathF.Abs(Box(q)) - 4f, (((int)((q.X + q.Y) / 18f) & 1) == 0) ? -1f : 1f), Color.White);
        // The larger of two distances keeps only where both shapes overlap. Coordinate sums 0 to
        // 17 give band 0, which is even and drawn; 18 to 35 give band 1, a gap. Using the same
        // bands as the white line keeps each green dash, 3.6 pixels wide, centred in a white one
        // of 8.
        p.Fill(q => MathF.Max(MathF.Abs(Box(q)) - 1.8f, (((int)((q.X + q.Y) / 18f) & 1) == 0) ? -1f : 1f), Color.FromHex("#7fcbb0"));
        return p.ToSprite();
    }

    private static Sprite DrawFlake(int variant)
    {
        var p = new PropPainter(48, 36, $"flake_{variant}");
        // A fixed seed per variant (17, 48, 79) gives each flake its own outline without changing
        // it from call to call.
        var random = new Random(17 + variant * 31);
        var outline = new Vector2[9];
        for (int i = 0; i < outline.Length; i++)
        {
            float a = i * MathF.Tau / outline.Length;
            // Corners lie at 72 to 100 percent of a 20 x 14 ellipse, so the flake stays inside the
            // 48 x 36 texture.
            float r = 0.72f + 0.28f * (float)random.NextDouble();
            outline[i] = new Vector2(24 + MathF.Cos(a) * 20 * r, 18 + MathF.Sin(a) * 14 * r);
        }
        // Growing the outline by 1 pixel here and shrinking it by 1 for the next layer leaves a
        // darker rim about 2 pixels wide.
        p.Fill(q => Polygon(q, outline) - 1, Color.FromHex("#d9c79b"));
        p.Paint(q => Polygon(q, outline) + 1, q => Color.Lerp(Color.FromHex("#efe2bf"), Color.FromHex("#fbf6e6"), Math.Clamp(q.Y / 30f, 0, 1)));
        return p.ToSprite();
    }

    private static Sprite DrawClockFace()
    {
        var p = new PropPainter(160, 160, "clock_face");
        var c = new Vector2(80, 80);
        // Y runs upwards, so this offset drops the shadow to the lower right; it must be painted
        // before the face.
        p.Fill(q => Circle(q, c + new Vector2(2, -3), 72), Color.FromHex("#23423c").WithAlpha(0.18f));
        p.Fill(q => Circle(q, c, 72), Color.FromHex("#f8f1e7"));
        p.Outline(q => Circle(q, c, 69), 8, Color.FromHex("#7fcbb0"));
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Ticks start 50 pixels out and run inwards, 10 long at every third step and 5 at the
            // others, plus round caps of 3.
            p.Fill(q => Segment(q, c + dir * 50, c + dir * (i % 3 == 0 ? 40 : 45)) - 3, Color.FromHex("#23423c"));
        }
        p.Fill(q => Circle(q, c, 7), Color.FromHex("#f28b82"));
        return p.ToSprite();
    }

    private static Sprite DrawClockHand()
    {
        var p = new PropPainter(16, 64, "clock_hand");
        p.Fill(q => Segment(q, new(8, 8), new(8, 58)) - 4, Color.FromHex("#23423c"));
        // The pivot is the stroke's lower end, 8 of 64 pixels up, so the hand turns about that
        // point and not its middle.
        return p.ToSprite(new Vector2(0.5f, 8f / 64f));
    }
}
