using System.Numerics;
using Qinghe.Engine;
using static Qinghe.Game.FootEnum;

namespace Qinghe.Game;

/// <summary>
/// The symptoms of the brush, machine and compress tools on the upper face of every foot: hair, rough
/// and hard skin on the toes, wrinkles, grubby skin, a wound and its sore toe on the instep. They are
/// fitted to the toes and nails the foot already has, so every look gets them in the right places.
/// </summary>
public static class BrushSymptoms
{
    public const string Instep = "face_Instep/face_Instep_Symptom";
    public const string Toes = "face_Instep/face_Instep_below/Toes";
    /// <summary>The share of an area's own pixels that finishes it.</summary>
    public const float AreaDegree = 0.55f;

    public const int SkinOrder = 15, ToeAreaOrder = 38, ShineOrder = 39, HairOrder = 50, SoreOrder = 54, WoundOrder = 55, CreamOrder = 56;

    /// <summary>Adds the symptoms to a surface foot being built (before its symptom holders are hidden).</summary>
    public static void Attach(SceneObject root)
    {
        var rt = root.Runtime;
        foreach (var toe in Enum.GetValues<FootBoneName>())
        {
            if (ToeGeometry(root, toe) is not { } g) continue;
            // Rough skin for the rub and hard skin for the machine sit on the toe just below the nail.
            var spot = new Vector2(g.Nail.X, g.NailBottom - g.Width * 0.24f);
            var size = new Vector2(g.Width * 0.78f, g.Width * 0.46f);
            Area(rt, root, $"{Toes}/{toe}/{ToesSymptom._Rub_polish}", "symptom/rough_skin", spot, size, ToeAreaOrder, ToolMode.Rub, withShine: true);
            Area(rt, root, $"{Toes}/{toe}/{ToesSymptom._GM_polish}", "symptom/hard_skin", spot, size * 0.9f, ToeAreaOrder, ToolMode.GrindingMachine, withShine: true);
            // The brush outlines the hair's group, so the group sits where its hair is.
            var hairAt = spot + new Vector2(0, g.Width * 0.05f);
            Ensure(root, $"{Instep}/{InstepSymptom._hair}/{toe}").Node.Position = new Vector3(hairAt, 0);
            Area(rt, root, $"{Instep}/{InstepSymptom._hair}/{toe}/Hair", "symptom/brush_hair", hairAt, size * 1.05f, HairOrder, ToolMode.Hairbrush, withShine: false);
        }
        if (ToeGeometry(root, FootBoneName.BigToe) is { } big) WoundAndSoreToe(rt, root, big);
        if (Body(root) is { } body)
        {
            float w = body.Width;
            var wrinkles = new[] { new Vector2(-0.12f, 0.84f), new Vector2(0.1f, 0.78f), new Vector2(-0.05f, 0.71f) };
            for (int i = 0; i < wrinkles.Length; i++)
                Area(rt, root, $"{Instep}/{InstepSymptom._Wrinkle}/Wrinkle_{i + 1}", "symptom/wrinkle", At(body, wrinkles[i]), new Vector2(w * 0.3f, w * 0.16f), SkinOrder, ToolMode.Poke, withShine: false);
            var grime = new[] { (new Vector2(-0.1f, 0.76f), 0.4f), (new Vector2(0.12f, 0.68f), 0.36f), (new Vector2(-0.04f, 0.6f), 0.42f) };
            for (int i = 0; i < grime.Length; i++)
                Picture(rt, root, $"{Instep}/{InstepSymptom._slovenly}/Grime_{i + 1}", "symptom/grubby_skin", At(body, grime[i].Item1), new Vector2(w * grime[i].Item2, w * grime[i].Item2 * 0.76f), SkinOrder + 1);
        }
        SideMarkers(root);
    }

    private readonly record struct Toe(Vector2 Nail, float NailBottom, float Width, Vector2 Centre, float Height);

    /// <summary>The toe's visible width is taken from its nail: the toe's own picture carries a wide fade.</summary>
    private static Toe? ToeGeometry(SceneObject root, FootBoneName toe)
    {
        var toeNode = root.Node.Find($"{Toes}/{toe}");
        var nail = toeNode?.Find("Nail")?.SceneObject.GetBehaviour<SpriteRenderer>();
        var skin = toeNode?.SceneObject.GetBehaviour<SpriteRenderer>();
        if (nail?.Sprite is null || skin?.Sprite is null) return null;
        var nb = nail.Bounds;
        var tb = skin.Bounds;
        return new Toe(new Vector2(nb.X + nb.Width / 2, nb.Y + nb.Height / 2), nb.Y, nb.Width * 1.45f, new Vector2(tb.X + tb.Width / 2, tb.Y + tb.Height / 2), tb.Height);
    }

    private readonly record struct BodyBox(float X, float Y, float Width, float Height);

    private static BodyBox? Body(SceneObject root)
    {
        var r = root.Node.Find("face_Instep")?.SceneObject.GetBehaviour<SpriteRenderer>();
        if (r?.Sprite is null) return null;
        var b = r.Bounds;
        return new BodyBox(b.X, b.Y, b.Width, b.Height);
    }

