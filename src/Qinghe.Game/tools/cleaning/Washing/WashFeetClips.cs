/*
 * Builds, as keyframes in code, the animator controllers that move the washing overlay. Each
 * method returns a new controller that WashFeetTemplate attaches to a node; track paths such as
 * "WaterBack/Tint" are looked up below that node, and an empty path means the node itself, so
 * renaming a node in the template breaks its tracks. All the controllers rest in idle, and only
 * the tip timeline declares a transition (interaction to change), so other states have to be
 * entered by name from outside. The public durations are shared between the clips and that
 * timeline, which keeps its stages as long as the animations they start.
 */
using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>The washing overlay's animators: ball, water, leg, drain, hint hand, and the tip timeline.
/// Positions are canvas pixels in each animator's parent, as <see cref="WashFeetTemplate"/> lays them out.</summary>
public static class WashFeetClips
{
    // The ball floats with its lower part under the water line; sinking moves it down by its own
    // height while its fill shrinks from below at the same rate, so it vanishes exactly at the surface.
    public const float BallSize = 170f;
    /// <summary>
    /// Local position of the ball's skin inside the ball's own rect. The template also derives the
    /// splash height and the hint hand's starting point from its Y, so changing it moves those too.
    /// </summary>
    public static readonly Vector3 BallFloat = new(0, 60, 0);
    /// <summary>
    /// Works out at (0, -110, 0). The 170 px skin starts with its lower edge at 60 - 85 = -25;
    /// halfway through, its centre is at -25 and the upper half that is still filled spans -25 to
    /// 60, so the visible lower edge stays at -25 throughout.
    /// </summary>
    public static readonly Vector3 BallSunk = BallFloat - new Vector3(0, BallSize, 0);

    /// <summary>
    /// Also the moment in the tip timeline's discoloration stage when the water change starts; that
    /// stage lasts 1.0 + 1.6 = 2.6 seconds.
    /// </summary>
    public const float BallDownSeconds = 1.0f;
    /// <summary>
    /// Has to stay above 0.8001, the fixed key where the second ripple begins, or the keys fall out
    /// of order.
    /// </summary>
    public const float WaterChangeSeconds = 1.6f;
    /// <summary>
    /// Has to stay above 0.7001 for the same reason: the closing ripples restart at that fixed key.
    /// </summary>
    public const float WaterEndSeconds = 1.2f;
    public const float WaterDownSeconds = 2.0f;
    public const float LegLiftSeconds = 0.8f;
    public const float LegLowerSeconds = 1.3f;
    /// <summary>
    /// Has to stay above 0.35, when the press on the plate has sprung back.
    /// </summary>
    public const float DrainTurnSeconds = 1.4f;
    /// <summary>
    /// The tint fades up to TintAlpha in change and down starts from the same value, so the colour
    /// does not jump between them. The front water is drawn over the leg, so its clear layer is
    /// kept translucent to let the foot show through.
    /// </summary>
    private const float TintAlpha = 0.85f, FrontClearAlpha = 0.55f;

    /// <summary>
    /// Idle sets every value that change animates, so going back to it restores a whole, opaque
    /// ball and hides the splash, ready for the next drop.
    /// </summary>
    public static AnimatorController BallDown() => new AnimatorControllerBuilder("BallDown")
        .State("idle", s => s.Length(0.1f)
            .Position("Skin", (0, BallFloat)).Member("Skin", "Image.FillAmount", (0, 1f)).Alpha("Skin", (0, 1f))
            .Scale("Splash", (0, new Vector3(0.2f, 0.2f, 1))).Alpha("Splash", (0, 0f)))
        .State("change", s => s.Length(BallDownSeconds)
            .Track("Skin", TrackProperty.LocalPosition, k => k.Key(0, BallFloat).Key(BallDownSeconds, BallSunk))
            .Member("Skin", "Image.FillAmount", (0, 1f), (BallDownSeconds, 0f))
            .Alpha("Skin", (0, 1f), (BallDownSeconds * 0.7f, 1f), (BallDownSeconds, 0.6f))
            .Track("Splash", TrackProperty.LocalScale, k => k.Smooth().Key(0, new Vector3(0.25f, 0.25f, 1)).Key(BallDownSeconds, new Vector3(0.7f, 0.7f, 1)))
            .Alpha("Splash", (0, 0f), (0.15f, 0.8f), (BallDownSeconds, 0f)))
        .Default("idle")
        .Build();

