using System.Numerics;

namespace Qinghe.Engine;

/// <summary>A behaviour that draws immediate-mode GUI (<see cref="Gui"/>) each frame.</summary>
public interface IGuiHandler
{
    /// <summary>Called once a frame after the late hooks, before drawing; <see cref="Gui"/> calls here
    /// draw this frame and answer this frame's input.</summary>
    void OnGui();
}

/// <summary>
/// The immediate-mode GUI of a runtime. Every <see cref="Gui"/> call during a frame adds its draws to
/// that frame's "Gui" pass (over everything) and answers from that frame's input. Controls are told
/// apart by the order of the calls, as in any immediate-mode GUI. <see cref="IGuiHandler.OnGui"/> of
/// every active behaviour runs in the drawing phase (or when a renderer first asks for the pass).
/// </summary>
public sealed class GuiSystem : IOverlayDrawSource
{
    private readonly RenderPass _pass = new() { Name = "Gui" };
    // Reused each frame: the handlers found this frame (a snapshot, so a handler may add or remove others).
    private readonly List<IGuiHandler> _handlers = new();
    private int _frame = -1;
    private int _handlersRanFrame = -1;
    private int _nextId;
    private int _active;
    private int _keyboard;
    private bool _downClaimed;

    internal GuiSystem(Runtime runtime) => Runtime = runtime;

    /// <summary>The run this GUI belongs to.</summary>
    public Runtime Runtime { get; }
    /// <summary>The colours and sizes the controls are drawn with.</summary>
    public GuiSkin Skin { get; } = new();
    /// <summary>Controls drawn after this is cleared are shown faded and take no input; reset each frame.</summary>
    public bool Enabled { get; set; } = true;
    /// <summary>The control that has the keyboard (a text field), 0 for none.</summary>
    public int KeyboardControl => _keyboard;
    /// <summary>The sorting order of the GUI's pass, over every canvas.</summary>
    public int OverlayOrder => UISystem.GuiOverlayOrder;
    /// <summary>This frame's draws so far.</summary>
    public DrawList Draws { get { BeginUse(); return _pass.Draws; } }

    /// <summary>The GUI of the running game, or null before the UI is installed.</summary>
    public static GuiSystem? Current => Runtime.Current?.GetService<GuiSystem>();

    /// <summary>Runs the GUI handlers once this frame.</summary>
    internal void RunFrame()
    {
        BeginUse();
        if (_handlersRanFrame == Runtime.FrameCount) return;
        _handlersRanFrame = Runtime.FrameCount;
        _handlers.Clear();
        Runtime.FindGuiHandlers(_handlers);
        foreach (var handler in _handlers)
        {
            if (handler is not Behaviour b || !b.IsActiveAndEnabled) continue;
            try { handler.OnGui(); }
            catch (Exception e) { Runtime.Log.Exception(e, $"GUI hook of {b}"); }
        }
        var input = Runtime.Input;
        // A release that no control took ends any press; a press that no control took drops the keyboard.
        if (input.GetMouseButtonUp(0)) _active = 0;
        if (input.GetMouseButtonDown(0) && !_downClaimed) _keyboard = 0;
    }

    /// <summary>Runs the handlers if they have not run this frame and adds the GUI's draws to the frame.</summary>
    public void AddPasses(FrameDrawData frame)
    {
        RunFrame();
        if (_pass.Draws.Commands.Count == 0) return;
        _pass.ViewProjection = UISystem.ScreenProjection(frame.ScreenWidth, frame.ScreenHeight);
        frame.Passes.Add(_pass);
    }

    /// <summary>Runs the handlers if they have not run this frame; adds nothing.</summary>
    public void AddNothing(FrameDrawData frame) => RunFrame();

    /// <summary>Starts a new frame's list on the first use in that frame.</summary>
    private void BeginUse()
    {
        if (_frame == Runtime.FrameCount) return;
        _frame = Runtime.FrameCount;
        _pass.Draws.Clear();
        _nextId = 0;
        _downClaimed = false;
        Enabled = true;
    }

    // ---- controls ----

    /// <summary>A GUI rectangle (top-left origin, y down) as a screen rectangle (bottom-left origin, y up).</summary>
    internal RectF ToScreen(RectF gui) => new(gui.X, Runtime.Input.ScreenHeight - gui.Y - gui.Height, gui.Width, gui.Height);

    /// <summary>The pointer in GUI coordinates (top-left origin, y down).</summary>
    internal Vector2 Pointer
    {
        get
        {
            var p = Runtime.Input.MousePosition;
            return new Vector2(p.X, Runtime.Input.ScreenHeight - p.Y);
        }
    }

    internal int NextId()
    {
        BeginUse();
        return ++_nextId;
    }

