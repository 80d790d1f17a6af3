namespace Qinghe.Desktop;

[Flags]
public enum MouseButtons { None = 0, Left = 1, Right = 2, Middle = 4 }

public enum MouseEventKind { Motion, Down, Up }

/// <summary>One thing the mouse did, in window pixels (top-left origin).</summary>
public readonly record struct MouseEvent(MouseEventKind Kind, int X, int Y, MouseButtons Button = MouseButtons.None);

/// <summary>The mouse as one frame sees it, in window pixels.</summary>
public readonly record struct MouseFrame(int X, int Y, MouseButtons Held)
{
    public bool Left => (Held & MouseButtons.Left) != 0;
    public bool Right => (Held & MouseButtons.Right) != 0;
    public bool Middle => (Held & MouseButtons.Middle) != 0;
}

/// <summary>
/// Turns the mouse's events between two frames into one state per frame without losing a click: a
/// frame takes at most one button edge, so a press and release that both fell between two frames
/// reach the game as a press in one frame and a release in the next. Moves after an edge wait for
/// the next frame, so a touch begins where the button went down.
/// </summary>
public sealed class MouseEdgeQueue
{
    private readonly Queue<MouseEvent> _pending = new();
    private int _x, _y;
    private MouseButtons _held;

    public int Pending => _pending.Count;

    public void Add(in MouseEvent e) => _pending.Enqueue(e);

    /// <summary>This frame's mouse. Once every event is taken, the platform's current state (when
    /// known) has the last word, so a release the events never told of cannot leave a button stuck.</summary>
    public MouseFrame Next(MouseFrame? current = null)
    {
        while (_pending.TryDequeue(out var e))
        {
            _x = e.X;
            _y = e.Y;
            if (e.Kind == MouseEventKind.Motion) continue;
            var held = e.Kind == MouseEventKind.Down ? _held | e.Button : _held & ~e.Button;
            if (held == _held) continue; // a repeat of the state we already have is no edge
            _held = held;
            break;
        }
        if (_pending.Count == 0 && current is { } now) (_x, _y, _held) = (now.X, now.Y, now.Held);
        return new MouseFrame(_x, _y, _held);
    }
}
