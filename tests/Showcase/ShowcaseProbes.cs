using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Showcase;

/// <summary>A point of the showcase picture (virtual pixels, bottom-left origin) and the colour it must have at
/// frame <see cref="ShowcaseScene.Frames"/>, each channel within <see cref="Tolerance"/>.</summary>
public sealed record ShowcaseProbe(string Name, Vector2 Virtual, Color32 Expected, int Tolerance = 3);

/// <summary>The points both the headless and the window tests check. Each lies well inside the shape it
/// probes (at least 10 virtual pixels from any edge), so sampling and filtering cannot decide it.</summary>
public static class ShowcaseProbes
{
    private static readonly Color32 Mint = ShowcaseScene.Mint.ToColor32();

    private static ShowcaseProbe World(string name, float x, float y, Color32 expected, int tolerance = 3) =>
        new(name, ShowcaseScene.ToVirtual(new Vector2(x, y)), expected, tolerance);

    /// <summary>The colour of a straight-alpha colour laid over an opaque one.</summary>
    public static Color32 Over(Color32 top, float alpha, Color32 under) => new(
        (byte)MathF.Round(top.R * alpha + under.R * (1 - alpha)),
        (byte)MathF.Round(top.G * alpha + under.G * (1 - alpha)),
        (byte)MathF.Round(top.B * alpha + under.B * (1 - alpha)), 255);

    /// <summary>World y of the middle of a row of the painted texture.</summary>
    private static float PaintedRow(int row) =>
        ShowcaseScene.PaintCentre.Y - ShowcaseScene.PaintHeight / 2f / ShowcaseScene.PaintPixelsPerUnit + (row + 0.5f) / ShowcaseScene.PaintPixelsPerUnit;

    /// <summary>The middle of the band a frame painted.</summary>
    private static int MiddleRowOf(int frame) => 3 * (frame - 1) + 1;

    /// <summary>A point on the outline, <paramref name="along"/> world units from its first corner.</summary>
    private static Vector2 OnOutline(float along)
    {
        var o = ShowcaseScene.Outline;
        for (int i = 0; i < o.Length; i++)
        {
            var a = o[i];
            var b = o[(i + 1) % o.Length];
            float length = Vector2.Distance(a, b);
            if (along <= length) return Vector2.Lerp(a, b, along / length);
            along -= length;
        }
        throw new ArgumentOutOfRangeException(nameof(along));
    }

    private static ShowcaseProbe Outline(string name, float along, Color32 expected)
    {
        var p = OnOutline(along);
        return World(name, p.X, p.Y, expected);
    }

    public static IReadOnlyList<ShowcaseProbe> All { get; } = Build();