    /// <summary>
    /// The states are meant to run in the order change, end, down: down's first keys assume tinted
    /// water at full height, and entering it from idle would make the tint appear at once. Idle
    /// puts position, scale and alphas back for the next wash.
    /// </summary>
    public static AnimatorController WaterChange()
    {
        // Must match where the template places both water groups, or the surface would shift as
        // soon as idle plays.
        var back = new Vector3(0, WashFeetTemplate.WaterInBasin, 0);
        var drained = back - new Vector3(0, 70, 0);
        var full = Vector3.One;
        // Shrinks the 720 by 110 surface to about 590 by 77 as it sinks 70 px, following a basin
        // that narrows downwards.
        var low = new Vector3(0.82f, 0.7f, 1);
        // Ripple keys 0.0001 seconds apart snap the ring back to a small size just as its alpha
        // reaches 0, so one image gives two rings without a visible shrink.
        return new AnimatorControllerBuilder("WaterChange")
            .State("idle", s => s.Length(0.1f)
                .Position("WaterBack", (0, back)).Scale("WaterBack", (0, full))
                .Position("WaterFront", (0, back)).Scale("WaterFront", (0, full))
                .Alpha("WaterBack/Clear", (0, 1f)).Alpha("WaterBack/Tint", (0, 0f))
                .Alpha("WaterFront/Clear", (0, FrontClearAlpha)).Alpha("WaterFront/Tint", (0, 0f))
                .Alpha("Ripple", (0, 0f)))
            .State("change", s => s.Length(WaterChangeSeconds)
                .Track("WaterBack/Tint", TrackProperty.Alpha, k => k.Smooth().Key(0, 0f).Key(WaterChangeSeconds, TintAlpha))
                .Track("WaterFront/Tint", TrackProperty.Alpha, k => k.Smooth().Key(0, 0f).Key(WaterChangeSeconds, TintAlpha))
                .Scale("Ripple", (0, new Vector3(0.15f, 0.15f, 1)), (0.8f, new Vector3(0.6f, 0.6f, 1)), (0.8001f, new Vector3(0.15f, 0.15f, 1)), (WaterChangeSeconds, new Vector3(0.6f, 0.6f, 1)))
                .Alpha("Ripple", (0, 0.7f), (0.8f, 0f), (0.8001f, 0.6f), (WaterChangeSeconds, 0f)))
            .State("end", s => s.Length(WaterEndSeconds)
                .Scale("Ripple", (0, new Vector3(0.25f, 0.25f, 1)), (0.7f, new Vector3(0.85f, 0.85f, 1)), (0.7001f, new Vector3(0.3f, 0.3f, 1)), (WaterEndSeconds, new Vector3(0.75f, 0.75f, 1)))
                .Alpha("Ripple", (0, 0.8f), (0.7f, 0f), (0.7001f, 0.6f), (WaterEndSeconds, 0f)))
            .State("down", s => s.Length(WaterDownSeconds)
                .Track("WaterBack", TrackProperty.LocalPosition, k => k.Smooth().Key(0, back).Key(WaterDownSeconds, drained))
                .Track("WaterFront", TrackProperty.LocalPosition, k => k.Smooth().Key(0, back).Key(WaterDownSeconds, drained))
                .Track("WaterBack", TrackProperty.LocalScale, k => k.Smooth().Key(0, full).Key(WaterDownSeconds, low))
                .Track("WaterFront", TrackProperty.LocalScale, k => k.Smooth().Key(0, full).Key(WaterDownSeconds, low))
                .Alpha("WaterBack/Clear", (0, 1f), (WaterDownSeconds * 0.6f, 0.8f), (WaterDownSeconds, 0f))
                .Alpha("WaterBack/Tint", (0, TintAlpha), (WaterDownSeconds * 0.6f, 0.6f), (WaterDownSeconds, 0f))
                .Alpha("WaterFront/Clear", (0, FrontClearAlpha), (WaterDownSeconds, 0f))
                .Alpha("WaterFront/Tint", (0, TintAlpha), (WaterDownSeconds * 0.6f, 0.5f), (WaterDownSeconds, 0f))
                .Alpha("Ripple", (0, 0f)))
            .Default("idle")
            .Build();
    }

    /// <summary>
    /// Idle is itself the lift, not a still pose: entering it plays the leg from lowered to raised.
    /// Each state starts where the other ends, so alternating them is seamless.
    /// </summary>
    public static AnimatorController Leg(Vector3 raised, Vector3 lowered) => new AnimatorControllerBuilder("Leg")
        .State("idle", s => s.Length(LegLiftSeconds)
            .Track("", TrackProperty.LocalPosition, k => k.Smooth().Key(0, lowered).Key(LegLiftSeconds, raised)))
        .State("change", s => s.Length(LegLowerSeconds)
            .Track("", TrackProperty.LocalPosition, k => k.Smooth().Key(0, raised).Key(LegLowerSeconds, lowered)))
        .Default("idle")
        .Build();

