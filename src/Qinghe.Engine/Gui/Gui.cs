namespace Qinghe.Engine;

/// <summary>
/// A small immediate-mode GUI for developer panels, drawn over everything. Call it each frame from
/// <see cref="IGuiHandler.OnGui"/> (or any hook of the frame): each call draws its control this frame
/// and answers from this frame's input. Rectangles are in virtual screen pixels from the top-left
/// corner with y down, as immediate-mode GUIs measure, so (x, y) is a control's top-left corner.
/// Outside a running game with its UI installed the calls draw nothing and change nothing.
/// </summary>
public static class Gui
{
    /// <summary>A push button: true in the frame it is released over after being pressed over.</summary>
    public static bool Button(RectF rect, string label) => GuiSystem.Current?.Button(rect, label ?? "") ?? false;

    /// <summary>Text in the rectangle, from its top-left, wrapped to its width.</summary>
    public static void Label(RectF rect, string text) => GuiSystem.Current?.Label(rect, text ?? "");

    /// <summary>A one-line text field: click it to type (typed text, Backspace; Enter or Escape ends);
    /// returns the edited string.</summary>
    public static string TextField(RectF rect, string text, int maxLength = -1) => GuiSystem.Current?.TextField(rect, text ?? "", maxLength) ?? text ?? "";

    /// <summary>A check box with a label; returns the new value.</summary>
    public static bool Toggle(RectF rect, bool value, string label) => GuiSystem.Current?.Toggle(rect, value, label ?? "") ?? value;

    /// <summary>A backing box with an optional caption.</summary>
    public static void Box(RectF rect, string? text = null) => GuiSystem.Current?.Box(rect, text);

    /// <summary>While false, the controls drawn are faded and take no input; true again each frame.</summary>
    public static bool Enabled
    {
        get => GuiSystem.Current?.Enabled ?? true;
        set { if (GuiSystem.Current is { } g) g.Enabled = value; }
    }
}
