/*
 * Builds the spot symptoms as hidden nodes on a foot, leaving tools and animators to reveal and
 * play them later. Attach picks the sole or the surface branch; both first measure the body
 * picture with Width, then turn each place's x share into a world x, while y is used as a world
 * height unchanged. The surface branch builds pictures and animator states for acne, pustule and
 * scab, and the sole branch makes empty position nodes. Acne and corn nodes are created without
 * looking for existing ones, so Attach is meant to run once per foot.
 */
using System.Numerics;
using Qinghe.Engine;
using static Qinghe.Game.FootEnum;

namespace Qinghe.Game;

/// <summary>
/// The spot symptoms on a built foot. The upper face gets acne spots on the instep under "_acne", the
/// pustule and the sore "Bigtoe_base" at the root of the big toe, and a scab under "_Scar"; the sole
/// gets the places under "Stain/Corns" where the corn tool puts its corns. Places are given for a
/// foot of unit width and fitted to each look's own instep or sole.
/// </summary>
public static class SpotSymptoms
{
    /// <summary>
    /// Same path as BrushSymptoms.Instep, so both builders hang their symptoms under one node and
    /// can meet on a shared name such as Bigtoe_base.
    /// </summary>
    public const string InstepRoot = "face_Instep/face_Instep_Symptom";
    public const string CornsHolder = "Stain/Corns";
    /// <summary>
    /// Length of the pustule's squeeze state. Its key times are fractions of this value, so
    /// changing it stretches the whole motion evenly.
    /// </summary>
    public const float PustuleSeconds = 2.4f;
    public const float ScarSeconds = 2f;

    /// <summary>Acne places: x as a fraction of the instep's half width from its centre line, y in world units.</summary>
    public static readonly Vector2[] AcnePlaces = [new(-0.3f, 4.4f), new(0.22f, 3.3f), new(-0.1f, 1.7f), new(0.36f, 0.2f), new(-0.34f, -0.9f)];
    /// <summary>Corn places on the sole, the same way: the ball under the big toe, the outer ball, the heel's edge.</summary>
    public static readonly Vector2[] CornPlaces = [new(-0.26f, 5.0f), new(0.34f, 0.9f), new(-0.18f, -5.8f)];
    /// <summary>
    /// Same units as AcnePlaces: with a half width of 5.7 the scab lies 0.12 * 5.7 = 0.684 to the
    /// right of the centre line, at height -3.4.
    /// </summary>
    private static readonly Vector2 ScarPlace = new(0.12f, -3.4f);

    /// <summary>
    /// Any face other than the sole takes the surface branch.
    /// </summary>
    public static void Attach(SceneObject root, string look, FootOrientation face)
    {
        if (face == FootOrientation.sole) AttachSole(root);
        else AttachSurface(root);
    }

    /// <summary>
    /// Half the drawn width in world units: DrawSize.X times the node's world scale, halved, so a
    /// picture 10 wide at scale 1 gives 5. With no body node the centre is 0; with no node or no
    /// renderer the half width falls back to 5.7.
    /// </summary>
    private static (float CentreX, float HalfWidth) Width(SceneObject root, string bodyPath)
    {
        var body = root.Node.Find(bodyPath);
        var size = body?.SceneObject.GetBehaviour<SpriteRenderer>()?.DrawSize;
        return (body?.Position.X ?? 0f, size is { } s ? s.X * (body!.LossyScale.X) / 2f : 5.7f);
    }

    private static void AttachSurface(SceneObject root)
    {
        var instep = Ensure(root, InstepRoot);
        var (cx, hw) = Width(root, "face_Instep");
        var acne = Ensure(root, $"{InstepRoot}/{InstepSymptom._acne}");
        for (int i = 0; i < AcnePlaces.Length; i++)
            AcneSpot(acne.Node, $"Acne_{i + 1}", new Vector3(cx + AcnePlaces[i].X * hw, AcnePlaces[i].Y, 0));

        var bigToe = root.Node.Find($"face_Instep/face_Instep_below/Toes/{FootBoneName.BigToe}");
        // The pustule is placed from the big toe's own position, so it follows each look's toe.
        // Without that toe it falls back to a share of the instep: with a centre of 0 and half
        // width 5.7, x is -3.534 at height 7.2.
        var toeRoot = bigToe is null ? new Vector3(cx - 0.62f * hw, 7.2f, 0) : new Vector3(bigToe.Position.X + 0.35f, bigToe.Position.Y - 3.4f, 0);
        // BrushSymptoms may already have put a sore toe here; that one is kept with its own size
        // and position, and a second renderer is not added to it.
        if (instep.Node.Find(InstepSymptom.Bigtoe_base.ToString()) is null)
        {
            var sore = Ensure(root, $"{InstepRoot}/{InstepSymptom.Bigtoe_base}");
            sore.Node.Position = toeRoot + new Vector3(0.1f, -0.1f, 0);
            sore.AddBehaviour<SpriteRenderer>(r => { r.Sprite = SpotArt.Load(root.Runtime, "bigtoe_base"); r.SortingLayerName = "Foot"; r.SortingOrder = SpotArt.RedOrder; });
        }
        Pustule(Ensure(root, $"{InstepRoot}/{InstepSymptom._Pustule}"), toeRoot);
        Scar(Ensure(root, $"{InstepRoot}/{InstepSymptom._Scar}"), new Vector3(cx + ScarPlace.X * hw, ScarPlace.Y, 0));

        // Hiding comes last, once all nodes are placed and wired. The names are looked up directly
        // under the instep node, so a sore made elsewhere is hidden too.
        foreach (var symptom in new[] { InstepSymptom._acne, InstepSymptom._Pustule, InstepSymptom._Scar, InstepSymptom.Bigtoe_base })
            instep.Node.Find(symptom.ToString())?.SceneObject.SetActive(false);
    }

