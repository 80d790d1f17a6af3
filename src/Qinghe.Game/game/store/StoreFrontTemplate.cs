using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// The room's sections and their decoration levels. Each level is one picture (Art/store/NAME_LEVEL),
/// drawn in the room background's own pixel space and placed where its box sits in that picture.
/// Prices are paced against the end-of-level reward (150–199 coins, tripled by a video): the first
/// upgrade after about two levels, all of them after about forty.
/// </summary>
public static class StoreFrontTemplate
{
    /// <summary>A section's art name, where the centre of its picture goes in the room picture's pixels
    /// and at what size, and the price of each level.</summary>
    public sealed record SectionArt(string Name, float CentreX, float CentreY, float Scale, float[] Prices)
    {
        public string TextKey => "store.section." + Name;
        public string Template(int level) => $"Prefab/Store/{Name}_{level}";
        public string ArtName(int level) => $"store/{Name}_{level}";
    }

    /// <summary>By section id.</summary>
    public static readonly IReadOnlyList<SectionArt> Sections =
    [
        new("plant", 120, 1260, 0.7f, [0, 250, 800]),
        new("window", 250, 410, 1f, [0, 300, 900]),
        new("lamp", 800, 190, 1f, [0, 350, 1000]),
        new("shelf", 830, 445, 1f, [0, 400, 1100]),
        new("wall", 930, 860, 0.9f, [0, 450, 1200]),
        new("table", 900, 1250, 0.7f, [0, 500, 1300]),
    ];

    // The room background is 1080 x 1920 pixels at 100 per unit, shown 2.1 times as large.
    private const float RoomScale = 2.1f;
    private const int DecorOrder = -95, EffectOrder = 40;

    public static Vector3 RoomPoint(float x, float y) => new((x - 540) / 100f * RoomScale, (960 - y) / 100f * RoomScale, 0);

    public static void Register(Runtime runtime)
    {
        foreach (var art in Sections)
            for (int level = 0; level < art.Prices.Length; level++)
            {
                var (name, position, scale) = (art.ArtName(level), RoomPoint(art.CentreX, art.CentreY), RoomScale * art.Scale);
                runtime.Resources.RegisterTemplate(art.Template(level), r =>
                {
                    var obj = r.CreateObject(name.Replace('/', '_'));
                    obj.Node.LocalPosition = position;
                    obj.Node.LocalScale = new Vector3(scale, scale, 1);
                    obj.AddBehaviour<SpriteRenderer>(s => { s.Sprite = r.Resources.Load<Sprite>(name); s.SortingOrder = DecorOrder; });
                    return obj;
                });
            }
    }

    /// <summary>The store front of one load of "Game", known to the level manager.</summary>
    public static StoreFront Build(Runtime runtime)
    {
        var root = runtime.CreateObject("StoreFront");
        root.Node.LocalPosition = new Vector3(0, 0, 9);
        var effects = new List<SceneObject?>();
        var sections = new List<Section>();
        for (int id = 0; id < Sections.Count; id++)
        {
            var art = Sections[id];
            var section = new Section { id = id };
            for (int level = 0; level < art.Prices.Length; level++)
                section.SectionObj.Add(new SectionInfo { UnclockCoin = art.Prices[level], Obj = [art.Template(level)] });
            sections.Add(section);
            effects.Add(Sparkle(runtime, root.Node, "Upgrade_" + art.Name, RoomPoint(art.CentreX, art.CentreY)));
        }
        var buy = Coins(runtime, root.Node);
        var front = root.AddBehaviour<StoreFront>(f =>
        {
            f.sections = sections;
            f.upgradeEffect = effects;
            f.BuyEffect = buy;
        });
        if (runtime.FindBehaviour<LevelManager>() is { } levels) levels.storeFront = front;
        return front;
    }

    /// <summary>Sparkles that swell and fade over the upgraded section.</summary>
    private static SceneObject Sparkle(Runtime runtime, Node parent, string name, Vector3 at)
    {
        var obj = runtime.CreateObject(name, parent);
        obj.Node.LocalPosition = at;
        var sprite = runtime.CreateObject("Sparkle", obj.Node);
        sprite.AddBehaviour<SpriteRenderer>(s => { s.Sprite = runtime.Resources.Load<Sprite>("ui/win_sparkle"); s.SortingOrder = EffectOrder; });
        obj.AddBehaviour<Animation>(a => a.AddClip(new AnimationClipBuilder(EffectBurst.Clip).Length(0.9f)
            .Scale("Sparkle", (0, new Vector3(0.4f, 0.4f, 1)), (0.5f, new Vector3(2.4f, 2.4f, 1)), (0.9f, new Vector3(2.8f, 2.8f, 1)))
            .RotationZ("Sparkle", (0, 0f), (0.9f, 40f))
            .Alpha("Sparkle", (0, 1f), (0.5f, 1f), (0.9f, 0f)).Build()));
        obj.AddBehaviour<EffectBurst>(e => e.length = 0.9f);
        obj.SetActive(false);
        return obj;
    }

    /// <summary>A few coins that leap up and fade above the cards: the price paid.</summary>
    private static SceneObject Coins(Runtime runtime, Node parent)
    {
        var obj = runtime.CreateObject("BuyEffect", parent);
        obj.Node.LocalPosition = new Vector3(0, 10.5f, 0);
        var clip = new AnimationClipBuilder(EffectBurst.Clip).Length(0.8f);
        var coin = runtime.Resources.Load<Sprite>("ui/coin");
        for (int i = 0; i < 5; i++)
        {
            string child = "Coin" + i;
            var c = runtime.CreateObject(child, obj.Node);
            c.Node.LocalScale = new Vector3(0.7f, 0.7f, 1);
            c.AddBehaviour<SpriteRenderer>(s => { s.Sprite = coin; s.SortingOrder = EffectOrder; });
            float x = (i - 2) * 1.3f, top = 2.2f - MathF.Abs(i - 2) * 0.5f;
            clip.Position(child, (0, Vector3.Zero), (0.35f, new Vector3(x, top, 0)), (0.8f, new Vector3(x * 1.3f, top - 1.2f, 0)))
                .Alpha(child, (0, 1f), (0.5f, 1f), (0.8f, 0f));
        }
        obj.AddBehaviour<Animation>(a => a.AddClip(clip.Build()));
        obj.AddBehaviour<EffectBurst>(e => e.length = 0.8f);
        obj.SetActive(false);
        return obj;
    }
}
