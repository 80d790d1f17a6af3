using Microsoft.Xna.Framework.Input;
using Qinghe.Engine;

namespace Qinghe.Desktop;

/// <summary>Feeds the mouse, the keyboard and typed text from MonoGame into the engine's input, once per
/// frame before the step.</summary>
public sealed class DesktopInput
{
    private readonly PointerTracker _pointer = new();
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _now = new();
    private bool _focused = true;

    public PointerTracker Pointer => _pointer;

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

        var mouse = Mouse.GetState();
        var sample = _pointer.Update(mouse.X, mouse.Y, mouse.LeftButton == ButtonState.Pressed, focused, box);
        if (sample.Cancel) input.CancelPointer();
        bool onPicture = focused && box.IsOnPicture(mouse.X, mouse.Y);
        input.SetPointer(sample.Position, sample.Held,
            onPicture && mouse.RightButton == ButtonState.Pressed,
            onPicture && mouse.MiddleButton == ButtonState.Pressed);

        _now.Clear();
        if (focused)
            foreach (var k in Keyboard.GetState().GetPressedKeys())
            {
                var key = KeyMapping.ToEngine(k);
                if (key != Key.None) _now.Add(key);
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
