using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// The paper strip pasted over a toe's hair, peeled off by a horizontal drag: the strip turns over its
/// left edge as the finger pulls its right edge to the left. Let go past half-way and it finishes
/// turning, fades, and its end sends "PageBookEnd" to this object (the relay tells the toe hair);
/// let go before and it falls back flat.
/// </summary>
public sealed class PageBook : Behaviour
{
    public const float FinishSeconds = 0.3f;
    public const float FallBackSeconds = 0.25f;

    private static readonly Color BackTint = new(0.93f, 0.95f, 0.92f, 1f);

    private SpriteRenderer? _page;
    private SpriteRenderer? _shadow;
    private Node? _hinge;
    private Node? _shadowHinge;
    private Vector2 _size;
    private float _turn;
    private bool _held;
    private float _grabX;
    private bool _done;
    private Tween? _tween;

    /// <summary>How far the strip is turned: 0 flat, 1 turned over and gone.</summary>
    public float Turn => _turn;
    public bool IsHeld => _held;
    /// <summary>The strip is turning off for good.</summary>
    public bool IsFinishing => _done;

    protected override void Awake() => Build();

    /// <summary>Makes the hinge, page and shadow now, while the strip is still hidden, so showing it
    /// at the end of the paste makes no objects.</summary>
    public void Prepare() => Build();

    protected override void OnEnable()
    {
        _tween?.Kill();
        _tween = null;
        _held = false;
        _done = false;
        SetTurn(0);
    }

    protected override void OnDisable()
    {
        _held = false;
        if (PageBookTouch.Of(Runtime).Owner == this) PageBookTouch.Of(Runtime).Owner = null;
    }

