/*
 * Supplies the screens' icon sprites. Each method gives UiArt.Icon an art path and a lambda that
 * makes the fallback, so the fallback markup is put together only if that lambda runs. Apart from
 * the round backing, which is a plain disc, the fallbacks are SVG fragments coloured from the
 * UiArt palette. SVG paints in document order, so the sequence of shapes within a string decides
 * what covers what. The class holds no state of its own; the runtime is only passed on.
 */
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>The screens' small pictures: the art folder's when it has them, our own flat drawings on a
/// 100 x 100 view box otherwise (so a screen never shows a hole while art is being made).</summary>
public static class UiGlyphs
{
    private const string W = "#ffffff";

    /// <summary>
    /// The rim reaches 47 units from the centre (radius 44 plus half the stroke of 6), which leaves
    /// 3 units of margin in the view box. The highlight comes last so that it lies over the star
    /// and rings.
    /// </summary>
    public static Sprite Coin(Runtime r) => UiArt.Icon(r, "ui/coin", () => UiArt.Glyph("coin",
        $"<circle cx='50' cy='50' r='44' fill='{UiArt.Gold}' stroke='{UiArt.GoldDark}' stroke-width='6'/>" +
        "<circle cx='50' cy='50' r='30' fill='none' stroke='#fbe08a' stroke-width='5'/>" +
        $"<path d='M50 30 L56 45 L72 46 L60 56 L64 72 L50 63 L36 72 L40 56 L28 46 L44 45 Z' fill='{UiArt.GoldDark}' fill-opacity='0.55'/>" +
        "<ellipse cx='36' cy='28' rx='10' ry='6' fill='#ffffff' fill-opacity='0.5'/>"));

    /// <summary>
    /// With its stroke the disc reaches 49 units from the centre, so a larger radius or a wider
    /// stroke would soon be cut off at the view box edge.
    /// </summary>
    public static Sprite Tick(Runtime r) => UiArt.Icon(r, "ui/tick", () => UiArt.Glyph("tick",
        $"<circle cx='50' cy='50' r='46' fill='{W}' stroke='{UiArt.MintDark}' stroke-width='6'/>" +
        $"<path d='M27 52 L44 68 L74 34' fill='none' stroke='{UiArt.MintDark}' stroke-width='12' stroke-linecap='round' stroke-linejoin='round'/>"));

    /// <summary>
    /// The shackle's legs run down to y 46 while the body, with its stroke, starts at y 42. The
    /// body is drawn second and hides the open ends.
    /// </summary>
    public static Sprite Lock(Runtime r) => UiArt.Icon(r, "ui/lock", () => UiArt.Glyph("lock",
        $"<path d='M32 46 V34 a18 18 0 0 1 36 0 V46' fill='none' stroke='{UiArt.Teal}' stroke-width='9'/>" +
        $"<rect x='22' y='44' width='56' height='44' rx='10' fill='{UiArt.Gold}' stroke='{UiArt.GoldDark}' stroke-width='4'/>" +
        $"<circle cx='50' cy='63' r='6' fill='{UiArt.Teal}'/>"));

    public static Sprite Gear(Runtime r) => UiArt.Icon(r, "ui/gear", () =>
    {
        // One upright tooth is turned about the centre in steps of 45 degrees: 0, 45, up to 315.
        // It spans y 10 to 32 and the wheel's top is at y 21, so 11 units stick out and the wheel
        // covers the root.
        var teeth = string.Concat(Enumerable.Range(0, 8).Select(i =>
            $"<rect x='42' y='10' width='16' height='22' rx='4' transform='rotate({i * 45} 50 50)'/>"));
        // The teeth have no colours of their own and take fill and stroke from the group; the
        // white hub stays outside it to keep its own fill.
        return UiArt.Glyph("gear", $"<g fill='{UiArt.Mint}' stroke='{UiArt.Teal}' stroke-width='3'>{teeth}<circle cx='50' cy='50' r='29'/></g><circle cx='50' cy='50' r='12' fill='{W}' stroke='{UiArt.Teal}' stroke-width='3'/>");
    });

    /// <summary>The round backing of icon buttons.</summary>
    public static Sprite Backing(Runtime r) => UiArt.Icon(r, "ui/icon_button", () => UiArt.Disc(160, "#fffcf6", UiArt.Mint, 8));

