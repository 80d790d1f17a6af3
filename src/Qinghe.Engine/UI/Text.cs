using System.Numerics;

namespace Qinghe.Engine;

/// <summary>
/// A text label: a string set in the element's rectangle with a size, a colour, horizontal and
/// vertical alignment, wrapping, line spacing and overflow. The engine lays the lines out (Latin and
/// CJK alike) and hands them to the host as a <see cref="TextDraw"/>, so both hosts draw the same lines.
/// Without any font the label draws nothing.
/// </summary>
public sealed class Text : Graphic
{
    private string _content = "";
    private TextLayoutResult? _layout;
    private float _shownSize;
    private (string Content, RectF Rect, TextStyle Style, TextLayout Layout, bool BestFit, int Min, int Max)? _layoutKey;
    private TextDraw? _draw;
    private (TextLayoutResult Layout, Color Color, Matrix4x4 Transform, bool Bold)? _drawKey;

    /// <summary>The string shown.</summary>
    public string Content { get => _content; set => _content = value ?? ""; }
    /// <summary>Em size in canvas pixels.</summary>
    public float FontSize { get; set; } = 32;
    /// <summary>Where each line sits across the rectangle.</summary>
    public TextAlign Alignment { get; set; } = TextAlign.Left;
    /// <summary>Where the block of lines sits up and down the rectangle.</summary>
    public TextVerticalAlign VerticalAlignment { get; set; } = TextVerticalAlign.Top;
    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;
    /// <summary>Lines break to fit the rectangle's width; when false they run past it.</summary>
    public bool Wrap { get; set; } = true;
    /// <summary>Lines that do not fit the rectangle's height are dropped (the first always shows).</summary>
    public bool Truncate { get; set; }
    /// <summary>Shrinks (or grows) the size between <see cref="MinSize"/> and <see cref="MaxSize"/> to fit the rectangle.</summary>
    public bool BestFit { get; set; }
    /// <summary>The smallest size best fit goes down to.</summary>
    public int MinSize { get; set; } = 10;
    /// <summary>The largest size best fit goes up to.</summary>
    public int MaxSize { get; set; } = 80;
    /// <summary>Drawn in the bold face where there is one.</summary>
    public bool Bold { get; set; }

    /// <summary>The current lines in the element's local space (laid out on demand).</summary>
    public TextLayoutResult Layout
    {
        get
        {
            var layout = UISystem.For(Runtime).TextLayout;
            var rect = Rect.Rect;
            var style = new TextStyle
            {
                FontSize = FontSize, Align = Alignment, VerticalAlign = VerticalAlignment, LineSpacing = LineSpacing,
                Wrap = Wrap, Truncate = Truncate,
            };
            var key = (_content, rect, style, layout, BestFit, MinSize, MaxSize);
            if (_layout is not null && _layoutKey == key) return _layout;
            if (BestFit) style = style with { FontSize = layout.BestFitSize(_content, rect, style, MinSize, MaxSize) };
            _shownSize = style.FontSize;
            // Laid out again into the label's own result: its lines change in place.
            _layout = layout.Layout(_content, rect, style, _layout);
            _layoutKey = key;
            _drawKey = null;
            return _layout;
        }
    }

    /// <summary>The size the text is set at (the fitted size with best fit).</summary>
    public float ShownFontSize { get { _ = Layout; return _shownSize; } }

    /// <summary>The width and height the text wants without wrapping.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            var r = UISystem.For(Runtime).TextLayout.Layout(_content, new RectF(0, 0, 0, 0), new TextStyle { FontSize = FontSize, LineSpacing = LineSpacing, Wrap = false });
            return r.Size;
        }
    }

    /// <inheritdoc/>
    protected override bool IsEmpty => base.IsEmpty || _content.Length == 0;

    /// <summary>Text is drawn as text, not as a mesh.</summary>
    protected internal override void PopulateMesh(UIMesh mesh, Canvas canvas) { }

    internal override void Draw(DrawList list, Canvas canvas)
    {
        if (IsEmpty) return;
        var layout = Layout;
        if (layout.Lines.Count == 0) return;
        var color = Color * TransitionTint;
        var transform = Node.LocalToWorld;
        var key = (layout, color, transform, Bold);
        if (_draw is null) _draw = new TextDraw { Lines = layout.Lines, FontSize = _shownSize, Color = color, Transform = transform, Bold = Bold };
        else if (_drawKey != key)
        {
            // The same draw, changed: a text under a tween moves every frame.
            _draw.Lines = layout.Lines;
            _draw.FontSize = _shownSize;
            _draw.Color = color;
            _draw.Transform = transform;
            _draw.Bold = Bold;
        }
        _drawKey = key;
        list.AddText(_draw);
    }
}
