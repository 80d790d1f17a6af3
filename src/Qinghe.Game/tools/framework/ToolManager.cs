using System.Collections;
using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// The base of every tool: the order the level starts it in, the slide in and out, its progress in
/// the tool row and on itself, the camera zoom while the finger is down, and the input loop that
/// follows the finger and turns press, move and release into <see cref="OperationMode"/> hooks.
/// </summary>
public partial class ToolManager : Behaviour
{
    public bool isUseToe;
    public LevelItem? currentLevelItem;
    public int levelId;
    public bool isPlayAni;
    public float speed = 5;
    public ToolMode mode;
    public Node? RangeIndicator;
    private OperationMode operationMode = OperationMode.None;
    private ToolOperationPos _toolOperationPos = ToolOperationPos.LeftFace;
    public bool EndToNext = true;
    public bool SameTypeEnd;
    public bool isDrag;
    public MouseDirection Dir = MouseDirection.Null;
    public Node? ToolTrans;
    public List<SceneObject> StartShowObj = new();
    public List<SceneObject> StartHideObj = new();
    public List<SceneObject> EndShowObj = new();
    public List<SceneObject> EndHideObj = new();
    public List<SceneObject> ActiveObj = new();
    public Node? virtualBox;
    public int ToolId;
    public bool EnableMove;
    public Vector3 vec;
    public Vector3 _mousePos;
    public bool _activeInput;
    public Animator? ToolAni;
    public Animator? ClickToolAni;
    public Image? ScheduleImage;
    public SceneObject? ClickEffect;
    public float orthographicSize = 17.7f;
    protected bool isInitToolUI;
    public float lastFill;
    public Vector3 _tranQu;
    public bool ShowDressUpUI;
    public bool isJudgDress;

    /// <summary>Held state at the previous input step; presses and releases are edges of it, so a
    /// frame without a fixed step cannot swallow a release.</summary>
    private bool _wasHeld;

    /// <summary>Where the tool rests once slid in (local), and where it slides in from (world).</summary>
    public static readonly Vector3 SlideInFrom = new(8, 0, 0);
    public static readonly Vector3 SlideOutTo = new(-15, -10, 0);

    public OperationMode OperationMode
    {
        get => operationMode;
        set
        {
            if (operationMode == value) return;
            operationMode = value;
            switch (value)
            {
                case OperationMode.None: MouseIdle(); break;
                case OperationMode.PressDown: MousePressDown(); break;
                case OperationMode.Move: MouseMove(); break;
                case OperationMode.LiftUp: MouseLiftUp(); break;
            }
        }
    }

    public ToolOperationPos ToolOperationPos
    {
        get => _toolOperationPos;
        set
        {
            if (_toolOperationPos == value) return;
            _toolOperationPos = value;
            if (value == ToolOperationPos.RightFace) ToolPosRightFace();
            else ToolPosLeftFace();
        }
    }

    private ToolDefinition? _definition;

    /// <summary>The definition of this tool's mode; none for a tool not (yet) defined.</summary>
    public ToolDefinition? Definition => _definition?.Mode == mode ? _definition : _definition = ToolDefinitions.Of(mode);

    /// <summary>How this tool answers the finger; a tool without a definition stays still.</summary>
    protected ToolFeel Feel => Definition?.Feel ?? ToolFeel.Still;

    /// <summary>The running level's foot lookup.</summary>
    protected FootSpritePath? SpritePath => currentLevelItem?.spritePath;

    // ---- the calling order from the level ----

    /// <summary>Prepares the tool when the level is built.</summary>
    public virtual void Init()
    {
        RangeIndicator?.SceneObject.SetActive(false);
        ScheduleImage?.SceneObject.SetActive(false);
        if (SpritePath is { } path)
        {
            StartShowObj = path.GetShowObjByToolMode(mode);
            EndHideObj = path.GetEndHideObjects(mode);
        }
        foreach (var o in StartShowObj) o.SetActive(true);
        ClickToolAni ??= GetBehaviour<Animator>();
        if (ClickToolAni is not null && !isPlayAni) ClickToolAni.Speed = 0;
        virtualBox?.SceneObject.SetActive(false);
    }

