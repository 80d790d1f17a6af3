/*
 * Builds the object tree of one tool icon and connects it to a ToolImageScript. Register ties
 * Build to the template path in the runtime's resources. Build adds the children from back to
 * front, so the done mark and sparkle lie over the picture, then hands the parts to the script,
 * which from then on decides what is visible. The icon starts in the counting state, with tick,
 * sparkle and bar hidden.
 */
using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>The template of one tool-row icon: connectors, a round backing, the tool's picture, a
/// counter or a progress bar under it, and the done mark over it.</summary>
public static class ToolImageTemplate
{
    public const string Path = "Prefab/UI/ToolImage";
    public static readonly Vector2 Size = new(200, 250);
    /// <summary>
    /// UnderY is shared by the counter and the bar, which can overlap because the script shows at
    /// most one of them.
    /// </summary>
    private const float IconY = 30, UnderY = -82, Disc = 140;

    public static void Register(Runtime runtime) => runtime.Resources.RegisterTemplate(Path, Build);

    public static SceneObject Build(Runtime runtime)
    {
        var rect = runtime.CreateObject("ToolImage").AddBehaviour<UIRect>();
        rect.SetAnchored(Size);
        var node = rect.Node;
        var line = UiArt.Panel(40, 12, 6, UiArt.MintPale);
        // Half the icon's width less half the line's: 200 / 2 - 18 = 82, so the 36-wide connector
        // ends at the icon's edge and meets its neighbour's.
        var left = UiKit.Picture(node, "LeftLine", line, new Vector2(36, 12), new Vector2(-(Size.X / 2 - 18), IconY));
        var right = UiKit.Picture(node, "RightLine", line, new Vector2(36, 12), new Vector2(Size.X / 2 - 18, IconY));
        var ground = UiKit.Picture(node, "Ground", UiArt.Disc((int)Disc, "#ffffff", UiArt.Mint, 8), new Vector2(Disc, Disc), new Vector2(0, IconY));
        var image = UiKit.Picture(node, "Image", null, new Vector2(108, 108), new Vector2(0, IconY));
        image.PreserveAspect = true;

        // Groups the tinted disc and the tick so that one SetActive switches both and one scale
        // tween moves both.
        var ok = UiKit.Group(node, "OK", new Vector2(Disc, Disc), new Vector2(0, IconY));
        UiKit.Picture(ok.Node, "Done", UiArt.Disc((int)Disc, UiArt.Mint, "#ffffff", 8, fillOpacity: 0.55f), new Vector2(Disc, Disc));
        UiKit.Picture(ok.Node, "Tick", UiGlyphs.Tick(runtime), new Vector2(66, 66), new Vector2(46, -44));
        // Has to start inactive, since ToolImageScript.IsDone reads this state and would otherwise
        // report a new icon as done.
        ok.SceneObject.SetActive(false);
        var sparkle = UiKit.Picture(node, "Sparkle", runtime.Resources.Load<Sprite>("ui/win_sparkle"), new Vector2(230, 230), new Vector2(0, IconY));
        sparkle.SceneObject.SetActive(false);

        var counter = UiKit.Label(node, "Schedule", "", 38, new Vector2(180, 50), new Vector2(0, UnderY));
        var barRoot = UiKit.Group(node, "BarRoot", new Vector2(124, 24), new Vector2(0, UnderY));
        UiKit.Picture(barRoot.Node, "Back", UiArt.Panel(124, 24, 12, UiArt.CreamDark), new Vector2(124, 24));
        var bar = UiKit.Picture(barRoot.Node, "Bar", UiArt.Panel(124, 24, 12, UiArt.Mint, UiArt.MintDark), new Vector2(124, 24));
        // The filled type makes FillAmount cut the picture from the left, which is how AddBar
        // shows progress without resizing it.
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillOrigin = (int)OriginHorizontal.Left;
        bar.FillAmount = 0;
        barRoot.SceneObject.SetActive(false);

        rect.SceneObject.AddBehaviour<ToolImageScript>(t =>
        {
            t.LeftLine = left.SceneObject;
            t.RightLine = right.SceneObject;
            t.Ground = ground.SceneObject;
            t._image = image;
            t.OKObj = ok.SceneObject;
            t.sparkle = sparkle;
            t.txt_Schedule = counter;
            t.Bar = bar;
            // The whole bar group, not just the fill, so hiding it takes the backing along.
            t.barObj = barRoot.SceneObject;
        });
        return rect.SceneObject;
    }
}