    private static List<ShowcaseProbe> Build()
    {
        int last = ShowcaseScene.Frames;
        var half = 0.5f;
        var glowAt = ShowcaseScene.FaderAt + ShowcaseScene.GlowTravel * half;
        var tweenAt = Vector2.Lerp(ShowcaseScene.TweenFrom, ShowcaseScene.TweenTo, half);
        float paintX = ShowcaseScene.PaintCentre.X;
        var bar = ShowcaseScene.Bar;
        var dial = ShowcaseScene.Dial;
        var l = ShowcaseScene.LayerCentre;
        float h = ShowcaseScene.LayerSquare / 2;
        return
        [
            World("background", -4.8f, 3.8f, Mint),
            // Layer i + 1 wins over layer i where they overlap, whatever their orders and hierarchy.
            World("Default alone", l(0).X - h + 0.4f, l(0).Y + h - 0.4f, ShowcaseScene.DefaultRed),
            World("Foot over Default", l(1).X - h + 0.4f, l(1).Y + h - 0.4f, ShowcaseScene.FootAmber),
            World("Tool over Foot", l(2).X - h + 0.4f, l(2).Y + h - 0.4f, ShowcaseScene.ToolGreen),
            World("UI over Tool", l(3).X - h + 0.4f, l(3).Y + h - 0.4f, ShowcaseScene.UiBlue),
            World("UI alone", l(3).X + h - 0.4f, l(3).Y - h + 0.4f, ShowcaseScene.UiBlue),
            World("higher order over lower, though earlier", 2.1f, 7.6f, ShowcaseScene.OrderHighPurple),
            World("lower order alone", 3.1f, 6.8f, ShowcaseScene.OrderLowTeal),
            World("child over its parent", 2.1f, 4.9f, ShowcaseScene.ChildPink),
            World("later root over an earlier root's child", 3.1f, 4.9f, ShowcaseScene.SiblingGrey),
            World("parent alone", 1.1f, 5.7f, ShowcaseScene.ParentBrown),
            // One dash and one gap per world unit along the outline, starting with a dash.
            Outline("dash at the outline's start", 0.25f, ShowcaseScene.Ink),
            Outline("gap after the first dash", 0.75f, Mint),
            Outline("dash on the bottom edge", 1.25f, ShowcaseScene.Ink),
            Outline("dash up the right edge", 3.25f, ShowcaseScene.Ink),
            Outline("gap up the right edge", 3.75f, Mint),
            // The painted texture: a band a frame from the bottom, alternating colours.
            World("painted by frame 1", paintX, PaintedRow(MiddleRowOf(1)), ShowcasePainter.ColourOf(1)),
            World("painted by frame 15", paintX - 0.5f, PaintedRow(MiddleRowOf(15)), ShowcasePainter.ColourOf(15)),
            World("painted by the frame before the last", paintX, PaintedRow(MiddleRowOf(last - 1)), ShowcasePainter.ColourOf(last - 1)),
            World("painted by the last frame", paintX + 0.5f, PaintedRow(MiddleRowOf(last)), ShowcasePainter.ColourOf(last)),
            World("not painted yet", paintX, PaintedRow(MiddleRowOf(last + 2)), ShowcasePainter.BaseColour),
            // Half way through a one-second linear move.
            World("tween half way", tweenAt.X, tweenAt.Y, ShowcaseScene.TweenOrange),
            World("tween has left its start", ShowcaseScene.TweenFrom.X, ShowcaseScene.TweenFrom.Y, Mint),
            World("tween has not reached its end", ShowcaseScene.TweenTo.X, ShowcaseScene.TweenTo.Y, Mint),
            // Half way through the animator's state: moved half its travel, half faded.
            World("animated child half faded, half moved", glowAt.X, glowAt.Y, Over(ShowcaseScene.GlowCyan, half, Mint), 4),
            World("animated child has left its start", ShowcaseScene.FaderAt.X, ShowcaseScene.FaderAt.Y, Mint),
            World("animated child has not reached its end", ShowcaseScene.FaderAt.X + ShowcaseScene.GlowTravel.X, ShowcaseScene.FaderAt.Y + ShowcaseScene.GlowTravel.Y, Mint),
            // The screen canvas.
            new("UI panel", new Vector2(ShowcaseScene.Panel.X + 20, ShowcaseScene.Panel.Y + 20), ShowcaseScene.PanelWhite),
            new("bar filled, its sprite's left half", new Vector2(bar.X + bar.Width * 0.2f, bar.Center.Y), ShowcaseScene.BarCoral),
            new("bar filled up to near half", new Vector2(bar.X + bar.Width * 0.45f, bar.Center.Y), ShowcaseScene.BarCoral),
            new("bar's track beyond half", new Vector2(bar.X + bar.Width * 0.55f, bar.Center.Y), ShowcaseScene.TrackGrey),
            new("bar's track near its end", new Vector2(bar.X + bar.Width * 0.9f, bar.Center.Y), ShowcaseScene.TrackGrey),
            new("dial's right half swept", new Vector2(dial.X + dial.Width * 0.75f, dial.Center.Y), ShowcaseScene.DialGold),
            new("dial's left half not yet", new Vector2(dial.X + dial.Width * 0.25f, dial.Center.Y), ShowcaseScene.PanelWhite),
        ];
    }

    /// <summary>The probe of a name.</summary>
    public static ShowcaseProbe Named(string name) => All.Single(p => p.Name == name);
}
