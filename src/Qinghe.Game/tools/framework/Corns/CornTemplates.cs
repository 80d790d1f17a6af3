/*
 * Builds corn removal's scene objects in code. RegisterCorns hands the resources one builder per
 * row of Corns, and BuildCorn turns a row into sprites, a snap node, a guide marker and the cap's
 * clip, gathered in an AcneMarks. BuildTool makes a knife and a pair of tweezers, each with its
 * own animator, and wires them into a MultiStep. That class fires the animators by the trigger
 * names it declares, and clips reach their nodes by name, so node names and clip paths must stay
 * in step.
 */
using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// The corn tool "Prefab/Tool/Corns" (a cutter that twists round the corn, and tweezers that come in for
/// the core) and the three corns "Prefab/Cleanup/CornItem1..3" it puts on the sole: a round, an oval and
/// a large ringed one, each a cap over a hollow that holds the core.
/// </summary>
public static class CornTemplates
{
    /// <summary>
    /// Cut and pull time passes only while the finger is held, since MultiStep stops those clips on
    /// release. FlipSeconds and CapFlipSeconds must stay within the 2 s that MultiStep.Reveal waits
    /// before it shows the tweezers.
    /// </summary>
    public const float CutSeconds = 2.4f, FlipSeconds = 1.2f, PullSeconds = 2f, CapFlipSeconds = 0.9f;

    /// <summary>Cap sprite, size of the cap and hollow, and a slight turn, per corn template.</summary>
    private static readonly (string Cap, float CapScale, Vector2 Hollow, float Turn)[] Corns =
    [
        ("corn_1", 0.9f, new Vector2(0.85f, 0.85f), 0f),
        ("corn_2", 0.9f, new Vector2(1.05f, 0.85f), -12f),
        ("corn_3", 0.95f, new Vector2(1.1f, 1.05f), 8f),
    ];

    /// <summary>The three corns; the tool's own template comes with its definition.</summary>
    public static void RegisterCorns(Runtime runtime)
    {
        // Template numbers start at 1, and MultiStep.Init draws one with the fixed bounds 1 and 4,
        // so a row added to Corns also needs a change there.
        for (int n = 1; n <= Corns.Length; n++)
        {
            // The loop has a single n, which a builder run after the loop would read as 4; index
            // is a fresh variable each pass and keeps 0, 1 or 2.
            int index = n - 1;
            runtime.Resources.RegisterTemplate(MultiStep.TemplatePrefix + n, r => BuildCorn(r, index));
        }
    }

    private static SceneObject BuildCorn(Runtime runtime, int index)
    {
        var (capSprite, capScale, hollow, turn) = Corns[index];
        var root = runtime.CreateObject($"CornItem{index + 1}");
        root.Layer = GameLayers.Foot;
        var open = SpotArt.Picture(root.Node, "Open", "corn_open", SpotArt.BaseOrder);
        open.Node.LocalScale = new Vector3(hollow.X, hollow.Y, 1);
        var core = SpotArt.Picture(root.Node, "Point", "corn_core", SpotArt.HeadOrder, new Vector3(0, 0.05f, 0), 0.62f);
        var cap = SpotArt.Picture(root.Node, "Cap", capSprite, SpotArt.MarkOrder, Vector3.Zero, capScale);
        cap.Node.LocalEulerAngles = new Vector3(0, 0, turn);
        var tran = SpotArt.Child(root.Node, "Tran");
        var guide = SpotArt.GuideMarker(root.Node, "VirBox", 2.1f);
        float d = CapFlipSeconds;
        // The first keys repeat the cap's resting scale and turn, so the clip starts without a
        // jump. Over its 0.9 s the cap is squashed to 0.15 of its height at 0.45 s, then passes
        // through zero to a negative height, which mirrors it as if turned over. It stays opaque
        // until 0.54 s and has faded out at the end.
        var clips = root.AddBehaviour<Animation>(a => a.AddClip(new AnimationClipBuilder(AcneMarks.FlipClip)
            .Length(d)
            .Position("Cap", (0, Vector3.Zero), (0.4f * d, new Vector3(0.25f, 0.35f, 0)), (d, new Vector3(1.1f, 0.7f, 0)))
            .Scale("Cap", (0, new Vector3(capScale, capScale, 1)), (0.5f * d, new Vector3(capScale, capScale * 0.15f, 1)), (d, new Vector3(capScale * 0.8f, -capScale * 0.5f, 1)))
            .RotationZ("Cap", (0, turn), (d, turn - 35f))
            .Alpha("Cap", (0, 1f), (0.6f * d, 1f), (d, 0f))
            .Build()));
        root.AddBehaviour<AcneMarks>(m =>
        {
            m._tran = tran.Node;
            m._point = core.Node;
            m.VirtualBox = guide.Node;
            m.CornAni = clips;
        });
        return root;
    }

