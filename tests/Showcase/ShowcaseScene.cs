using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Showcase;

/// <summary>
/// One small scene that uses every part of the picture: sprites on the four sorting layers, sorting
/// order and hierarchy tie-breaks, a dashed outline, a texture painted a few rows a frame, a tween, an
/// animator state, and a screen canvas with a Chinese and a Latin label and two filled images. Built the
/// same by the headless tests and the window tests; at frame <see cref="Frames"/> (1/60 s frames) every
/// moving part is half way.
/// </summary>
/// <remarks>
/// The camera shows the whole 1080 x 1920 virtual screen at 100 pixels a world unit, centred on the
/// origin: world (x, y) is virtual pixel (540 + 100 x, 960 + 100 y). The top band holds the sorting
/// squares, the middle the painted texture, the tween and the animator, the bottom the UI panel.
/// </remarks>
public sealed class ShowcaseScene
{
    /// <summary>Frames stepped before the picture is checked: half a second.</summary>
    public const int Frames = 30;
    public const float PixelsPerUnit = 100f;

    public static readonly Color Mint = Color.FromHex("#e8f4ef");
    public static readonly Color32 Ink = new(35, 66, 60, 255);

    // The four sorting layers, from back to front.
    public static readonly Color32 DefaultRed = new(214, 69, 65, 255);
    public static readonly Color32 FootAmber = new(242, 178, 51, 255);
    public static readonly Color32 ToolGreen = new(76, 175, 80, 255);
    public static readonly Color32 UiBlue = new(66, 133, 244, 255);
    /// <summary>Centre of the layer square i (0 "Default" .. 3 "UI"); each is <see cref="LayerSquare"/> wide.</summary>
    public static Vector2 LayerCentre(int i) => new(-3.6f + 0.8f * i, 7.6f - 0.8f * i);
    public const float LayerSquare = 2.4f;

    // Sorting order and hierarchy, all on "Tool".
    public static readonly Color32 OrderHighPurple = new(142, 68, 173, 255);
    public static readonly Color32 OrderLowTeal = new(0, 150, 136, 255);
    public static readonly Color32 ParentBrown = new(121, 85, 72, 255);
    public static readonly Color32 ChildPink = new(233, 30, 99, 255);
    public static readonly Color32 SiblingGrey = new(96, 125, 139, 255);
    public const float OrderSquare = 1.6f;

    // The painted texture inside its dashed outline.
    public const int PaintWidth = 48, PaintHeight = 96, PaintPixelsPerUnit = 24;
    public static readonly Vector2 PaintCentre = new(-2.6f, 1.0f);
    /// <summary>The outline's corners, counter-clockwise from the bottom-left; one dash and one gap per world unit.</summary>
    public static readonly Vector2[] Outline = [new(-3.9f, -1.3f), new(-1.3f, -1.3f), new(-1.3f, 3.3f), new(-3.9f, 3.3f)];
    public const float OutlineWidth = 0.16f;

    // The tween and the animator.
    public static readonly Color32 TweenOrange = new(255, 112, 67, 255);
    public static readonly Vector2 TweenFrom = new(0.9f, 3.2f), TweenTo = new(4.9f, 3.2f);
    public static readonly Color32 GlowCyan = new(0, 188, 212, 255);
    public static readonly Vector2 FaderAt = new(2.9f, 0.8f);
    /// <summary>The animator's child moves this far (local) over its one-second state while fading out.</summary>
    public static readonly Vector2 GlowTravel = new(0, -2f);
    public const float MoverSize = 0.8f;

    // The UI, in virtual pixels (bottom-left origin).
    public static readonly RectF Panel = new(60, 40, 960, 620);
    public static readonly RectF ChineseLabel = new(100, 460, 880, 180);
    public static readonly RectF LatinLabel = new(100, 320, 880, 120);
    public static readonly RectF Bar = new(100, 120, 560, 100);
    public static readonly RectF Dial = new(760, 70, 200, 200);
    public const string ChineseText = "青禾 足疗";
    public const string LatinText = "Qinghe Foot Spa";
    public static readonly Color32 PanelWhite = new(255, 255, 255, 255);
    public static readonly Color32 TrackGrey = new(200, 200, 200, 255);
    public static readonly Color32 BarCoral = new(242, 139, 130, 255);
    /// <summary>The bar's sprite's right half: shows only if a half fill squeezed the whole sprite in.</summary>
    public static readonly Color32 BarWrongHalf = new(20, 20, 120, 255);
    public static readonly Color32 DialGold = new(255, 193, 7, 255);

