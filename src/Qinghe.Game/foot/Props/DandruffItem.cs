using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>A flake of skin that falls from the scraper at 10 units a second, lands a little below the
/// foot between heights −15 and −13, and is gone after 40 seconds.</summary>
public sealed class DandruffItem : Behaviour
{
    public const float FallSpeed = 10f;
    public const float Lifetime = 40f;

    public List<Sprite> Sprites = new();
    public bool isMove;
    /// <summary>The height at which the flake stops.</summary>
    public float scale = -12;

    private SpriteRenderer? _renderer;
    private double _goneAt;

    /// <summary>Where the flake goes when its time is up, to be dropped again; without one it is destroyed.</summary>
    internal Stack<DandruffItem>? Spent { get; set; }

    protected override void Start()
    {
        _renderer = GetBehaviour<SpriteRenderer>();
        if (_renderer is not null && Sprites.Count > 0) _renderer.Sprite = Sprites[Runtime.Random.Range(0, Sprites.Count)];
        isMove = true;
        scale = Runtime.Random.Range(-15f, -13f);
        _goneAt = Time.TimeAsDouble + Lifetime;
    }

    /// <summary>Drops a spent flake again as if it were new: shown, drawn above the earlier ones, set up
    /// by its first-frame hook at the moment a new flake's would run.</summary>
    internal void Reuse()
    {
        if (_renderer is not null)
        {
            _renderer.SortingLayerName = "Tool";
            _renderer.SortingOrder = 4;
        }
        SceneObject.SetActive(true);
        Node.SetAsLastSibling();
        Runtime.StartAgain(this);
    }

    protected override void Update()
    {
        if (Time.TimeAsDouble + Engine.Clock.DueTolerance >= _goneAt)
        {
            // Its time is up this frame, before drawing, as a destroy after that delay would be.
            if (Spent is null) Runtime.Destroy(SceneObject);
            else
            {
                SceneObject.SetActive(false);
                Spent.Push(this);
            }
            return;
        }
        if (!isMove) return;
        var p = Node.Position;
        if (p.Y > scale)
        {
            Node.Position = p - new Vector3(0, FallSpeed * Time.DeltaTime, 0);
            return;
        }
        isMove = false;
        if (_renderer is null) return;
        _renderer.SortingLayerName = "Default";
        _renderer.SortingOrder = 10;
    }

    /// <summary>The falling-flake template.</summary>
    public static SceneObject Build(Runtime runtime)
    {
        var flakes = PropArt.Of(runtime).Flakes();
        var obj = runtime.CreateObject("DandruffItem");
        obj.Layer = GameLayers.Tool;
        obj.Node.LocalScale = new Vector3(0.8f, 0.8f, 1);
        obj.AddBehaviour<SpriteRenderer>(r => { r.Sprite = flakes[0]; r.SortingLayerName = "Tool"; r.SortingOrder = 4; });
        obj.AddBehaviour<DandruffItem>(d => d.Sprites.AddRange(flakes));
        return obj;
    }
}