    /// <summary>
    /// The plate dips to 0.88 and recovers by 0.35 seconds, while the quarter turn starts at 0.2,
    /// overlapping the release.
    /// </summary>
    public static AnimatorController Drain() => new AnimatorControllerBuilder("Drain")
        .State("idle", s => s.Length(0.1f).Scale("Plate", (0, Vector3.One)).RotationZ("Plate", (0, 0f)))
        .State("change", s => s.Length(DrainTurnSeconds)
            .Track("Plate", TrackProperty.LocalScale, k => k.Smooth()
                .Key(0, Vector3.One).Key(0.15f, new Vector3(0.88f, 0.88f, 1)).Key(0.35f, Vector3.One))
            .Track("Plate", TrackProperty.LocalEulerZ, k => k.Smooth().Key(0.2f, 0f).Key(DrainTurnSeconds, -90f)))
        .Default("idle")
        .Build();

    /// <param name="ball">Where the ball rests on the tray, in the hand's parent.</param>
    /// <param name="basin">The water's centre.</param>
    /// <param name="leg">A point on the raised shin.</param>
    /// <param name="drain">The drain button's centre.</param>
    public static AnimatorController Hand(Vector3 ball, Vector3 basin, Vector3 leg, Vector3 drain)
    {
        var up = Vector3.One;
        var pressed = new Vector3(0.88f, 0.88f, 1);
        // With the template's values the drag runs from y 380 to 180, close to the leg's own 220
        // px of travel.
        var legDown = leg - new Vector3(0, 200, 0);
        // In tips and drag the picture has faded out before the loop ends (2.4 of 2.6 seconds, 1.9
        // of 2.0), which hides the jump back to the start. Position and scale go on the node
        // itself, where the fingertip sits, so a press shrinks the hand about its fingertip.
        return new AnimatorControllerBuilder("Hand")
            .State("idle", s => s.Length(0.1f).Alpha("Image", (0, 0f)))
            .State("tips", s => s.Length(2.6f).Loop()
                .Track("", TrackProperty.LocalPosition, k => k.Smooth().Key(0, ball).Key(0.5f, ball).Key(1.7f, basin).Key(2.6f, basin))
                .Track("", TrackProperty.LocalScale, k => k.Smooth().Key(0, up).Key(0.4f, pressed).Key(1.8f, pressed).Key(2.1f, up))
                .Alpha("Image", (0, 0f), (0.25f, 1f), (2.0f, 1f), (2.4f, 0f)))
            .State("drag", s => s.Length(2.0f).Loop()
                .Track("", TrackProperty.LocalPosition, k => k.Smooth().Key(0, leg).Key(0.45f, leg).Key(1.4f, legDown).Key(2.0f, legDown))
                .Track("", TrackProperty.LocalScale, k => k.Smooth().Key(0, up).Key(0.4f, pressed).Key(1.5f, pressed).Key(1.8f, up))
                .Alpha("Image", (0, 0f), (0.25f, 1f), (1.5f, 1f), (1.9f, 0f)))
            .State("click", s => s.Length(1.2f).Loop()
                .Position("", (0, drain))
                .Track("", TrackProperty.LocalScale, k => k.Smooth().Key(0, up).Key(0.35f, up).Key(0.5f, pressed).Key(0.7f, up).Key(1.2f, up))
                .Alpha("Image", (0, 1f)))
            .Default("idle")
            .Build();
    }

    /// <summary>The whole wash as one timeline for the tip sequence; each stage starts the other
    /// animators through <c>TipStage</c> events, so every node keeps one animator writing it.</summary>
    public static AnimatorController Tips() => new AnimatorControllerBuilder("WashTips")
        .State(nameof(WashFeet.State.idle), s => s.Length(0.1f))
        .State(nameof(WashFeet.State.beginning), s => s.Length(0.1f))
        .State(nameof(WashFeet.State.discoloration), s => s.Length(BallDownSeconds + WaterChangeSeconds)
            .Event(0f, "TipStage", "ballDown").Event(BallDownSeconds, "TipStage", "waterChange"))
        .State(nameof(WashFeet.State.interaction), s => s.Length(LegLowerSeconds).Event(0f, "TipStage", "legIn"))
        .State("change", s => s.Length(2f * WashFeetTemplate.SlideDistance / WashFeet.SlideSpeed + 0.2f).Event(0f, "TipStage", "swap"))
        .State(nameof(WashFeet.State.dischargewater), s => s.Length(WaterDownSeconds).Event(0f, "TipStage", "drain"))
        .Transition(nameof(WashFeet.State.interaction), "change", t => t.ExitTime(1f))
        .Default(nameof(WashFeet.State.idle))
        .Build();
}
