/*
 * Translates keyboard input for the engine along two separate paths that share no state, so
 * neither depends on the other having run. Held keys go through ToEngine once per frame from
 * DesktopInput.Sample, which skips Key.None. Typed characters go through TypedText from
 * DesktopInput.OnTextInput, which skips null.
 */
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Qinghe.Desktop;

/// <summary>MonoGame's keys to the engine's; keys the game never reads map to <see cref="Qinghe.Engine.Key.None"/>.</summary>
public static class KeyMapping
{
    /// <summary>
    /// Ranges map by offset from their first key, so the engine's A to Z, D0 to D9 and F1 to F12
    /// must each stay consecutive and in this order: Keys.C is Keys.A + 2 and gives Key.A + 2.
    /// Several keys can share one result: D7 and NumPad7 both give Key.D0 + 7. DesktopInput gathers
    /// results in a set, so that engine key is released only once both are up.
    /// </summary>
    public static Qinghe.Engine.Key ToEngine(Keys key) => key switch
    {
        >= Keys.A and <= Keys.Z => Qinghe.Engine.Key.A + (key - Keys.A),
        >= Keys.D0 and <= Keys.D9 => Qinghe.Engine.Key.D0 + (key - Keys.D0),
        >= Keys.NumPad0 and <= Keys.NumPad9 => Qinghe.Engine.Key.D0 + (key - Keys.NumPad0),
        >= Keys.F1 and <= Keys.F12 => Qinghe.Engine.Key.F1 + (key - Keys.F1),
        Keys.Escape => Qinghe.Engine.Key.Escape,
        Keys.Space => Qinghe.Engine.Key.Space,
        Keys.Enter => Qinghe.Engine.Key.Enter,
        Keys.Tab => Qinghe.Engine.Key.Tab,
        Keys.Back => Qinghe.Engine.Key.Backspace,
        Keys.Delete => Qinghe.Engine.Key.Delete,
        Keys.Up => Qinghe.Engine.Key.Up,
        Keys.Down => Qinghe.Engine.Key.Down,
        Keys.Left => Qinghe.Engine.Key.Left,
        Keys.Right => Qinghe.Engine.Key.Right,
        Keys.LeftShift => Qinghe.Engine.Key.LeftShift,
        Keys.RightShift => Qinghe.Engine.Key.RightShift,
        Keys.LeftControl => Qinghe.Engine.Key.LeftControl,
        Keys.RightControl => Qinghe.Engine.Key.RightControl,
        Keys.LeftAlt => Qinghe.Engine.Key.LeftAlt,
        Keys.RightAlt => Qinghe.Engine.Key.RightAlt,
        Keys.Home => Qinghe.Engine.Key.Home,
        Keys.End => Qinghe.Engine.Key.End,
        Keys.PageUp => Qinghe.Engine.Key.PageUp,
        Keys.PageDown => Qinghe.Engine.Key.PageDown,
        Keys.OemMinus or Keys.Subtract => Qinghe.Engine.Key.Minus,
        Keys.OemPlus or Keys.Add => Qinghe.Engine.Key.Plus,
        Keys.OemPeriod or Keys.Decimal => Qinghe.Engine.Key.Period,
        Keys.OemComma => Qinghe.Engine.Key.Comma,
        _ => Qinghe.Engine.Key.None,
    };

    /// <summary>Typed characters as text fields want them: printable characters as they are,
    /// backspace as '\b', Enter as '\n'; other control characters are dropped.</summary>
    public static string? TypedText(char c) => c switch
    {
        '\b' => "\b",
        '\r' or '\n' => "\n",
        _ when char.IsControl(c) => null,
        _ => c.ToString(),
    };
}
