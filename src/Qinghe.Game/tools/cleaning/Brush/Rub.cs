using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>The rub: smooths the rough skin of each toe; its rubbing motion runs only under the finger.</summary>
public sealed class Rub : SmearToolBase
{
    public Animator? _animator;

    public override void OnStartTool(int max)
    {
        base.OnStartTool(5);
        StartRoutine(InitRotateTool());
    }

    protected override void Update()
    {
        BrushFeedback.ZoomWhileTouching(this);
        if (_animator is not null) _animator.Speed = BrushFeedback.Touching ? 1 : 0;
    }
}
