using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// The tools that clean or cover the skin by painting straight into the foot's symptom sprites:
/// scraper, sprinkler, foot grinder, sponge, foam, toe paste and nail removal. The painting itself
/// (records, brush, stamps, sums) is the <see cref="PixelPainter"/>; this behaviour maps the finger
/// into each texture, keeps the per-mode rules and decides when the work is done.
/// </summary>
public sealed partial class SmearPixels : ToolManager
{
    // ---- template values ----

    /// <summary>What painting a pixel does.</summary>
    public SmearMode smearMode;
    /// <summary>The brush shape: every pixel with alpha above 0 is part of the brush.</summary>
    public Texture2D? modelPattern;
    /// <summary>Exponent applied to the pattern's sampling coordinates.</summary>
    public float warpFactor = 1;
    /// <summary>Optional; hidden at the first frame.</summary>
    public SceneObject? BookObj;
    /// <summary>Plays the toe-cover clips (nail removal).</summary>
    public Animation? _animation;

    // ---- working state ----

    /// <summary>Display scale of the operable objects; 0 leaves their scale alone.</summary>
    public float Scacle;
    /// <summary>The completion threshold, set from the mode each time the tool judges.</summary>
    public float CompleteSchedule;
    public bool isComplete;
    public List<FootToeHair> toeHairs = new();
    public FootToeHair? curToeHair;
    public List<FootToeCover> ToeCovers = new();
    public FootToeCover? curToeCove;
    /// <summary>True while no toe-cover clip is being driven.</summary>
    public bool IsRemoval = true;
    public Dandruff? dandruff;

    private PixelPainter _painter = new(ToolMode.Scraper, SmearMode.Hide, PixelBrush.FromOffsets([]));
    private PixelBrush? _brush;
    private Texture2D? _brushFrom;
    private float _brushWarp;
    // the clip states, read once: enumerating the player each frame would allocate
    private AnimationState[] _clipStates = [];

    /// <summary>One record per operable object.</summary>
    public List<PixelsInfo> pixelsInfos => _painter.pixelsInfos;
    /// <summary>The brush offsets in pixels.</summary>
    public IReadOnlyList<Vector2> modelPos => _painter.modelPos;
    /// <summary>The painting state behind the records (their sums and the stamp).</summary>
    public PixelPainter Painter => _painter;

    /// <summary>Coloured pixels over all records.</summary>
    public float AllFilling
    {
        get => _painter.AllFilling;
        set => _painter.AllFilling = value;
    }

    /// <summary>Coloured pixels painted so far over all records.</summary>
    public float currentFilling
    {
        get => _painter.currentFilling;
        set => _painter.currentFilling = value;
    }

    /// <summary>The painting values of this tool's definition.</summary>
    private PaintToolLook? Paint => Definition?.Paint;

    /// <summary>What the tool works on; the surfaces of its objects for a tool without painting values.</summary>
    private PaintTargets Targets => Paint?.Targets ?? PaintTargets.Surface;

    // ---- lifecycle ----

    protected override void Start()
    {
        BookObj?.SetActive(false);
        isComplete = false;
    }

    protected override void OnEnable()
    {
        StartRoutine(moveFacialMask());
        if (Targets != PaintTargets.Strips) return;
        foreach (var hair in toeHairs)
            if (!hair.isSuccess) { hair.DrawThisHair(); break; }
    }

    protected override void OnDisable()
    {
        Restore();
        PutBackCoverArt();
    }

    // ---- building the records ----

    public override void Init()
    {
        isInitToolUI = false;
        currentLevelItem = LevelManager.instance?.currentLevel;
        _painter = new PixelPainter(mode, smearMode, Brush());
        toeHairs.Clear();
        ToeCovers.Clear();
        curToeHair = null;
        curToeCove = null;
        _clipStates = _animation is null ? [] : [.. _animation];

        var targets = new List<(SceneObject Obj, int Id)>();
        var ops = OperableObjects();
        switch (Targets)
        {
            case PaintTargets.Covers:
                foreach (var o in ops)
                {
                    if (o.GetBehaviour<FootToeCover>() is not { } cover) continue;
                    ToeCovers.Add(cover);
                    o.SetActive(true);
                }
                foreach (var cover in ToeCovers)
                {
                    var black = cover.Node.Find("black")?.SceneObject;
                    if (black is null) Log.Error($"The toe cover '{cover.Node}' has no child \"black\" to clean.");
                    else targets.Add((black, 0));
                }
                IsRemoval = true;
                break;
            case PaintTargets.Strips:
                foreach (var o in ops)
                    if (o.GetBehaviour<FootToeHair>() is { } hair) toeHairs.Add(hair);
                for (int k = 0; k < toeHairs.Count; k++)
                {
                    var hair = toeHairs[k];
                    hair.Id = k;
                    hair.Init(this);
                    if (hair.OpSprite is { } glue) targets.Add((glue, k));
                    else Log.Error($"The toe hair '{hair.Node}' has no \"Glue\" to paste.");
                }
                curToeHair = toeHairs.Count > 0 ? toeHairs[0] : null;
                break;
            default:
                foreach (var o in ops) targets.Add((o, 0));
                if (Paint?.GrowsCurl == true) dandruff = GetBehaviourInChildren<Dandruff>(includeInactive: true);
                break;
        }

        PrepareTextures(targets);
        base.Init();
    }

