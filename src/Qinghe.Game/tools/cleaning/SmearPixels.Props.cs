using Qinghe.Engine;

namespace Qinghe.Game;

// What the tool asks of the foot's props, the sound player and the haptics, each in one place.
public sealed partial class SmearPixels
{
    /// <summary>The tool's child that carries a lifted toe cover while its clip runs.</summary>
    public const string LiftNode = "Lift";
    public const string FlapNode = "Lift/Flap";

    private IToeCover? _liftedCover;
    private SpriteRenderer? _liftedRenderer;

    private void PlaySound(string clip, float coolTime) => ToolFeedback.PlaySound(Runtime, clip, coolTime);

    private void MediumImpact() => ToolFeedback.Impact(Runtime, HapticKind.MediumImpact);

    private void ShowPain() => ToolFeedback.ShowPain(Runtime);

    /// <summary>The cover being lifted leaves the nail with the tool: its picture moves onto the tool's flap,
    /// which the cover's clip peels away.</summary>
    private void LiftCoverArt(IToeCover cover)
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

    private void CoverLifted(IToeCover cover)
    {
        if (_liftedCover != cover) return;
        Node.Find(LiftNode)?.SceneObject.SetActive(false);
        _liftedCover = null;
        _liftedRenderer = null;
    }
}

/// <summary>A toe-hair strip as the toe paste works through it.</summary>
public interface IToeHairStrip
{
    Node Node { get; }
    /// <summary>The strip's index, 0 for the first.</summary>
    int Id { get; set; }
    /// <summary>The strip's page has been turned.</summary>
    bool isSuccess { get; }
    /// <summary>The child "Glue" that the paste is painted into.</summary>
    SceneObject? OpSprite { get; }
    void Init(SmearPixels tool);
    void DrawThisHair();
    void EndDraw();
    void ShowBook();
    void CameraMoveToThis();
}

/// <summary>A toe-nail cover as the nail removal lifts it.</summary>
public interface IToeCover
{
    Node Node { get; }
    bool isCom { get; set; }
    /// <summary>Where the tool picks the cover up.</summary>
    Node? Point { get; }
    /// <summary>The tool's clip that lifts this cover.</summary>
    string AniName { get; }
    SceneObject? VirBox { get; }
    void EndAnimation();
}

/// <summary>The flake that grows on the scraper while it erases.</summary>
public interface IDandruffEmitter
{
    void StartGen();
}

/// <summary>The sound player, haptics and the foot's reaction bubble, as the painting tools reach them.</summary>
internal static class ToolFeedback
{
    public static void PlaySound(Runtime runtime, string clip, float coolTime) { }

    public static void Impact(Runtime runtime, HapticKind kind) { }

    public static void ShowPain(Runtime runtime) { }
}