    public static SceneObject BuildTool(Runtime runtime, ToolDefinition definition)
    {
        var root = runtime.CreateObject(ToolMode.Corns.ToString());
        root.Layer = GameLayers.Tool;
        var tip = ToolTemplates.Child(root.Node, "ToolTrans");

        var knife = ToolTemplates.Child(root.Node, "Knife");
        var blade = SpotToolTemplates.Art(runtime, knife.Node, "Blade", definition.Art.Sprite, definition.Art.Tip, definition.Look.ArtScale, SpotToolTemplates.ArtOrder);
        var bladeAt = blade.Node.LocalPosition;
        float c = CutSeconds, f = FlipSeconds;
        // Idle keys the pose and opacity too, because Flip leaves the knife at (2.6, -2.2) with
        // the blade faded out and the next corn needs it back at the pivot. The event at the end
        // of Work is what ends the cut, so it comes only after 2.4 s of held time.
        var knifeAni = knife.AddBehaviour<Animator>(a => a.Controller = new AnimatorControllerBuilder("CornCutter")
            .Trigger(MultiStep.KnifeWork).Trigger(MultiStep.KnifeFlip)
            .State(MultiStep.KnifeIdle, s => s.Length(1f).Loop()
                .Position("", (0, Vector3.Zero), (1f, Vector3.Zero)).RotationZ("", (0, 0), (1f, 0)).Alpha("Blade", (0, 1f), (1f, 1f)))
            // Twisted to and fro, pressed in, the way a corer is worked round.
            .State(MultiStep.KnifeWork, s => s.Length(c)
                .RotationZ("", (0, 0), (0.2f * c, -22f), (0.4f * c, 18f), (0.6f * c, -22f), (0.8f * c, 18f), (c, 0))
                .Scale("", (0, Vector3.One), (0.15f * c, new Vector3(0.95f, 0.95f, 1)), (0.85f * c, new Vector3(0.95f, 0.95f, 1)), (c, Vector3.One))
                .Event(c, nameof(UniversalScript.EndKnifeWork)))
            // It lifts the cap and moves off to the lower right, out of the tweezers' way.
            .State(MultiStep.KnifeFlip, s => s.Length(f)
                .Position("", (0, Vector3.Zero), (0.3f * f, new Vector3(0.3f, 0.2f, 0)), (f, new Vector3(2.6f, -2.2f, 0)))
                .RotationZ("", (0, 0), (0.3f * f, 12f), (f, 20f))
                .Alpha("Blade", (0, 1f), (0.5f * f, 1f), (f, 0f)))
            .Default(MultiStep.KnifeIdle)
            .AnyState(MultiStep.KnifeWork, t => t.Trigger(MultiStep.KnifeWork))
            .AnyState(MultiStep.KnifeFlip, t => t.Trigger(MultiStep.KnifeFlip))
            .Build());
        knife.AddBehaviour<UniversalScript>();
        _ = bladeAt;

        var tweezersObj = ToolTemplates.Child(root.Node, "Tweezers");
        var grip = ToolTemplates.Child(tweezersObj.Node, "Grip");
        var tweezers = TweezersTool.Definition;
        var tweezersTip = tweezers.Art.Tip;
        var upper = SpotToolTemplates.Art(runtime, grip.Node, "Upper", "tool/parts/tweezers_upper", tweezersTip, tweezers.Look.ArtScale, SpotToolTemplates.ArtOrder + 2);
        var lower = SpotToolTemplates.Art(runtime, grip.Node, "Lower", "tool/parts/tweezers_lower", tweezersTip, tweezers.Look.ArtScale, SpotToolTemplates.ArtOrder + 1);
        // Position keys hold full local positions, so the arms' resting places are read first and
        // the pinch is added to them.
        var upperAt = upper.Node.LocalPosition;
        var lowerAt = lower.Node.LocalPosition;
        // A direction of about length 1 times 0.06: the upper arm moves by it and the lower by its
        // opposite, so they close by about 0.12 between them.
        var pinch = new Vector3(0.81f, -0.59f, 0) * 0.06f;
        float p = PullSeconds;
        // The arms are shut at 0.4 s and Grip rests until 0.5 s. Reveal hangs the core on Grip 0.2
        // s after setting the trigger, before the lift begins, so the core takes part in the whole
        // pull.
        var tweezersAni = tweezersObj.AddBehaviour<Animator>(a => a.Controller = new AnimatorControllerBuilder("CornTweezers")
            .Trigger(MultiStep.TweezersClamp)
            .State(MultiStep.KnifeIdle, s => s.Length(1f).Loop()
                .Position("Grip", (0, Vector3.Zero), (1f, Vector3.Zero))
                .Position("Grip/Upper", (0, upperAt), (1f, upperAt)).Position("Grip/Lower", (0, lowerAt), (1f, lowerAt)))
            // The arms close on the core, then draw it slowly up out of the hollow.
            .State(MultiStep.TweezersClamp, s => s.Length(p)
                .Position("Grip/Upper", (0, upperAt), (0.2f * p, upperAt + pinch), (p, upperAt + pinch))
                .Position("Grip/Lower", (0, lowerAt), (0.2f * p, lowerAt - pinch), (p, lowerAt - pinch))
                .Position("Grip", (0, Vector3.Zero), (0.25f * p, Vector3.Zero), (0.6f * p, new Vector3(-0.15f, 0.35f, 0)), (p, new Vector3(-1.2f, 2.3f, 0)))
                .RotationZ("Grip", (0, 0), (0.25f * p, 0), (p, 12f))
                .Event(p, nameof(UniversalScript.EndTweezerWork)))
            .Default(MultiStep.KnifeIdle)
            .AnyState(MultiStep.TweezersClamp, t => t.Trigger(MultiStep.TweezersClamp))
            .Build());
        tweezersObj.AddBehaviour<UniversalScript>();
        // Hidden until Reveal brings them in after the cap has opened.
        tweezersObj.SetActive(false);

        var ring = SpotToolTemplates.ProgressRing(runtime, root.Node);
        root.AddBehaviour<MultiStep>(t =>
        {
            SpotToolTemplates.Apply(t, definition);
            t.ToolTrans = tip.Node;
            t.KnifeAni = knifeAni;
            t.TweezersAni = tweezersAni;
            t.TweezersGrip = grip.Node;
            t.ScheduleImage = ring;
        });
        return root;
    }
}
