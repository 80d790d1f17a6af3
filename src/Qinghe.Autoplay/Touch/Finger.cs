using System.Numerics;

namespace Qinghe.Autoplay;

/// <summary>
/// The autoplayer's one finger. It remembers where it is and whether it is down, keeps itself on the
/// glass, and passes every change to the host's touch screen.
/// </summary>
public sealed class Finger(ITouchScreen screen, Vector2 screenSize)
{
    public Finger(ITouchScreen screen) : this(screen, new Vector2(1080, 1920)) { }

    public Vector2 ScreenSize { get; } = screenSize;
    public Vector2 Position { get; private set; } = screenSize / 2;
    public bool IsDown { get; private set; }

    public void Press(Vector2 at)
    {
        Position = OnGlass(at);
        IsDown = true;
        screen.Press(Position);
    }

    public void MoveTo(Vector2 to)
    {
        Position = OnGlass(to);
        screen.MoveTo(Position);
    }

    public void MoveBy(Vector2 delta) => MoveTo(Position + delta);

    public void Lift()
    {
        if (!IsDown) return;
        IsDown = false;
        screen.Release();
    }

    private Vector2 OnGlass(Vector2 p) => Vector2.Clamp(p, Vector2.Zero, ScreenSize - Vector2.One);
}
