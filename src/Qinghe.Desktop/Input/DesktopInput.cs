using Microsoft.Xna.Framework.Input;
using Qinghe.Engine;

namespace Qinghe.Desktop;

/// <summary>Feeds the mouse, the keyboard and typed text into the engine's input, once per frame before
/// the step. The mouse comes from <see cref="SdlMouse"/> once the window exists.</summary>
public sealed class DesktopInput
{
    private readonly PointerTracker _pointer = new();
    private IMouseSource _mouse = new PolledMouse();
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _now = new();
    private bool _focused = true;
    private Keys[] _pressed = new Keys[8];

    public PointerTracker Pointer => _pointer;

    /// <summary>Where the mouse is read from (the window sets SDL's once it exists).</summary>
    public IMouseSource Mouse
    {
        get => _mouse;
        set => _mouse = value;
    }

    public void Sample(Runtime runtime, bool focused, in Letterbox box)
    {
        var input = runtime.Input;
        if (focused != _focused)
        {
            _focused = focused;
            runtime.SetFocus(focused);
            if (!focused)
            {
                input.CancelPointer();
                _held.Clear();
            }
        }

        var mouse = _mouse.Read();
        var sample = _pointer.Update(mouse.X, mouse.Y, mouse.Left, focused, box);
        if (sample.Cancel) input.CancelPointer();
        bool onPicture = focused && box.IsOnPicture(mouse.X, mouse.Y);
        input.SetPointer(sample.Position, sample.Held, onPicture && mouse.Right, onPicture && mouse.Middle);

        _now.Clear();
        if (focused)
        {
            // Into a kept array: the plain GetPressedKeys makes a new one every frame.
            var keyboard = Keyboard.GetState();
            int pressed = keyboard.GetPressedKeyCount();
            if (_pressed.Length < pressed) _pressed = new Keys[Math.Max(pressed, _pressed.Length * 2)];
            keyboard.GetPressedKeys(_pressed);
            for (int i = 0; i < pressed; i++)
            {
                var key = KeyMapping.ToEngine(_pressed[i]);
                if (key != Key.None) _now.Add(key);
            }
        }
        foreach (var key in _held)
            if (!_now.Contains(key)) input.SetKey(key, false);
        foreach (var key in _now) input.SetKey(key, true);
        _held.Clear();
        _held.UnionWith(_now);
    }

    /// <summary>For <c>Window.TextInput</c>: typed characters reach text fields at the next frame.</summary>
    public void OnTextInput(Runtime runtime, char character)
    {
        if (!_focused) return;
        if (KeyMapping.TypedText(character) is { } text) runtime.Input.AddTypedText(text);
    }
}