    private ShowcaseScene(Runtime runtime) => Runtime = runtime;

    public Runtime Runtime { get; }
    public Camera Camera { get; private set; } = null!;
    public Texture2D Painted { get; private set; } = null!;
    public ShowcasePainter Painter { get; private set; } = null!;
    public SpriteRenderer TweenSprite { get; private set; } = null!;
    public Tween Tween { get; private set; } = null!;
    public Animator Animator { get; private set; } = null!;
    public SpriteRenderer Glow { get; private set; } = null!;
    public Text Chinese { get; private set; } = null!;
    public Text Latin { get; private set; } = null!;
    public Image BarFill { get; private set; } = null!;
    public Image DialFill { get; private set; } = null!;

    /// <summary>The virtual pixel of a world point (the camera's fixed mapping).</summary>
    public static Vector2 ToVirtual(Vector2 world) => new(540 + world.X * PixelsPerUnit, 960 + world.Y * PixelsPerUnit);

    /// <summary>Builds the scene into a runtime: the engine's systems, the machine's fonts (unless the
    /// runtime has some), a main camera, the world and the UI.</summary>
    public static ShowcaseScene Build(Runtime runtime)
    {
        if (runtime.GetService<IFontProvider>() is null) runtime.SetService<IFontProvider>(ShowcaseFonts.Provider);
        EngineSystems.Install(runtime);
        var scene = new ShowcaseScene(runtime);
        scene.AddCamera();
        scene.AddLayerSquares();
        scene.AddOrderSquares();
        scene.AddPaintedTexture();
        scene.AddMovers();
        scene.AddUi();
        return scene;
    }

    private void AddCamera()
    {
        var obj = Runtime.CreateObject("Main Camera");
        obj.Tag = Camera.MainCameraTag;
        obj.Node.Position = new Vector3(0, 0, -10);
        Camera = obj.AddBehaviour<Camera>(c => { c.OrthographicSize = 9.6f; c.BackgroundColor = Mint; });
    }

    /// <summary>Made front layer first and with falling sorting orders, so only the layers can put
    /// "UI" in front: hierarchy and order alone would stack them the other way.</summary>
    private void AddLayerSquares()
    {
        Color32[] colours = [DefaultRed, FootAmber, ToolGreen, UiBlue];
        for (int i = SortingLayers.Names.Count - 1; i >= 0; i--)
            Square(SortingLayers.Names[i], colours[i], LayerCentre(i), LayerSquare, SortingLayers.Names[i], order: 10 * (3 - i));
    }

    private void AddOrderSquares()
    {
        // The higher order is in front though it comes first in the hierarchy.
        Square("Order High", OrderHighPurple, new Vector2(1.6f, 8.0f), OrderSquare, "Tool", order: 2);
        Square("Order Low", OrderLowTeal, new Vector2(2.6f, 7.2f), OrderSquare, "Tool", order: 1);
        // At equal order the hierarchy decides, depth first: the child made last still draws before
        // the sibling root made before it.
        var parent = Square("Parent", ParentBrown, new Vector2(1.6f, 5.2f), OrderSquare, "Tool", order: 0);
        Square("Sibling", SiblingGrey, new Vector2(3.6f, 5.2f), OrderSquare, "Tool", order: 0);
        Square("Child", ChildPink, new Vector2(2.6f, 4.6f), OrderSquare, "Tool", order: 0, parent: parent.Node);
    }

    private void AddPaintedTexture()
    {
        Painted = new Texture2D(PaintWidth, PaintHeight, "painted");
        Painted.Fill(ShowcasePainter.BaseColour);
        Painted.Apply();
        var obj = Runtime.CreateObject("Painted");
        obj.Node.Position = new Vector3(PaintCentre, 0);
        obj.AddBehaviour<SpriteRenderer>(r => { r.Sprite = new Sprite(Painted, pixelsPerUnit: PaintPixelsPerUnit); r.SortingLayerName = "Foot"; });
        Painter = obj.AddBehaviour<ShowcasePainter>(p => p.Target = Painted);

        var dash = Material.MakeDashTexture(4, 4, Ink);
        var line = Runtime.CreateObject("Outline").AddBehaviour<LineRenderer>(l =>
        {
            l.Material = new Material(dash, "dash");
            l.TextureMode = LineTextureMode.Tile;
            l.Loop = true;
            l.Width = OutlineWidth;
            l.SortingLayerName = "Tool";
        });
        line.SetPositions(Outline.Select(p => new Vector3(p, 0)));
    }