    private List<SceneObject> OperableObjects()
    {
        if (SpritePath is not { } path) return new List<SceneObject>();
        try { return path.GetOPSpritesByToolMode(mode); }
        catch (InvalidOperationException e)
        {
            // A foot template without the nodes this tool works on: the tool shows but has nothing to do.
            Log.Error($"{mode}: {e.Message}");
            return new List<SceneObject>();
        }
    }

    private PixelBrush Brush()
    {
        var pattern = modelPattern ?? DefaultPattern;
        if (_brush is null || _brushFrom != pattern || _brushWarp != warpFactor)
        {
            _brush = PixelBrush.FromPattern(pattern, warpFactor);
            _brushFrom = pattern;
            _brushWarp = warpFactor;
        }
        return _brush;
    }

    private static readonly Texture2D DefaultPattern = PixelBrush.RoundPattern(32);

    /// <summary>Scales and re-sprites the operable objects and builds one record per object.</summary>
    private void PrepareTextures(List<(SceneObject Obj, int Id)> targets)
    {
        Scacle = PixelToolRules.Scacle(mode, currentLevelItem?.LevelItemFootName ?? FootEnum.FootName.demo);
        AllFilling = 0;
        currentFilling = 0;
        foreach (var (obj, id) in targets)
        {
            var renderer = obj.GetBehaviour<SpriteRenderer>();
            var texture = renderer?.Sprite?.Texture;
            if (renderer is not null && texture is not null)
            {
                if (obj.GetBehaviour<BoxCollider2D>() is { } box) Runtime.Destroy(box);
                texture = PaintableTextures.OwnedCopy(texture);
                renderer.Sprite = new Sprite(texture, new RectInt(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100f, texture.Name);
                renderer.DrawSize = null;
                obj.SetActive(true);
                if (Scacle > 0) obj.Node.LocalScale = PixelToolRules.ScaledLocalScale(obj.Node.LocalScale, Scacle);
                _painter.AddRecord(texture, obj, id);
            }
            else
            {
                Log.Warning($"{mode}: '{obj.Node}' has no sprite to paint.");
                _painter.pixelsInfos.Add(new PixelsInfo { id = id, OpSprite = obj });
            }
            obj.SetActive(true);
        }
    }

    // ---- start ----

    public override void OnInit()
    {
        base.OnInit();
        // The covers sit along the top of the foot, under the game screen's bar: once the camera has
        // reached the foot, it centres on the row of toes instead.
        if (Targets == PaintTargets.Covers && ToeCovers.Count > 0) StartRoutine(FrameCovers(ToeCovers[ToeCovers.Count / 2].Node));
    }

    private System.Collections.IEnumerator FrameCovers(Node middle)
    {
        yield return null;
        if (CameraSize.instance is { } camera) yield return new WaitWhile(() => camera.moving);
        CameraSize.OnChangePosition?.Invoke(middle, 0, null);
    }

    public override void OnStartTool(int max)
    {
        if (Targets == PaintTargets.Covers)
        {
            max = ToeCovers.Count;
            foreach (var cover in ToeCovers) cover.VirBox?.SetActive(true);
        }
        else if (Targets == PaintTargets.Strips) max = toeHairs.Count;
        base.OnStartTool(max);
        isInitToolUI = true;
    }

    // ---- lookups ----

    /// <summary>The paintable pixel at a position of a record: false when outside, mismatched or already painted.</summary>
    public static bool GetColorByPixelPos(Vector2 pixelPos, PixelsInfo info, out PixelColor color)
    {
        ref var p = ref info.GetColorByPixelPos((int)pixelPos.X, (int)pixelPos.Y, out bool found);
        color = found ? p : default;
        return found;
    }

    /// <summary>The first record with that id, or none.</summary>
    public PixelsInfo? GetPixelsInfo(int id) => _painter.GetPixelsInfo(id);

    /// <summary>Writes every record's stored colours back into its texture.</summary>
    public void Restore() => _painter.Restore();
}
