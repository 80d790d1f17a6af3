using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>Sprite names, state names and small builders shared by the spot symptoms and their tools.</summary>
public static class SpotArt
{
    public const string Folder = "symptom/spot/";
    public const string GuideRing = "tool/fx/guide_ring";
    /// <summary>The acne spot's squeeze-out state; the pustule's and the scar's states are named by their tools.</summary>
    public const string SqueezeState = "squeeze";
    public const string IdleState = "idle";
    /// <summary>Sorting orders on the "Foot" layer, over the hair and under the guide boxes.</summary>
    public const int RedOrder = 53, BaseOrder = 54, HeadOrder = 55, MarkOrder = 56, PusOrder = 57, BurstOrder = 58, GuideOrder = 60;

    public static Sprite? Load(Runtime runtime, string name) => runtime.Resources.Load<Sprite>(name.Contains('/') ? name : Folder + name);

    public static SceneObject Child(Node parent, string name, Vector3 local = default)
    {
        var obj = parent.SceneObject.Runtime.CreateObject(name, parent);
        obj.Layer = parent.SceneObject.Layer;
        obj.Node.LocalPosition = local;
        return obj;
    }

    public static SpriteRenderer Picture(Node parent, string name, string sprite, int order, Vector3 local = default, float scale = 1f, string layer = "Foot")
    {
        var obj = Child(parent, name, local);
        if (scale != 1f) obj.Node.LocalScale = new Vector3(scale, scale, 1);
        return obj.AddBehaviour<SpriteRenderer>(r =>
        {
            r.Sprite = Load(obj.Runtime, sprite);
            r.SortingLayerName = layer;
            r.SortingOrder = order;
        });
    }

    /// <summary>A dashed ring that spins while shown: the marker on the next thing to treat.</summary>
    public static SceneObject GuideMarker(Node parent, string name, float diameter, string layer = "Foot", int order = GuideOrder)
    {
        var obj = Child(parent, name, new Vector3(0, 0, -0.05f));
        var sprite = Load(obj.Runtime, GuideRing);
        float size = sprite?.Size.X is > 0 and var s ? s : 1.6f;
        obj.Node.LocalScale = new Vector3(diameter / size, diameter / size, 1);
        obj.AddBehaviour<SpriteRenderer>(r => { r.Sprite = sprite; r.SortingLayerName = layer; r.SortingOrder = order; });
        obj.AddBehaviour<VirtualBox>();
        obj.SetActive(false);
        return obj;
    }

    /// <summary>A short burst of creamy flecks, played once when asked.</summary>
    public static ParticleSystem Burst(Node parent, string name, int count, float speed, int order)
    {
        var obj = Child(parent, name, new Vector3(0, 0, -0.02f));
        return obj.AddBehaviour<ParticleSystem>(p =>
        {
            p.Sprite = Load(obj.Runtime, "burst");
            p.PlayOnAwake = false;
            p.Loop = false;
            p.Duration = 0.6f;
            p.RateOverTime = 0;
            p.Bursts.Add(new ParticleBurst(0f, count));
            p.StartLifetime = new MinMax(0.4f, 0.8f);
            p.StartSpeed = new MinMax(speed * 0.5f, speed);
            p.StartSize = new MinMax(0.16f, 0.32f);
            p.Direction = 90f;
            p.Spread = 360f;
            p.Gravity = new Vector2(0, -4f);
            p.EndSizeFactor = 0.5f;
            p.SortingLayerName = "Foot";
            p.SortingOrder = order;
        });
    }
}
