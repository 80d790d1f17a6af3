using Qinghe.Engine;

namespace Qinghe.Game;

// What the tool asks of the foot's props, the sound player and the haptics, each in one place.
public sealed partial class SmearPixels
{
    /// <summary>The tool's child that carries a lifted toe cover while its clip runs.</summary>
    public const string LiftNode = "Lift";
    public const string FlapNode = "Lift/Flap";

    private FootToeCover? _liftedCover;
    private SpriteRenderer? _liftedRenderer;

    private void PlaySound(string clip, float coolTime) => ToolFeedback.PlaySound(Runtime, clip, coolTime);

    private void MediumImpact() => ToolFeedback.Impact(Runtime, HapticKind.MediumImpact);

    private void ShowPain() => ToolFeedback.ShowPain(Runtime);

    /// <summary>The cover being lifted leaves the nail with the tool: its picture moves onto the tool's flap,
    /// which the cover's clip peels away.</summary>
    private void LiftCoverArt(FootToeCover cover)
    {
        if (_liftedCover == cover) return;
        PutBackCoverArt();
        var lift = Node.Find(LiftNode);
        var flap = Node.Find(FlapNode)?.SceneObject.GetBehaviour<SpriteRenderer>();
        var own = cover.Node.SceneObject.GetBehaviour<SpriteRenderer>();
        _liftedCover = cover;
        if (lift is null || flap is null || own is null) return;
        lift.Position = cover.Node.Position;
        lift.Rotation = cover.Node.Rotation;
        var scale = cover.Node.LossyScale / Node.LossyScale;
        lift.LocalScale = scale;
        flap.Sprite = own.Sprite;
        flap.Node.LocalPosition = System.Numerics.Vector3.Zero;
        flap.Node.LocalEulerAngles = System.Numerics.Vector3.Zero;
        flap.Color = Color.White;
        lift.SceneObject.SetActive(true);
        own.Enabled = false;
        _liftedRenderer = own;
    }

    /// <summary>A cover whose clip did not finish goes back on its nail.</summary>
    private void PutBackCoverArt()
    {
        if (_liftedCover is { isCom: false } && _liftedRenderer is not null) _liftedRenderer.Enabled = true;
        Node.Find(LiftNode)?.SceneObject.SetActive(false);
        _liftedCover = null;
        _liftedRenderer = null;
    }

    private void CoverLifted(FootToeCover cover)
    {
        if (_liftedCover != cover) return;
        Node.Find(LiftNode)?.SceneObject.SetActive(false);
        _liftedCover = null;
        _liftedRenderer = null;
    }
}

/// <summary>The sound player, haptics and the foot's reaction bubble, as the painting tools reach them.
/// Without the run's sound player or vibration controller (a scene built on its own) the props'
/// stand-in, which keeps the same cool-downs, plays instead.</summary>
internal static class ToolFeedback
{
    public static void PlaySound(Runtime runtime, string clip, float coolTime)
    {
        if (SourceBase.instance is { IsDestroyed: false } player && player.Runtime == runtime && ClipOf(player, clip) is { } sound) player.PlaySound(sound, coolTime);
        else PropFeedback.PlaySound(runtime, clip, coolTime);
    }

    public static void Impact(Runtime runtime, HapticKind kind)
    {
        if (VibrationController.instance is { IsDestroyed: false } vibration && vibration.Runtime == runtime) vibration.Impact(kind);
        else PropFeedback.Of(runtime).Pulse(kind);
    }

    public static void ShowPain(Runtime runtime)
    {
        if (EmojiScript.instance is { IsDestroyed: false } bubble && bubble.Runtime == runtime) bubble.ShowEmoji(EmojiType.pain, false);
    }

    private static AudioClip? ClipOf(SourceBase player, string clip) => clip switch
    {
        "Dredging" => player.Dredging,
        "ShovelSkin1" => player.ShovelSkin1,
        "WipeTheSkin" => player.WipeTheSkin,
        "SqueezeWaterSpray" => player.SqueezeWaterSpray,
        "Smear" => player.Smear,
        _ => null,
    };
}
