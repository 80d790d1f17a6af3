using System.Collections;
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

    protected override void Start() => spriteRenderer = GetBehaviour<SpriteRenderer>();

    /// <summary>Grows one flake unless one is already growing; the scraper calls this for every pixel it erases.</summary>
    public void StartGen()
    {
        if (isGen || !SceneObject.ActiveInHierarchy) return;
        StartRoutine(Generate());
    }

    private IEnumerator Generate()
    {
        if (isGen) yield break;
        isGen = true;
        spriteRenderer ??= GetBehaviour<SpriteRenderer>();
        if (spriteRenderer is not null && thisSprite.Count > 0) spriteRenderer.Sprite = thisSprite[Runtime.Random.Range(0, thisSprite.Count)];
        Node.LocalScale = new Vector3(1, 0.5f, 1);
        PropFeedback.PlaySound(Runtime, "ScrapeACocoon", 0.3f);
        PropFeedback.LightImpact(Runtime);
        while (true)
        {
            yield return Wait.FixedStep;
            var scale = Node.LocalScale;
            scale.Y += GrowthPerSecond * Time.FixedDeltaTime;
            if (scale.Y > 1)
            {
                Node.LocalScale = scale with { Y = 0.5f };
                isGen = false;
                DropFlake();
                break;
            }
            Node.LocalScale = scale;
        }
        PropFeedback.StopPlaySound(Runtime);
    }

    private void DropFlake()
    {
        if (ItemPrefab is null) return;
        var flake = Runtime.Resources.Instantiate(ItemPrefab);
        if (flake is not null) flake.Node.Position = Node.Position;
    }

    // A routine stopped by hiding the scraper leaves no flake half grown for ever.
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
