using System.Numerics;

namespace Qinghe.Desktop;

/// <summary>What the host hands the engine for the first touch this frame.</summary>
public readonly record struct PointerSample(Vector2 Position, bool Held, bool Cancel);

/// <summary>
/// Turns the raw mouse into the game's finger. DesktopGL feeds no touches from the mouse and reports
/// presses outside the window and while unfocused, so this decides which presses count: a press that
/// starts on the picture while the window has focus becomes the touch; it follows the mouse clamped to
/// the picture until the button is released; losing focus cancels it. A press that starts on a bar,
/// outside the window or while unfocused is ignored until its button comes up.
/// </summary>
public sealed class PointerTracker
{
    private bool _touching;
    private bool _ignoringPress;
    private bool _wasFocused = true;
    private Vector2 _last;

    public bool IsTouching => _touching;

    public PointerSample Update(int windowX, int windowY, bool leftDown, bool focused, in Letterbox box)
    {
        bool cancel = false;
        if (!focused)
        {
            if (_touching) cancel = true;
            _touching = false;
            // A button still down when focus comes back belongs to whatever the player clicked elsewhere.
            _ignoringPress = leftDown;
            _wasFocused = false;
            return new PointerSample(_last, false, cancel);
        }
        if (!_wasFocused)
        {
            _wasFocused = true;
            _ignoringPress |= leftDown;
        }

        var position = box.ToVirtual(windowX, windowY);
        if (!leftDown)
        {
            _touching = false;
            _ignoringPress = false;
        }
        else if (!_touching && !_ignoringPress)
        {
            if (box.IsOnPicture(windowX, windowY)) _touching = true;
            else _ignoringPress = true;
        }

        if (_touching || !leftDown) position = box.ClampToScreen(position);
        if (_touching || !_ignoringPress) _last = position;
        return new PointerSample(_last, _touching, cancel);
    }
}