    /// <summary>A point of the instep given as shares of the body picture's width (from its centre) and height (from its bottom).</summary>
    private static Vector2 At(BodyBox body, Vector2 share) => new(body.X + body.Width * (0.5f + share.X), body.Y + body.Height * share.Y);

    private static void WoundAndSoreToe(Runtime rt, SceneObject root, Toe big)
    {
        var root1 = new Vector2(big.Nail.X + big.Width * 0.04f, big.NailBottom - big.Width * 0.55f);
        Picture(rt, root, $"{Instep}/{InstepSymptom.Bigtoe_base}", "symptom/sore_toe", root1 + new Vector2(0, big.Width * 0.1f), new Vector2(big.Width * 1.25f, big.Width * 1.05f), SoreOrder);
        var wound = Picture(rt, root, $"{Instep}/{InstepSymptom._Wound}", "symptom/wound", root1, new Vector2(big.Width * 0.5f, big.Width * 0.3f), WoundOrder);
        var cream = Picture(rt, root, $"{Instep}/{InstepSymptom._Wound}/Cream", "symptom/ointment_cream", root1 + new Vector2(0, 0.02f), new Vector2(big.Width * 0.58f, big.Width * 0.4f), CreamOrder);
        cream.Node.LocalScale = new Vector3(0.05f, 0.05f, 1);
        var creamRenderer = cream.GetBehaviour<SpriteRenderer>()!;
        creamRenderer.Color = new Color(1, 1, 1, 0);
        // The cream spreads over the cut while the tube is squeezed.
        wound.AddBehaviour<Animator>(a => a.Controller = new AnimatorControllerBuilder("Wound")
            .State("idle", s => s.Length(0.1f).Scale("Cream", (0, new Vector3(0.05f, 0.05f, 1))).Alpha("Cream", (0, 0f)))
            .State(Ointment.WoundState, s => s.Length(OintmentTemplate.SqueezeSeconds)
                .Scale("Cream", (0, new Vector3(0.05f, 0.05f, 1)), (0.35f * OintmentTemplate.SqueezeSeconds, new Vector3(0.5f, 0.45f, 1)), (OintmentTemplate.SqueezeSeconds, Vector3.One))
                .Alpha("Cream", (0, 0f), (0.15f * OintmentTemplate.SqueezeSeconds, 1f), (OintmentTemplate.SqueezeSeconds, 1f)))
            .Default("idle")
            .Build());
    }

    /// <summary>Invisible markers beside the outer toes; the rub leans along the foot's edge where it meets them.</summary>
    private static void SideMarkers(SceneObject root)
    {
        if (ToeGeometry(root, FootBoneName.BigToe) is not { } big || ToeGeometry(root, FootBoneName.LittleToe) is not { } little) return;
        Marker(root, "left", new Vector2(big.Nail.X - big.Width * 0.62f, big.Centre.Y), new Vector2(0.5f, big.Height * 0.5f));
        Marker(root, "right", new Vector2(little.Nail.X + little.Width * 0.7f, little.Centre.Y), new Vector2(0.5f, little.Height * 0.5f));
    }

    private static void Marker(SceneObject root, string name, Vector2 at, Vector2 size)
    {
        var obj = Ensure(root, $"RubSides/{name}");
        obj.Node.Position = new Vector3(at, 0);
        obj.AddBehaviour<BoxCollider2D>(c => { c.Size = size; c.IsTrigger = true; });
    }

    private static PolishPoint Area(Runtime rt, SceneObject root, string path, string sprite, Vector2 at, Vector2 size, int order, ToolMode mode, bool withShine)
    {
        var obj = Picture(rt, root, path, sprite, at, size, order);
        SpriteRenderer? shine = null;
        if (withShine)
            shine = Picture(rt, root, path + "/Shine", "symptom/polish_shine", at, size * 1.1f, order + 1).GetBehaviour<SpriteRenderer>();
        var renderer = obj.GetBehaviour<SpriteRenderer>()!;
        return obj.AddBehaviour<PolishPoint>(p =>
        {
            p.mode = mode;
            p.m_SR = renderer;
            p.w_SR = shine;
            p.degreeOfCompletion = AreaDegree;
            p.operablePixels = renderer.Sprite is { } s ? PolishPoint.CountOpaque(s.Texture, s.Rect) : 0;
        });
    }

    /// <summary>A picture drawn at a world size, upright, at a world point (the foot's root is at the origin while it is built).</summary>
    private static SceneObject Picture(Runtime rt, SceneObject root, string path, string sprite, Vector2 at, Vector2 size, int order)
    {
        var obj = Ensure(root, path);
        obj.Node.Position = new Vector3(at, -order * 0.001f);
        var picture = rt.Resources.Load<Sprite>(sprite);
        if (picture is null) rt.Log.Error($"The symptom picture {sprite}.svg is missing.");
        obj.AddBehaviour<SpriteRenderer>(r =>
        {
            r.Sprite = picture;
            r.DrawSize = size;
            r.SortingLayerName = "Foot";
            r.SortingOrder = order;
        });
        return obj;
    }

    private static SceneObject Ensure(SceneObject root, string path) => FootTemplates.Ensure(root, path);
}
