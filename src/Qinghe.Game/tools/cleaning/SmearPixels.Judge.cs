using Qinghe.Engine;

namespace Qinghe.Game;

// When the work is done: per kind of target, the progress shown, the threshold and what comes next.
public sealed partial class SmearPixels
{
    /// <summary>The camera pulls back to this size while the strips show their books.</summary>
    public const float BookCameraSize = 17f;
    public const float BookCameraStep = 0.03f;

    public override void JudgResult()
    {
        CompleteSchedule = PixelToolRules.CompleteSchedule(mode);
        switch (Targets)
        {
            case PaintTargets.Strips: JudgeStrip(); break;
            case PaintTargets.Covers: JudgeCovers(); break;
            default: JudgeSurface(); break;
        }
    }

    private void JudgeSurface()
    {
        AddToolBar(_painter.FillRatio);
        if (isComplete || !PixelToolRules.Completes(currentFilling, AllFilling, CompleteSchedule)) return;
        AddToolBar(1);
        currentFilling = AllFilling;
        Restore();
        // The foam and the wetted skin stay on the foot for the tools that follow.
        bool keepShown = Paint?.KeepsWorkShown ?? false;
        foreach (var info in _painter.pixelsInfos) info.OpSprite?.SetActive(keepShown);
        isComplete = true;
        EndToNext = true;
        if (!SameTypeEnd)
        {
            currentLevelItem?.NextTool();
            FinishOne(1);
        }
        base.JudgResult();
    }

    private void JudgeStrip()
    {
        if (curToeHair is not { } strip || GetPixelsInfo(strip.Id) is not { } info) return;
        AddToolBar(info.FillRatio);
        if (info.isComplete || !PixelToolRules.Completes(info.currentFilling, info.AllFilling, CompleteSchedule)) return;
        MediumImpact();
        info.isComplete = true;
        AddToolBar(1);
        info.currentFilling = info.AllFilling;
        if (strip.Id < toeHairs.Count - 1)
        {
            strip.EndDraw();
            curToeHair = toeHairs[strip.Id + 1];
            curToeHair.DrawThisHair();
            return;
        }
        foreach (var hair in toeHairs) hair.ShowBook();
        if (currentLevelItem is not null) CameraSize.OnChangePosition?.Invoke(currentLevelItem.Node, 0, null);
        CameraSize.OnChangeFocusing?.Invoke(BookCameraSize, BookCameraStep, null);
        base.JudgResult();
    }

    private void JudgeCovers()
    {
        // The last cover's clip end asks once; a second ask must not advance the level again.
        if (isComplete) return;
        isComplete = true;
        Restore();
        foreach (var info in _painter.pixelsInfos) info.OpSprite?.SetActive(false);
        AddToolBar(1);
        currentLevelItem?.NextTool();
        base.JudgResult();
    }

    /// <summary>The end event of a toe-cover clip: the cover is off.</summary>
    public void StopAnimation()
    {
        if (isPlayAni && curToeCove is { isCom: false } cover)
        {
            SetScImageFill(1);
            cover.isCom = true;
            IsRemoval = true;
            // a pick-up in the clip's last moments must not start the next cover without its pause
            CancelInvoke(nameof(DelaySetIsRemoval));
            _removalPending = false;
            isPlayAni = false;
            cover.EndAnimation();
            _animation?.Stop();
            CoverLifted(cover);
            FinishOne(1);
        }
        if (ToeCovers.Count == 0) return;
        foreach (var c in ToeCovers)
            if (!c.isCom) return;
        JudgResult();
    }

    /// <summary>A strip's page has been turned: count it and move to the next unfinished strip, or end the tool.</summary>
    public void NextTarget()
    {
        FinishOne(1);
        foreach (var hair in toeHairs)
            if (!hair.isSuccess) { hair.CameraMoveToThis(); return; }
        currentLevelItem?.NextTool();
    }
}