    public static Sprite Video(Runtime r) => UiArt.Icon(r, "ui/video", () => UiArt.Glyph("video",
        $"<rect x='8' y='22' width='84' height='56' rx='14' fill='{W}'/><path d='M42 36 L64 50 L42 64 Z' fill='{UiArt.CoralDark}'/>"));

    /// <summary>
    /// The art is looked up as "ui/store", while the fallback is named "decor". Both leaves start
    /// at (50, 62), on the pot's top edge.
    /// </summary>
    public static Sprite Decor(Runtime r) => UiArt.Icon(r, "ui/store", () => UiArt.Glyph("decor",
        $"<path d='M30 62 H70 L64 90 H36 Z' fill='{UiArt.Wood}' stroke='{UiArt.WoodDark}' stroke-width='4'/>" +
        $"<path d='M50 62 C50 44 40 30 24 24 C26 42 36 56 50 62 Z' fill='{UiArt.Mint}' stroke='{UiArt.MintDark}' stroke-width='3'/>" +
        $"<path d='M50 62 C50 40 60 22 78 16 C78 38 66 54 50 62 Z' fill='{UiArt.Mint}' stroke='{UiArt.MintDark}' stroke-width='3'/>"));

    /// <summary>
    /// The handle's lower edge is hidden by the body drawn over it. The clasp spans y 44 to 60,
    /// centred on the band at y 48 to 56.
    /// </summary>
    public static Sprite Box(Runtime r) => UiArt.Icon(r, "ui/toolbox_closed", () => UiArt.Glyph("box",
        $"<rect x='34' y='16' width='32' height='16' rx='6' fill='none' stroke='{UiArt.WoodDark}' stroke-width='7'/>" +
        $"<rect x='10' y='30' width='80' height='56' rx='10' fill='{UiArt.Wood}' stroke='{UiArt.WoodDark}' stroke-width='5'/>" +
        $"<rect x='10' y='48' width='80' height='8' fill='{UiArt.WoodDark}'/><rect x='42' y='44' width='16' height='16' rx='3' fill='{UiArt.Gold}'/>"));

    /// <summary>The speaker, on or muted.</summary>
    public static Sprite Sound(Runtime r, bool on) => UiArt.Icon(r, on ? "ui/sound_on" : "ui/sound_off", () => UiArt.Glyph(on ? "sound_on" : "sound_off",
        $"<path d='M20 40 H34 L54 24 V76 L34 60 H20 Z' fill='{(on ? UiArt.Mint : UiArt.Grey)}' stroke='{UiArt.Teal}' stroke-width='5' stroke-linejoin='round'/>" +
        (on
            ? $"<path d='M64 36 Q73 50 64 64 M72 27 Q87 50 72 73' fill='none' stroke='{UiArt.Teal}' stroke-width='6' stroke-linecap='round'/>"
            : $"<path d='M64 38 L82 62 M82 38 L64 62' fill='none' stroke='{UiArt.Coral}' stroke-width='8' stroke-linecap='round'/>")));

    /// <summary>The phone, buzzing or crossed out.</summary>
    public static Sprite Vibrate(Runtime r, bool on) => UiArt.Icon(r, on ? "ui/vibration_on" : "ui/vibration_off", () => UiArt.Glyph(on ? "vibration_on" : "vibration_off",
        $"<rect x='36' y='20' width='28' height='60' rx='7' fill='{(on ? UiArt.Mint : UiArt.Grey)}' stroke='{UiArt.Teal}' stroke-width='5'/>" +
        (on ? $"<path d='M25 36 L19 43 L25 50 L19 57 L25 64 M75 36 L81 43 L75 50 L81 57 L75 64' fill='none' stroke='{UiArt.Teal}' stroke-width='5' stroke-linecap='round' stroke-linejoin='round'/>"
            : $"<path d='M22 22 L78 78' stroke='{UiArt.Coral}' stroke-width='8' stroke-linecap='round'/>")));

    /// <summary>Light rays behind an offered tool.</summary>
    public static Sprite Rays(Runtime r) => UiArt.Icon(r, "ui/rays", () => UiArt.Glyph("rays",
        "<g fill='#ffffff' fill-opacity='0.55'>" + string.Concat(Enumerable.Range(0, 12).Select(i =>
            $"<path d='M50 50 L46 0 L54 0 Z' transform='rotate({i * 30} 50 50)'/>")) + "</g>" +
        "<circle cx='50' cy='50' r='22' fill='#fff6d8' fill-opacity='0.8'/>", 512));
}
