using System.Numerics;
using Qinghe.Engine;
using static Qinghe.Game.FootEnum;
using static Qinghe.Game.SymptomKit;

namespace Qinghe.Game;

/// <summary>
/// The crooked second toe under "TwoToe/_Orthotics": its sore red area first (the area the brace goes
/// on), then the crooked and the straight pictures of the toe with its nail, which cross-fade once the
/// brace has done its work. While the symptom shows, the toe's own pictures step aside.
/// </summary>
public static class StraighteningSymptoms
{
    public const FootBoneName CrookedToe = FootBoneName.TwoToe;
    private const int RedOrder = 34, ToeOrder = 33;

    public static void Attach(SceneObject root, string look, FootOrientation face)
    {
        if (face != FootOrientation.surface) return;
        var runtime = root.Runtime;
        var toe = root.Node.Find($"{ToesPath}/{CrookedToe}");
        var toePicture = toe?.SceneObject.GetBehaviour<SpriteRenderer>();
        var nailPicture = toe?.Find("Nail")?.SceneObject.GetBehaviour<SpriteRenderer>();
        string crooked = $"symptom/{look}/toe_crooked_{CrookedToe}", straight = $"symptom/{look}/toe_straight_{CrookedToe}";
        if (toe is null || toePicture is null || DesignCentre(runtime, crooked) is not { } centre) return;

        var bounds = toePicture.Bounds;
        var holder = Child(toe, ToesSymptom._Orthotics.ToString(), Xy(toe.Position));
        var red = Child(holder.Node, "Area", bounds.Center - new Vector2(0, bounds.Height * 0.05f), "symptom/toe_red", RedOrder, new Vector2(bounds.Width * 0.95f, bounds.Height * 0.75f));
        var bent = Child(holder.Node, "Crooked", centre, crooked, ToeOrder);
        var upright = Child(holder.Node, "Straight", centre, straight, ToeOrder);
        foreach (var part in new[] { red, bent, upright }) part.AddBehaviour<Orthotics_tag>();
        holder.AddBehaviour<StepAside>(s => s.covered = [toePicture, .. nailPicture is null ? Array.Empty<SpriteRenderer>() : [nailPicture]]);
        holder.AddBehaviour<Orthotics_foot>(f =>
        {
            f.sprites = [bent.GetBehaviour<SpriteRenderer>()!, upright.GetBehaviour<SpriteRenderer>()!];
            f.red = red.GetBehaviour<SpriteRenderer>();
        });
        holder.SetActive(false);

        // The brace's tool also reveals this instep node; the redness it stands for is the toe's own.
        if (root.Node.Find(InstepPath) is { } instep && instep.Find(InstepSymptom._RedBg.ToString()) is null)
            Child(instep, InstepSymptom._RedBg.ToString(), Xy(toe.Position)).SetActive(false);
    }
}

/// <summary>Hides other pictures while its object shows (a symptom drawn in place of a part of the foot).</summary>
public sealed class StepAside : Behaviour
{
    public List<SpriteRenderer> covered = new();

    protected override void OnEnable()
    {
        foreach (var r in covered) r.Enabled = false;
    }

    protected override void OnDisable()
    {
        foreach (var r in covered) if (!r.IsDestroyed) r.Enabled = true;
    }
}