    /// <summary>The tool becomes the current one: reveal its symptoms and frame the camera.</summary>
    public virtual void OnInit()
    {
        SpritePath?.OpenTransform(mode, true);
        if (Feel.ZoomAtStart)
        {
            CameraSize.OnChangeFocusing?.Invoke(orthographicSize, CameraSize._zoomSpeed, null);
            if (currentLevelItem is not null) CameraSize.OnChangePosition?.Invoke(currentLevelItem.Node, 0, null);
        }
    }

    public virtual void OnStartTool(int max)
    {
        StarToolAudio();
        if (isInitToolUI) return;
        ToolRowEntry?.SetCount(0, max);
        AddToolBar(0);
    }

    /// <summary>Per frame: ease the camera 5 % closer while the finger is down.</summary>
    protected override void Update() => FocusWhilePressed();

    protected void FocusWhilePressed()
    {
        float size = Input.GetMouseButton(0) ? orthographicSize * CameraSize._zoomSize : orthographicSize;
        CameraSize.OnChangeFocusing?.Invoke(size, CameraSize._zoomSpeed, null);
    }

    // ---- progress ----

    private IToolRowEntry? ToolRowEntry => UIManager.instance?.ToolRow?.FindEntry(mode);

    public void FinishOne(int num)
    {
        ToolRowEntry?.AddCount(num);
        SetScImageFill(1);
        AddToolBar(1);
    }

    public void AddToolBar(float fill)
    {
        if (MathF.Abs(fill - lastFill) < 0.01f) return;
        lastFill = fill;
        ToolRowEntry?.SetFill(fill);
    }

    public void SetScImageFill(float fill)
    {
        if (ScheduleImage is null) return;
        ScheduleImage.FillAmount = fill;
        ScheduleImage.SceneObject.SetActive(fill > 0 && fill < 1);
    }

    /// <summary>The end of the entry animation (an animation event).</summary>
    public void EndStartAni()
    {
        isPlayAni = false;
        if (ClickToolAni is not null) ClickToolAni.Speed = 0;
    }

    public void StarToolAudio() { }

    // ---- hooks ----

    /// <summary>The end of the tool: slide out and swap the end objects.</summary>
    public virtual void JudgResult()
    {
        if (SceneObject.ActiveInHierarchy) StartRoutine(DisableMoveTool());
        foreach (var o in EndShowObj) o.SetActive(true);
        foreach (var o in EndHideObj) o.SetActive(false);
        foreach (var o in ActiveObj) o.SetActive(false);
    }

    public virtual void MousePressDown() { }
    public virtual void MouseMove() { }

    public virtual void MouseLiftUp()
    {
        if (operationMode == OperationMode.None) return;
        operationMode = OperationMode.None;
        MouseIdle();
    }

    public virtual void MouseIdle() { }
    public virtual void ToolPosLeftFace() { }
    public virtual void ToolPosRightFace() { }

    // ---- screen mappings ----

    /// <summary>Size in screen pixels of the object's sprite bounds.</summary>
    public virtual Vector2 GetWorldToScreenSize(SceneObject obj) =>
        PixelMapping.GetWorldToScreenSize(obj.Node.Position, obj.GetBehaviour<SpriteRenderer>()?.Bounds.Size ?? Vector2.Zero, ToolScreen);

    private static readonly Func<Vector3, Vector2> ToolScreen = w => { var s = ToolCameras.WorldToScreen(w); return new Vector2(s.X, s.Y); };

    /// <summary>The texel under a screen point, for a sprite at a screen centre and size; (0, 0) outside.</summary>
    public virtual Vector2 ReadScreenPositionTextureColor(Vector2 screenPoint, Vector2 picturePos, Vector2 pictureSize, Texture2D texture) =>
        PixelMapping.ReadScreenPositionTextureColor(screenPoint, picturePos, pictureSize, texture);

    /// <summary>The texel under a screen point, for a UI rectangle; (0, 0) outside.</summary>
    public virtual Vector2 ReadScreenPositionTextureColor(Vector2 screenPosition, UIRect rect, Texture2D texture)
    {
        var scale = rect.Node.LocalScale;
        var position = rect.Node.LocalPosition;
        return PixelMapping.ReadScreenPositionTextureColor(screenPosition, new Vector2(rect.Rect.Width, rect.Rect.Height), new Vector2(scale.X, scale.Y),
            new Vector2(position.X, position.Y), new Vector2(Input.ScreenWidth, Input.ScreenHeight), texture);
    }
}