    protected override void Update()
    {
        if (_page is null || _done) return;
        var input = Runtime.Input;
        if (!input.TryGetTouch(out var touch))
        {
            if (_held) Release();
            return;
        }
        var local = LocalOf(touch.Position);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                var claim = PageBookTouch.Of(Runtime);
                if (claim.Owner is { IsActiveAndEnabled: true } || !Contains(local) || EventSystem.IsPointerOverUI()) return;
                claim.Owner = this;
                _tween?.Kill();
                _held = true;
                // Where the finger would be on a flat strip, so a grab mid-fall carries on from there.
                _grabX = local.X + (1 - MathF.Cos(_turn * MathF.PI)) * _size.X;
                break;
            case TouchPhase.Moved or TouchPhase.Stationary when _held:
                Follow(local.X);
                break;
            case TouchPhase.Ended or TouchPhase.Canceled when _held:
                Follow(local.X);
                Release();
                break;
        }
    }

    /// <summary>The free edge follows the finger: the turn whose edge lies under it.</summary>
    private void Follow(float x)
    {
        float c = Math.Clamp(1 + (x - _grabX) / _size.X, -1f, 1f);
        SetTurn(MathF.Acos(c) / MathF.PI);
    }

    private void Release()
    {
        _held = false;
        var claim = PageBookTouch.Of(Runtime);
        if (claim.Owner == this) claim.Owner = null;
        if (_turn >= 0.5f) Finish();
        else _tween = Tweens.Float(_turn, 0, FallBackSeconds * MathF.Max(0.2f, _turn * 2), SetTurn, Runtime).SetEase(Ease.OutQuad).SetLink(SceneObject);
    }

    private void Finish()
    {
        _done = true;
        _tween = Tweens.Float(_turn, 1, FinishSeconds * MathF.Max(0.2f, 1 - _turn) * 2, SetTurn, Runtime)
            .SetEase(Ease.OutQuad).SetLink(SceneObject)
            .OnComplete(() => { if (SceneObject.ActiveInHierarchy) SceneObject.SendMessage("PageBookEnd"); });
    }

    /// <summary>Shows the strip turned by <paramref name="turn"/> (0 to 1).</summary>
    public void SetTurn(float turn)
    {
        _turn = Math.Clamp(turn, 0f, 1f);
        if (_hinge is null || _page is null || _shadow is null) return;
        float angle = _turn * MathF.PI, lift = MathF.Sin(angle), c = MathF.Cos(angle);
        _hinge.LocalScale = new Vector3(MathF.Abs(c) < 0.02f ? 0.02f * MathF.Sign(c == 0 ? 1 : c) : c, 1 + 0.1f * lift, 1);
        _hinge.LocalPosition = new Vector3(-_size.X / 2, 0.06f * lift * _size.Y, _hinge.LocalPosition.Z);
        // The back of the strip is paler; both sides darken a little as they stand up off the toe.
        var side = c >= 0 ? Color.White : BackTint;
        float shade = 1 - 0.1f * lift;
        float fade = 1 - Math.Clamp((_turn - 0.85f) / 0.15f, 0f, 1f);
        _page.Color = new Color(side.R * shade, side.G * shade, side.B * shade, fade);
        // The lifted strip's shadow lies on the toe beside the fold, a little wider than the strip looks.
        if (_shadowHinge is not null)
        {
            float reach = MathF.Max(0.3f, MathF.Abs(c) + 0.25f * lift);
            _shadowHinge.LocalScale = new Vector3(c >= 0 ? reach : -reach, 1, 1);
        }
        _shadow.Color = new Color(0.35f, 0.2f, 0.15f, 0.16f * lift * fade);
    }

    private Vector2 LocalOf(Vector2 screen)
    {
        // The camera that shows the foot (the zoomed one while it is on); a camera left over from
        // another run of the game in this process does not count.
        var camera = ToolCameras.Current is { } current && current.Runtime == Runtime ? current : Camera.MainOf(Runtime);
        if (camera is null) return new Vector2(float.NaN);
        var world = camera.ScreenToWorldPoint(new Vector3(screen, 0));
        var local = Node.InverseTransformPoint(new Vector3(world.X, world.Y, Node.Position.Z));
        return new Vector2(local.X, local.Y);
    }

    private bool Contains(Vector2 local)
    {
        float margin = 0.25f * _size.Y;
        return MathF.Abs(local.X) <= _size.X / 2 + margin && MathF.Abs(local.Y) <= _size.Y / 2 + margin;
    }

    /// <summary>Moves the strip's picture onto a hinge at its left edge, with a shadow beneath.</summary>
    private void Build()
    {
        if (_page is not null) return;
        var flat = GetBehaviour<SpriteRenderer>();
        if (flat?.Sprite is not { } sprite) { Log.Warning($"Page book '{Name}' has no strip picture."); return; }
        _size = flat.DrawSize ?? sprite.Size;
        flat.Enabled = false;

        var shadowHinge = Runtime.CreateObject("ShadowHinge", Node);
        shadowHinge.Layer = SceneObject.Layer;
        _shadowHinge = shadowHinge.Node;
        _shadowHinge.LocalPosition = new Vector3(-_size.X / 2, -0.06f * _size.Y, 0.0005f);
        var shadowObj = Runtime.CreateObject("Shadow", _shadowHinge);
        shadowObj.Layer = SceneObject.Layer;
        shadowObj.Node.LocalPosition = new Vector3(_size.X / 2, 0, 0);
        _shadow = shadowObj.AddBehaviour<SpriteRenderer>(r => { r.Sprite = sprite; r.DrawSize = _size; r.SortingLayerName = flat.SortingLayerName; r.SortingOrder = flat.SortingOrder; r.Color = Color.Clear; });

        var hinge = Runtime.CreateObject("Hinge", Node);
        hinge.Layer = SceneObject.Layer;
        _hinge = hinge.Node;
        _hinge.LocalPosition = new Vector3(-_size.X / 2, 0, -0.0005f);
        var pageObj = Runtime.CreateObject("Page", _hinge);
        pageObj.Layer = SceneObject.Layer;
        pageObj.Node.LocalPosition = new Vector3(_size.X / 2, 0, 0);
        _page = pageObj.AddBehaviour<SpriteRenderer>(r => { r.Sprite = sprite; r.DrawSize = _size; r.SortingLayerName = flat.SortingLayerName; r.SortingOrder = flat.SortingOrder + 1; });
        SetTurn(_turn);
    }
}

/// <summary>Which strip the current touch is peeling, so one touch never turns two strips.</summary>
internal sealed class PageBookTouch
{
    public PageBook? Owner;

    public static PageBookTouch Of(Runtime runtime)
    {
        var t = runtime.GetService<PageBookTouch>();
        if (t is null) runtime.SetService(t = new PageBookTouch());
        return t;
    }
}
