using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

// The per-frame step: input, the nail-cover pick-up, sounds, and one stamp per record.
public sealed partial class SmearPixels
{
    /// <summary>How close (world units) the tool must come to a toe cover's pick-up point to lift it.</summary>
    public const float CoverReach = 0.3f;
    /// <summary>Seconds after a pick-up before the cover's clip is driven.</summary>
    public const float RemovalDelay = 0.1f;

    /// <summary>When the tool last painted a pixel (game time); its press effect runs while this is recent.</summary>
    public float LastPaintTime { get; private set; } = float.NegativeInfinity;

    protected override void Update()
    {
        if (UIManager.instance?.isClickUI == true) return;
        FocusWhilePressed();

        bool held = Input.GetMouseButton(0);
        bool covers = Targets == PaintTargets.Covers;
        if (covers && held)
        {
            PickUpCovers();
            if (!isPlayAni) return;
        }

        if (covers && !IsRemoval) SetScImageFill(CurrentCoverTime());
        else if (isPlayAni || EnableMove || ShowDressUpUI) return;

        if (Input.GetMouseButtonUp(0))
        {
            if (_animation is not null && !IsRemoval) SetClipSpeeds(0);
            if (GameManager.isShowRange && RangeIndicator is { } range && range.SceneObject.ActiveSelf) range.SceneObject.SetActive(false);
        }
        if (!held) return;

        // The clip lifts the cover only while the finger stays down.
        if (covers && _animation is not null && !IsRemoval) SetClipSpeeds(1);
        PlayWorkSounds();
        PaintRecords();
    }

    /// <summary>Every unfinished cover within reach is picked up in turn; the last one in reach becomes current.</summary>
    private void PickUpCovers()
    {
        var at = Node.Position;
        foreach (var cover in ToeCovers)
        {
            if (cover.isCom || cover.Point is not { } point) continue;
            var p = point.Position;
            if (Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(at.X, at.Y)) >= CoverReach) continue;
            isPlayAni = true;
            _animation?.Play(cover.AniName);
            PlaySound("Dredging", 0.5f);
            SetClipSpeeds(0);
            curToeCove = cover;
            if (!_removalPending)
            {
                _removalPending = true;
                Invoke(nameof(DelaySetIsRemoval), RemovalDelay);
            }
        }
        if (isPlayAni && curToeCove is not null) LiftCoverArt(curToeCove);
    }

    /// <summary>Called by name a moment after a pick-up: from now on the cover's clip is driven.</summary>
    public void DelaySetIsRemoval()
    {
        _removalPending = false;
        IsRemoval = false;
    }

    // asked every frame a cover is in reach; the engine's pending-call query would allocate each time
    private bool _removalPending;

    private float CurrentCoverTime()
    {
        if (_animation is null || curToeCove is null) return 0;
        return _animation[curToeCove.AniName]?.NormalizedTime ?? 0;
    }

    private void SetClipSpeeds(float speed)
    {
        foreach (var state in _clipStates) state.Speed = speed;
    }

    /// <summary>The definition's work sounds for a frame with the finger down: those of a moving finger, then those of a held one.</summary>
    private void PlayWorkSounds()
    {
        if (vec.Length() > 1f) PlayWorkSounds(WorkSoundWhen.Moving);
        PlayWorkSounds(WorkSoundWhen.Held);
    }

    private void PlayWorkSounds(WorkSoundWhen when)
    {
        if (Definition is not { } definition) return;
        // by index: the list is an interface, and foreach over it would box an enumerator each frame
        for (int i = 0; i < definition.WorkSounds.Count; i++)
        {
            var sound = definition.WorkSounds[i];
            if (sound.When == when) PlaySound(sound.Clip, sound.CoolTime);
        }
    }

    private ToolRules Rules => Definition?.Rules ?? ToolRules.Default;

    private void PaintRecords()
    {
        var records = _painter.pixelsInfos;
        for (int i = 0; i < records.Count; i++)
        {
            var info = records[i];
            if (Targets == PaintTargets.Strips && (curToeHair is null || info.id != curToeHair.Id || info.isComplete)) continue;
            if (!PaintRecord(info)) return;
        }
    }

    /// <summary>One stamp of the brush into one record; false when the frame ends here (the scraper off its stroke).</summary>
    private bool PaintRecord(PixelsInfo info)
    {
        if (info.OpSprite is not { } op || info.main_tex is not { } texture || ToolTrans is null) return true;

        var point = TexturePoint(op, texture);

        if (GameManager.isShowRange && RangeIndicator is { } range && !range.SceneObject.ActiveSelf) range.SceneObject.SetActive(true);

        var stroke = StrokeAngles.Of(new Vector2(vec.X, vec.Y));
        if (stroke.IsUp) Dir = MouseDirection.Up;
        else if (stroke.IsDown) Dir = MouseDirection.Down;
        if (stroke.Tilts) Node.LocalRotation = stroke.TiltToward(Node.LocalRotation, Time.DeltaTime);

        if (!PixelToolRules.StampsOnStroke(Rules.Stroke, stroke)) return false;

        var result = _painter.Stamp(info, point);
        if (result.AnyFound)
        {
            LastPaintTime = Time.Time;
            dandruff?.StartGen();
            if (ClickEffect is { ActiveSelf: false } effect) effect.SetActive(true);
            if (Feel.Hurts) ShowPain();
            PlayWorkSounds(WorkSoundWhen.Painted);
        }
        if (Targets != PaintTargets.Covers) JudgResult();
        info.Upload();
        return true;
    }

    /// <summary>
    /// The texture pixel under the tool's tip, or (0, 0) when the tip is off the picture. An upright sprite
    /// at an even scale maps straight from the screen: the tip's offset from the picture's corner times
    /// texture pixels per screen pixel. The on-screen box of a turned, mirrored or unevenly stretched
    /// sprite is not its texture, so there the tip is taken into the sprite's own space instead.
    /// </summary>
    private Vector2 TexturePoint(SceneObject op, Texture2D texture)
    {
        var node = op.Node;
        if (PixelMapping.IsUpright(node.LossyScale, node.EulerAngles.Z))
            return ReadScreenPositionTextureColor(Screen(ToolTrans!.Position), Screen(node.Position), GetWorldToScreenSize(op), texture);
        var size = op.GetBehaviour<SpriteRenderer>()?.DrawSize ?? Vector2.Zero;
        return PixelMapping.LocalToTexture(node.InverseTransformPoint(ToolTrans!.Position), size, texture.Width, texture.Height);
    }

    private static Vector2 Screen(Vector3 world)
    {
        var s = ToolCameras.WorldToScreen(world);
        return new Vector2(s.X, s.Y);
    }
}
