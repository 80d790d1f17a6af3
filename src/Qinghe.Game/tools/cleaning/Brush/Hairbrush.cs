using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>The toe-hair brush: brushes the hair off each toe; its strokes follow the finger's direction.</summary>
public sealed class Hairbrush : SmearToolBase
{
    /// <summary>Animator states for strokes to the right, left, up and down.</summary>
    public string[] animator_name = new string[4];
    public Vector2 lastPos, currPos;

    public override void OnStartTool(int max) => base.OnStartTool(5);

    // The hair's picture is a child of the part it grows on: the outline goes round that part.
    protected override Node? OutlinedNode => useTarget?.Node.Parent;

    protected override void Update()
    {
        if (BrushFeedback.Touching)
        {
            var finger = InputUnified.MousePosition;
            if (InputUnified.GetMouseDown) lastPos = new Vector2(finger.X, finger.Y);
            currPos = new Vector2(finger.X, finger.Y);
            var d = currPos - lastPos;
            var dir = MathF.Abs(d.X) > MathF.Abs(d.Y) ? (d.X > 0 ? MouseDirection.Right : MouseDirection.Left) : (d.Y > 0 ? MouseDirection.Up : MouseDirection.Down);
            if (dir != Dir && ToolAni is not null && StateOf(dir) is { Length: > 0 } state) ToolAni.Play(state);
            Dir = dir;
        }
        BrushFeedback.ZoomWhileTouching(this);
    }

    private string? StateOf(MouseDirection dir) => dir switch
    {
        MouseDirection.Right => animator_name[0],
        MouseDirection.Left => animator_name[1],
        MouseDirection.Up => animator_name[2],
        _ => animator_name[3],
    };
}
