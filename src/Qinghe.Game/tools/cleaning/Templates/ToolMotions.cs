using System.Numerics;
using Qinghe.Engine;
using static Qinghe.Game.FootEnum;

namespace Qinghe.Game;

/// <summary>The painting tools' animations: the squeeze of the bottles, the sponge's wipe and the
/// clips that lift each toe cover.</summary>
public static class ToolMotions
{
    /// <summary>Seconds the finger must be held to lift each toe's cover: the big toe's is the stubbornest.</summary>
    public static float LiftSeconds(FootBoneName toe) => toe switch
    {
        FootBoneName.BigToe => 1.6f,
        FootBoneName.TwoToe => 1.3f,
        FootBoneName.ThreeToe => 1.2f,
        FootBoneName.MinorToe => 1.1f,
        _ => 1f,
    };

    /// <summary>The name of the clip that lifts a toe's cover (a cover's <c>AniName</c>).</summary>
    public static string LiftClipName(FootBoneName toe) => FootToeCover.ClipName(toe);

    /// <summary>"Idle" at rest, "Click" a quick squeeze while the finger is down (triggers of the same names).</summary>
    public static Animator AddSqueeze(SceneObject pivot, string name, float period, Vector3 squeezed)
    {
        var controller = new AnimatorControllerBuilder(name)
            .Trigger("Click").Trigger("Idle")
            .State("Idle", s => s.Length(1f).Loop().Scale("", (0, Vector3.One), (1f, Vector3.One)))
            .State("Click", s => s.Length(period).Loop().Scale("", (0, Vector3.One), (period * 0.4f, squeezed), (period, Vector3.One)))
            .Default("Idle")
            .AnyState("Click", t => t.Trigger("Click"))
            .AnyState("Idle", t => t.Trigger("Idle"))
            .Build();
        return pivot.AddBehaviour<Animator>(a => a.Controller = controller);
    }

    /// <summary>"End" at rest, "Working" a soft squish and rock while the sponge wipes.</summary>
    public static Animator AddWipe(SceneObject pivot)
    {
        var controller = new AnimatorControllerBuilder("Sponge")
            .Trigger("Working").Trigger("End")
            .State("End", s => s.Length(1f).Loop().Scale("", (0, Vector3.One), (1f, Vector3.One)).RotationZ("", (0, 0), (1f, 0)))
            .State("Working", s => s.Length(0.4f).Loop()
                .Scale("", (0, Vector3.One), (0.2f, new Vector3(1.05f, 0.93f, 1f)), (0.4f, Vector3.One))
                .RotationZ("", (0, 0), (0.1f, 3f), (0.3f, -3f), (0.4f, 0)))
            .Default("End")
            .AnyState("Working", t => t.Trigger("Working"))
            .AnyState("End", t => t.Trigger("End"))
            .Build();
        return pivot.AddBehaviour<Animator>(a => a.Controller = controller);
    }

    /// <summary>
    /// One clip per toe cover: the tool pries under the cover's free edge while the cover, carried on the
    /// tool's flap, peels up and away and fades; the clip's end calls <c>StopAnimation</c>.
    /// The flap moves in the cover's own units, so one shape fits every toe.
    /// </summary>
    public static Animation AddCoverLift(SceneObject root)
    {
        return root.AddBehaviour<Animation>(a =>
        {
            foreach (var toe in Enum.GetValues<FootBoneName>())
            {
                float d = LiftSeconds(toe);
                a.AddClip(new AnimationClipBuilder(LiftClipName(toe))
                    .Length(d)
                    .RotationZ("Pivot", (0, 0), (0.25f * d, -9f), (0.7f * d, -16f), (d, 0))
                    .Position(SmearPixels.FlapNode, (0, Vector3.Zero), (0.3f * d, new Vector3(0, 0.08f, 0)), (0.75f * d, new Vector3(0.25f, 0.9f, 0)), (d, new Vector3(0.7f, 2.4f, 0)))
                    .RotationZ(SmearPixels.FlapNode, (0, 0), (0.3f * d, 4f), (d, 38f))
                    .Alpha(SmearPixels.FlapNode, (0, 1f), (0.7f * d, 1f), (d, 0f))
                    .Event(d, nameof(SmearPixels.StopAnimation))
                    .Build());
            }
        });
    }
}