    private static void AttachSole(SceneObject root)
    {
        var holder = Ensure(root, CornsHolder);
        var (cx, hw) = Width(root, "Body");
        for (int i = 0; i < CornPlaces.Length; i++)
        {
            // Bare nodes without a renderer: they carry just a position.
            var place = SpotArt.Child(holder.Node, $"Corn_{i + 1}");
            place.Node.Position = new Vector3(cx + CornPlaces[i].X * hw, CornPlaces[i].Y, 0);
        }
        holder.SetActive(false);
    }

    /// <summary>Base, head, puncture mark, burst and the squeeze-out bead of one spot.</summary>
    private static Acne AcneSpot(Node parent, string name, Vector3 at)
    {
        var spot = SpotArt.Child(parent, name);
        // A world position, so the holder's own position does not shift the spot. The 0.85 scale
        // below also shrinks the children: the head's 0.9 becomes 0.765 overall.
        spot.Node.Position = at;
        spot.Node.LocalScale = new Vector3(0.85f, 0.85f, 1);
        var bg = spot.AddBehaviour<SpriteRenderer>(r => { r.Sprite = SpotArt.Load(spot.Runtime, "acne_base"); r.SortingLayerName = "Foot"; r.SortingOrder = SpotArt.BaseOrder; });
        var head = SpotArt.Picture(spot.Node, "WhiteSkin", "acne_head", SpotArt.HeadOrder, new Vector3(0, 0.04f, 0), 0.9f);
        var dot = SpotArt.Picture(spot.Node, "RedDot", "acne_dot", SpotArt.MarkOrder, new Vector3(0.02f, 0.06f, 0));
        var burst = SpotArt.Burst(spot.Node, "Effect", 18, 2.2f, SpotArt.BurstOrder);
        var squeeze = SpotArt.Child(spot.Node, "Squeeze");
        SpotArt.Picture(squeeze.Node, "Pus", "acne_pus", SpotArt.PusOrder, Vector3.Zero, 0.1f);
        // The track name "Pus" refers to the child of Squeeze, the object holding the animator.
        // The bead swells and rises for 1 s, then shrinks and fades until 1.6 s. With no idle
        // state here, the bead is kept out of sight by leaving Squeeze inactive.
        var controller = new AnimatorControllerBuilder("AcneSqueeze")
            .State(SpotArt.SqueezeState, s => s.Length(1.6f)
                .Scale("Pus", (0, new Vector3(0.1f, 0.1f, 1)), (0.5f, new Vector3(1.1f, 1.3f, 1)), (1f, new Vector3(1.25f, 1.5f, 1)), (1.6f, new Vector3(0.9f, 0.9f, 1)))
                .Position("Pus", (0, Vector3.Zero), (0.5f, new Vector3(0, 0.18f, 0)), (1f, new Vector3(0.05f, 0.34f, 0)), (1.6f, new Vector3(0.1f, 0.5f, 0)))
                .Alpha("Pus", (0, 1f), (1f, 1f), (1.6f, 0f)))
            .Default(SpotArt.SqueezeState)
            .Build();
        var animator = squeeze.AddBehaviour<Animator>(a => a.Controller = controller);
        var acne = spot.AddBehaviour<Acne>(a =>
        {
            a.bgcolor = bg;
            a.whiteskin = head;
            a.reddot = dot;
            a.effect = burst;
            a.animator = animator;
        });
        // Acne already holds references to these parts, so it can reach them without a search
        // while they are hidden.
        dot.SceneObject.SetActive(false);
        burst.SceneObject.SetActive(false);
        squeeze.SetActive(false);
        return acne;
    }

