using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// The curl of skin that grows on the scraper's blade while it erases: from half height to full in
/// about 0.83 s (0.6 of its height per second of fixed steps), then it drops off as a falling flake and
/// the next one starts when the scraper erases again.
/// </summary>
public sealed class Dandruff : Behaviour
{
    public const string ItemTemplate = "Prefab/Props/DandruffItem";
    public const float GrowthPerSecond = 0.6f;

    public string? ItemPrefab = ItemTemplate;
    public List<Sprite> thisSprite = new();
    public SpriteRenderer? spriteRenderer;
    public bool isGen;

    // The fixed time of the step the curl started in (or the last step before it): it grows from the next one.
    private float _genFixedTime;
    // Flakes that have lain out their time, hidden until the next one drops: a scraper drops one
    // every second or so, and making each anew would allocate all through the scraping.
    private readonly Stack<DandruffItem> _spentFlakes = new();

    protected override void Start()
    {
        spriteRenderer = GetBehaviour<SpriteRenderer>();
        // As many flakes as can lie at once (one per growth for a lifetime, and the one dropping),
        // made now, before the scraping, and dropped in turn.
        int most = (int)MathF.Ceiling(DandruffItem.Lifetime * GrowthPerSecond / 0.5f) + 1;
        for (int i = _spentFlakes.Count; i < most && ItemPrefab is not null; i++)
        {
            var flake = Runtime.Resources.Instantiate(ItemPrefab);
            if (flake?.GetBehaviour<DandruffItem>() is not { } item) break;
            item.Spent = _spentFlakes;
            flake.SetActive(false);
            _spentFlakes.Push(item);
        }
    }

    /// <summary>Grows one flake unless one is already growing; the scraper calls this for every pixel it erases.</summary>
    public void StartGen()
    {
        if (isGen || !SceneObject.ActiveInHierarchy) return;
        isGen = true;
        _genFixedTime = Time.FixedTime;
        spriteRenderer ??= GetBehaviour<SpriteRenderer>();
        if (spriteRenderer is not null && thisSprite.Count > 0) spriteRenderer.Sprite = thisSprite[Runtime.Random.Range(0, thisSprite.Count)];
        Node.LocalScale = new Vector3(1, 0.5f, 1);
        PropFeedback.PlaySound(Runtime, "ScrapeACocoon", 0.3f);
        PropFeedback.LightImpact(Runtime);
    }

    // The curl grows in the fixed steps (not a routine per flake, which would be new objects each time).
    protected override void FixedUpdate()
    {
        if (!isGen || Time.FixedTime <= _genFixedTime) return;
        var scale = Node.LocalScale;
        scale.Y += GrowthPerSecond * Time.FixedDeltaTime;
        if (scale.Y > 1)
        {
            Node.LocalScale = scale with { Y = 0.5f };
            isGen = false;
            DropFlake();
            PropFeedback.StopPlaySound(Runtime);
            return;
        }
        Node.LocalScale = scale;
    }

    private void DropFlake()
    {
        if (ItemPrefab is null) return;
        while (_spentFlakes.TryPop(out var spent))
        {
            if (spent.IsDestroyed) continue;
            spent.Node.Position = Node.Position;
            spent.Reuse();
            return;
        }
        var flake = Runtime.Resources.Instantiate(ItemPrefab);
        if (flake is null) return;
        flake.Node.Position = Node.Position;
        if (flake.GetBehaviour<DandruffItem>() is { } item) item.Spent = _spentFlakes;
    }

    // A scraper hidden mid-growth leaves no flake half grown for ever.
    protected override void OnDisable() => isGen = false;

    /// <summary>The growing curl beneath a scraper, at <paramref name="localPosition"/> of its blade.</summary>
    public static Dandruff Create(Node parent, Vector3 localPosition)
    {
        var runtime = parent.SceneObject.Runtime;
        var flakes = PropArt.Of(runtime).Flakes();
        var obj = runtime.CreateObject("Dandruff", parent);
        obj.Layer = parent.SceneObject.Layer;
        obj.Node.LocalPosition = localPosition;
        obj.Node.LocalScale = new Vector3(1, 0.5f, 1);
        obj.AddBehaviour<SpriteRenderer>(r => { r.Sprite = flakes[0]; r.SortingLayerName = "Tool"; r.SortingOrder = 5; });
        return obj.AddBehaviour<Dandruff>(d => d.thisSprite.AddRange(flakes));
    }
}