    internal bool Button(RectF rect, string label)
    {
        int id = NextId();
        var input = Runtime.Input;
        bool inside = rect.Contains(Pointer);
        bool enabled = Enabled;
        if (enabled && inside && input.GetMouseButtonDown(0)) { _active = id; _downClaimed = true; }
        bool clicked = false;
        if (_active == id && input.GetMouseButtonUp(0))
        {
            clicked = enabled && inside;
            _active = 0;
        }
        var fill = !enabled ? Skin.ButtonDisabled : _active == id && inside ? Skin.ButtonPressed : inside && _active == 0 ? Skin.ButtonHover : Skin.Button;
        DrawBox(rect, fill);
        DrawText(rect, label, Skin.SizeFor(rect), enabled ? Skin.Text : Skin.TextDisabled, TextAlign.Center, TextVerticalAlign.Middle, padding: 4);
        return clicked;
    }

    internal bool Toggle(RectF rect, bool value, string label)
    {
        int id = NextId();
        var input = Runtime.Input;
        bool inside = rect.Contains(Pointer);
        if (Enabled && inside && input.GetMouseButtonDown(0)) { _active = id; _downClaimed = true; }
        if (_active == id && input.GetMouseButtonUp(0))
        {
            if (Enabled && inside) value = !value;
            _active = 0;
        }
        float box = MathF.Min(rect.Height, 40f);
        var boxRect = new RectF(rect.X, rect.Y + (rect.Height - box) / 2, box, box);
        DrawBox(boxRect, Skin.Field);
        if (value) DrawBox(new RectF(boxRect.X + box * 0.25f, boxRect.Y + box * 0.25f, box * 0.5f, box * 0.5f), Skin.Text);
        DrawText(new RectF(rect.X + box + 8, rect.Y, Math.Max(0, rect.Width - box - 8), rect.Height), label, Skin.SizeFor(rect), Skin.Text, TextAlign.Left, TextVerticalAlign.Middle, 0);
        return value;
    }

    internal string TextField(RectF rect, string text, int maxLength)
    {
        int id = NextId();
        var input = Runtime.Input;
        text ??= "";
        bool inside = rect.Contains(Pointer);
        if (Enabled && inside && input.GetMouseButtonDown(0)) { _keyboard = id; _downClaimed = true; }
        if (_keyboard == id && Enabled)
        {
            text = GuiText.Edit(text, input, maxLength, out bool done);
            if (done) _keyboard = 0;
        }
        bool focused = _keyboard == id;
        DrawBox(rect, focused ? Skin.FieldFocused : Skin.Field);
        float size = Skin.SizeFor(rect);
        DrawText(rect, text, size, Enabled ? Skin.Text : Skin.TextDisabled, TextAlign.Left, TextVerticalAlign.Middle, padding: 6, wrap: false);
        if (focused && Runtime.Clock.UnscaledTime % 1f < 0.5f)
        {
            var layout = UISystem.For(Runtime).TextLayout;
            float x = rect.X + 6 + layout.MeasureWidth(text, size);
            DrawBox(new RectF(MathF.Min(x, rect.XMax - 3), rect.Y + rect.Height * 0.2f, 2, rect.Height * 0.6f), Skin.Text);
        }
        return text;
    }

    internal void Label(RectF rect, string text) =>
        DrawText(rect, text, Skin.LabelFontSize, Enabled ? Skin.Text : Skin.TextDisabled, TextAlign.Left, TextVerticalAlign.Top, padding: 0);

    internal void Box(RectF rect, string? text)
    {
        DrawBox(rect, Skin.Box);
        if (!string.IsNullOrEmpty(text)) DrawText(rect, text, Skin.LabelFontSize, Skin.Text, TextAlign.Center, TextVerticalAlign.Top, padding: 4);
    }

    // ---- drawing, in screen pixels ----

    private void DrawBox(RectF guiRect, Color color)
    {
        var r = ToScreen(guiRect);
        Draws.AddQuad(null, new Vector3(r.X, r.Y, 0), new Vector3(r.XMax, r.Y, 0), new Vector3(r.XMax, r.YMax, 0), new Vector3(r.X, r.YMax, 0), new RectF(0, 0, 1, 1), color);
    }

    private void DrawText(RectF guiRect, string text, float size, Color color, TextAlign align, TextVerticalAlign valign, float padding, bool wrap = true)
    {
        if (string.IsNullOrEmpty(text)) return;
        var r = ToScreen(guiRect);
        var inner = new RectF(r.X + padding, r.Y + padding, Math.Max(0, r.Width - 2 * padding), Math.Max(0, r.Height - 2 * padding));
        var layout = UISystem.For(Runtime).TextLayout.Layout(text, inner, new TextStyle { FontSize = size, Align = align, VerticalAlign = valign, Wrap = wrap });
        if (layout.Lines.Count == 0) return;
        var list = Draws;
        var clip = list.CurrentClip;
        list.CurrentClip = r;
        list.AddText(new TextDraw { Lines = layout.Lines, FontSize = size, Color = color });
        list.CurrentClip = clip;
    }
}