    /// <summary>The pustule: a dome that its "_Pustule" state squeezes flat while a bead of pus rises.</summary>
    private static void Pustule(SceneObject node, Vector3 at)
    {
        node.Node.Position = at;
        var dome = SpotArt.Picture(node.Node, "Dome", "pustule", SpotArt.HeadOrder);
        // Flat and Pus start transparent because the idle state has no tracks to hide them; the
        // squeeze state's alpha keys bring them in.
        SpotArt.Picture(node.Node, "Flat", "pustule_flat", SpotArt.BaseOrder).Color = new Color(1, 1, 1, 0);
        SpotArt.Picture(node.Node, "Pus", "acne_pus", SpotArt.PusOrder, new Vector3(0, 0.1f, 0), 0.05f).Color = new Color(1, 1, 1, 0);
        float d = PustuleSeconds;
        // With d = 2.4 the dome bulges until 0.72 s, sinks, and fades from 1.44 s, when the flat
        // picture is already past 0.6 alpha, so the skin never looks empty. The bead fades last,
        // from 2.04 s. The state is named after the symptom's enum member, so renaming that member
        // renames the state.
        var controller = new AnimatorControllerBuilder("Pustule")
            .State(SpotArt.IdleState, s => s.Length(1f).Loop())
            .State(InstepSymptom._Pustule.ToString(), s => s.Length(d)
                .Scale("Dome", (0, Vector3.One), (0.3f * d, new Vector3(1.08f, 0.9f, 1)), (0.7f * d, new Vector3(0.8f, 0.45f, 1)), (d, new Vector3(0.55f, 0.25f, 1)))
                .Alpha("Dome", (0, 1f), (0.6f * d, 1f), (d, 0f))
                .Alpha("Flat", (0, 0f), (0.5f * d, 0.6f), (d, 1f))
                .Scale("Pus", (0, new Vector3(0.05f, 0.05f, 1)), (0.25f * d, new Vector3(0.3f, 0.35f, 1)), (0.7f * d, new Vector3(1.1f, 1.3f, 1)), (d, new Vector3(1.2f, 1.4f, 1)))
                .Position("Pus", (0, new Vector3(0, 0.1f, 0)), (0.7f * d, new Vector3(0, 0.55f, 0)), (d, new Vector3(0.05f, 0.75f, 0)))
                .Alpha("Pus", (0, 1f), (0.85f * d, 1f), (d, 0f)))
            .Default(SpotArt.IdleState)
            .Build();
        node.AddBehaviour<Animator>(a => a.Controller = controller);
        _ = dome;
    }

    /// <summary>The scab: its "pustule_other" state lifts it off with the tweezers and leaves pink new skin.</summary>
    private static void Scar(SceneObject node, Vector3 at)
    {
        node.Node.Position = at;
        SpotArt.Picture(node.Node, "Scab", "scar", SpotArt.HeadOrder);
        var mark = SpotArt.Picture(node.Node, "NewSkin", "pustule_flat", SpotArt.RedOrder);
        // The flat pustule picture is reused, stretched wide and low to suit the scab, and drawn
        // beneath it at RedOrder.
        mark.Node.LocalScale = new Vector3(2.4f, 0.55f, 1);
        mark.Color = new Color(1, 1, 1, 0);
        float d = ScarSeconds;
        // With d = 2 the scab stays still for 0.7 s, then lifts and turns, fading from 1.5 s. The
        // new skin reaches 0.9 alpha at 0.8 s, just after the scab starts to move, and settles at
        // 0.7. The state name comes from Tweezers, so both sides share one constant.
        var controller = new AnimatorControllerBuilder("Scar")
            .State(SpotArt.IdleState, s => s.Length(1f).Loop())
            .State(Tweezers.ScarState, s => s.Length(d)
                .Position("Scab", (0, Vector3.Zero), (0.35f * d, Vector3.Zero), (0.7f * d, new Vector3(-0.5f, 0.6f, 0)), (d, new Vector3(-1.4f, 2f, 0)))
                .RotationZ("Scab", (0, 0), (0.35f * d, 0), (0.7f * d, 12f), (d, 28f))
                .Scale("Scab", (0, Vector3.One), (0.35f * d, Vector3.One), (d, new Vector3(0.8f, 0.9f, 1)))
                .Alpha("Scab", (0, 1f), (0.75f * d, 1f), (d, 0f))
                .Alpha("NewSkin", (0, 0f), (0.4f * d, 0.9f), (d, 0.7f)))
            .Default(SpotArt.IdleState)
            .Build();
        node.AddBehaviour<Animator>(a => a.Controller = controller);
    }

    private static SceneObject Ensure(SceneObject root, string path) => FootTemplates.Ensure(root, path);
}
