using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>One corn on the sole: where the tool snaps to, the core the tweezers pull, its guide ring and
/// the clip that opens it.</summary>
public sealed class AcneMarks : Behaviour
{
    public const string FlipClip = "CornFlip";

    public Node? _tran;
    public Node? _point;
    public Node? VirtualBox;
    public PageBook? pageBook;
    public Animation? CornAni;
    public bool isBeNeedle;
    public bool isBeShove;

    public void FlipBook() => CornAni?.Play(FlipClip);
}
