using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>The rub: smooths the rough skin of each toe; its rubbing motion runs only under the finger.</summary>
public sealed class Rub : SmearToolBase
{
    public Animator? _animator;
    public DrawDashedLine? dashedLine;

    public override void OnStartTool(int max)
    {
        base.OnStartTool(5);
        StartRoutine(InitRotateTool());
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        OnReplaceTarget += ChangeTag;
        OnSmearComplete += Complete;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        OnReplaceTarget -= ChangeTag;
        OnSmearComplete -= Complete;
    }

    protected override void Update()
    {
        BrushFeedback.ZoomWhileTouching(this);
        if (_animator is not null) _animator.Speed = BrushFeedback.Touching ? 1 : 0;
    }

    protected override void AfterStamp()
    {
        if (BrushFeedback.Touching && InputUnified.MouseDelta.LengthSquared() > 1f) BrushFeedback.PlayWorkSounds(this, WorkSoundWhen.Moving);
    }

    private void ChangeTag()
    {
        if (SetLine(useTarget?.Node) is { } line) dashedLine?.OnDraw(line);
    }

    private void Complete() => dashedLine?.SetHide();
}