    private void AddMovers()
    {
        TweenSprite = Square("Tweened", TweenOrange, TweenFrom, MoverSize, "Default", order: 0);
        Tween = TweenSprite.Node.TweenMove(new Vector3(TweenTo, 0), 1f).SetEase(Ease.Linear);

        var fader = Runtime.CreateObject("Fader");
        fader.Node.Position = new Vector3(FaderAt, 0);
        Glow = Square("Glow", GlowCyan, FaderAt, MoverSize, "Default", order: 0, parent: fader.Node);
        var controller = new AnimatorControllerBuilder("Fader")
            .State("FadeDown", s => s.Length(1f)
                .Alpha("Glow", (0f, 1f), (1f, 0f))
                .Position("Glow", (0f, Vector3.Zero), (1f, new Vector3(GlowTravel, 0))))
            .Default("FadeDown")
            .Build();
        Animator = fader.AddBehaviour<Animator>(a => a.Controller = controller);
    }

    private void AddUi()
    {
        var canvas = UIObjects.CreateCanvas(Runtime, "Showcase Canvas");
        var root = canvas.Node;
        Place(UIObjects.CreateImage(root, "Panel"), Panel).Color = PanelWhite.ToColor();

        Chinese = Place(UIObjects.CreateText(root, "Chinese", ChineseText, 120), ChineseLabel);
        Latin = Place(UIObjects.CreateText(root, "Latin", LatinText, 80), LatinLabel);
        foreach (var label in new[] { Chinese, Latin })
        {
            label.Alignment = TextAlign.Center;
            label.VerticalAlignment = TextVerticalAlign.Middle;
            label.Color = Ink.ToColor();
        }

        Place(UIObjects.CreateImage(root, "Bar Track"), Bar).Color = TrackGrey.ToColor();
        // Fine enough that filtering blurs the seam between its halves over a pixel or two only.
        var barTexture = new Texture2D(128, 4, "bar");
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 128; x++) barTexture.SetPixel32(x, y, x < 64 ? BarCoral : BarWrongHalf);
        barTexture.Apply();
        BarFill = Place(UIObjects.CreateImage(root, "Bar Fill", new Sprite(barTexture)), Bar);
        BarFill.Type = ImageType.Filled;
        BarFill.FillMethod = FillMethod.Horizontal;
        BarFill.FillOrigin = (int)OriginHorizontal.Left;
        BarFill.FillAmount = 0.5f;

        DialFill = Place(UIObjects.CreateImage(root, "Dial", new Sprite(Disc(64, DialGold))), Dial);
        DialFill.Type = ImageType.Filled;
        DialFill.FillMethod = FillMethod.Radial360;
        DialFill.FillOrigin = (int)Origin360.Top;
        DialFill.FillClockwise = true;
        DialFill.FillAmount = 0.5f;
    }

    /// <summary>A round spot with a soft one-pixel rim, clear around it.</summary>
    private static Texture2D Disc(int size, Color32 colour)
    {
        var t = new Texture2D(size, size, "disc");
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                float cover = Math.Clamp(r - d, 0f, 1f);
                t.SetPixel32(x, y, colour with { A = (byte)MathF.Round(cover * 255) });
            }
        t.Apply();
        return t;
    }

    private static T Place<T>(T element, RectF rect) where T : Behaviour =>
        element.At(rect.Size, new Vector2(rect.X, rect.Y), anchor: Vector2.Zero);

    private SpriteRenderer Square(string name, Color32 colour, Vector2 worldCentre, float units, string layer, int order, Node? parent = null)
    {
        var texture = new Texture2D(8, 8, name);
        texture.Fill(colour);
        texture.Apply();
        var obj = Runtime.CreateObject(name, parent);
        obj.Node.Position = new Vector3(worldCentre, 0);
        return obj.AddBehaviour<SpriteRenderer>(r =>
        {
            r.Sprite = new Sprite(texture, pixelsPerUnit: 8f / units, name: name);
            r.SortingLayerName = layer;
            r.SortingOrder = order;
        });
    }
}
