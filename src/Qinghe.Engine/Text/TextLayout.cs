using System.Numerics;
using System.Text;
using SkiaSharp;

namespace Qinghe.Engine;

/// <summary>How text is set in a rectangle.</summary>
public readonly record struct TextStyle
{
    /// <summary>The default style: 32 pixels, top left, wrapped.</summary>
    public TextStyle() { }
    /// <summary>The em size in pixels of text space.</summary>
    public float FontSize { get; init; } = 32;
    /// <summary>Horizontal alignment of each line.</summary>
    public TextAlign Align { get; init; } = TextAlign.Left;
    /// <summary>Vertical alignment of the block of lines.</summary>
    public TextVerticalAlign VerticalAlign { get; init; } = TextVerticalAlign.Top;
    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing { get; init; } = 1f;
    /// <summary>Break lines to fit the rectangle's width (otherwise lines run past it).</summary>
    public bool Wrap { get; init; } = true;
    /// <summary>Drop the lines that do not fit the rectangle's height (the first line always stays).</summary>
    public bool Truncate { get; init; }
}

/// <summary>Laid-out text: its lines (baselines in the rectangle's space) and its measures.</summary>
public sealed class TextLayoutResult
{
    /// <summary>No lines at all.</summary>
    public static readonly TextLayoutResult Empty = new(0);

    private readonly List<TextLine> _lines;

    internal TextLayoutResult(int capacity) => _lines = new List<TextLine>(capacity);

    /// <summary>The lines, top to bottom.</summary>
    public IReadOnlyList<TextLine> Lines => _lines;
    /// <summary>Baseline to baseline, line spacing included.</summary>
    public float LineHeight { get; private set; }
    /// <summary>Height above the baseline and depth below it, in pixels.</summary>
    public float Ascent { get; private set; }
    /// <summary>The font's depth below the baseline.</summary>
    public float Descent { get; private set; }
    /// <summary>The widest line and the height of all lines (before truncation).</summary>
    public Vector2 Size { get; private set; }
    /// <summary>True when lines were dropped to fit the height.</summary>
    public bool Truncated { get; private set; }

    internal List<TextLine> LineStore => _lines;

    internal void SetMeasures(float lineHeight, float ascent, float descent, Vector2 size, bool truncated)
    {
        LineHeight = lineHeight; Ascent = ascent; Descent = descent; Size = size; Truncated = truncated;
    }
}

/// <summary>
/// Measures and lays out text with the font chain's own metrics (Skia, unhinted, linear advances),
/// so the window and the headless compositor draw the same lines at the same baselines. Lines break
/// at spaces and between CJK characters; a word wider than the rectangle breaks between letters.
/// </summary>
public sealed class TextLayout
{
    private const float UnitSize = 1000f;
    private readonly Dictionary<int, float> _advances = new();
    private readonly Dictionary<SKTypeface, SKFont> _fonts = new();
    private readonly Lock _lock = new();
    private readonly List<(int Start, int Length, int Codepoint, float Advance)> _runes = new();
    // Reused under the lock: a counter that changes is laid out again each time it does.
    private readonly List<(int Start, int End, float Width)> _spans = new();
    private TextLayoutResult? _fitScratch;
    private SKTypeface? _primary;
    private bool _primaryKnown;
    private float _ascent, _descent, _leading;

    /// <summary>A layout over a font provider.</summary>
    public TextLayout(IFontProvider fonts) => Fonts = fonts;

    /// <summary>Where the glyphs come from.</summary>
    public IFontProvider Fonts { get; }
    /// <summary>False when there is no font: every layout is empty.</summary>
    public bool HasFonts => Primary is not null;

    private SKTypeface? Primary
    {
        get
        {
            if (_primaryKnown) return _primary;
            _primaryKnown = true;
            _primary = Fonts.TypefaceFor('A') ?? Fonts.TypefaceFor('中');
            if (_primary is not null)
            {
                var m = FontFor(_primary).Metrics;
                _ascent = -m.Ascent / UnitSize;
                _descent = m.Descent / UnitSize;
                _leading = Math.Max(0, m.Leading) / UnitSize;
            }
            return _primary;
        }
    }

    /// <summary>Ascent, descent and line height (before line spacing) at a size, in pixels.</summary>
    public (float Ascent, float Descent, float LineHeight) Metrics(float fontSize)
    {
        lock (_lock)
        {
            if (Primary is null) return (0, 0, 0);
            return (_ascent * fontSize, _descent * fontSize, (_ascent + _descent + _leading) * fontSize);
        }
    }

    /// <summary>The width of the widest line of <paramref name="text"/> set without wrapping.</summary>
    public float MeasureWidth(string text, float fontSize)
    {
        var result = Layout(text, new RectF(0, 0, 0, 0), new TextStyle { FontSize = fontSize, Wrap = false });
        return result.Size.X;
    }

    /// <summary>Sets <paramref name="text"/> in <paramref name="rect"/> (y up); baselines are in the rectangle's space.</summary>
    public TextLayoutResult Layout(string? text, RectF rect, TextStyle style) => Layout(text, rect, style, null);

    /// <summary>
    /// The same, written into <paramref name="into"/> when one is given (a label's own result, laid
    /// out again as its counter changes, makes no garbage); a new result otherwise.
    /// </summary>
    internal TextLayoutResult Layout(string? text, RectF rect, TextStyle style, TextLayoutResult? into)
    {
        if (string.IsNullOrEmpty(text) || style.FontSize <= 0) return TextLayoutResult.Empty;
        lock (_lock)
        {
            if (Primary is null) return TextLayoutResult.Empty;
            float size = style.FontSize;
            float ascent = _ascent * size, descent = _descent * size;
            float lineHeight = (_ascent + _descent + _leading) * size * Math.Max(0f, style.LineSpacing);
            float maxWidth = style.Wrap && rect.Width > 0 ? rect.Width : float.PositiveInfinity;

            var spans = _spans;
            spans.Clear();
            int paragraphStart = 0;
            for (int i = 0; i <= text.Length; i++)
            {
                if (i < text.Length && text[i] != '\n') continue;
                int end = i > paragraphStart && text[i - 1] == '\r' ? i - 1 : i;
                BreakParagraph(text, paragraphStart, end, size, maxWidth, spans);
                paragraphStart = i + 1;
            }

            int count = spans.Count;
            float blockHeight = ascent + descent + (count - 1) * lineHeight;
            bool truncated = false;
            if (style.Truncate && count > 1 && blockHeight > rect.Height + 0.01f)
            {
                int fit = lineHeight > 0 ? 1 + (int)MathF.Floor((rect.Height - ascent - descent + 0.01f) / lineHeight) : count;
                fit = Math.Clamp(fit, 1, count);
                truncated = fit < count;
                count = fit;
            }
            float shownHeight = ascent + descent + (count - 1) * lineHeight;
            float firstBaseline = style.VerticalAlign switch
            {
                TextVerticalAlign.Top => rect.YMax - ascent,
                TextVerticalAlign.Middle => rect.YMax - (rect.Height - shownHeight) / 2f - ascent,
                _ => rect.Y + shownHeight - ascent,
            };

            var result = into is not null && !ReferenceEquals(into, TextLayoutResult.Empty) ? into : new TextLayoutResult(count);
            var lines = result.LineStore;
            lines.Clear();
            float widest = 0;
            for (int k = 0; k < spans.Count; k++) widest = Math.Max(widest, spans[k].Width);
            for (int k = 0; k < count; k++)
            {
                var (start, end, width) = spans[k];
                float x = style.Align switch
                {
                    TextAlign.Left => rect.X,
                    TextAlign.Center => rect.X + (rect.Width - width) / 2f,
                    _ => rect.XMax - width,
                };
                lines.Add(new TextLine(text[start..end], new Vector2(x, firstBaseline - k * lineHeight), width));
            }
            result.SetMeasures(lineHeight, ascent, descent, new Vector2(widest, blockHeight), truncated);
            return result;
        }
    }

    /// <summary>The largest whole font size in [min, max] at which the text fits the rectangle.</summary>
    public int BestFitSize(string? text, RectF rect, TextStyle style, int minSize, int maxSize)
    {
        if (maxSize < minSize) (minSize, maxSize) = (maxSize, minSize);
        minSize = Math.Max(1, minSize);
        int lo = minSize, hi = Math.Max(minSize, maxSize);
        lock (_lock)
        {
            // The trial layouts are only measured: one scratch result serves them all.
            var scratch = _fitScratch ??= new TextLayoutResult(4);
            while (lo < hi)
            {
                int mid = (lo + hi + 1) / 2;
                var r = Layout(text, rect, style with { FontSize = mid, Truncate = false }, scratch);
                bool fits = r.Size.Y <= rect.Height + 0.01f && r.Size.X <= rect.Width + 0.01f;
                if (fits) lo = mid; else hi = mid - 1;
            }
        }
        return lo;
    }

    /// <summary>Greedy line filling of one paragraph [start, end) of the text.</summary>
    private void BreakParagraph(string text, int start, int end, float size, float maxWidth, List<(int, int, float)> into)
    {
        _runes.Clear();
        for (int i = start; i < end;)
        {
            Rune.DecodeFromUtf16(text.AsSpan(i, end - i), out var rune, out int used);
            if (used <= 0) used = 1;
            _runes.Add((i, used, rune.Value, Advance(rune.Value) * size));
            i += used;
        }
        if (_runes.Count == 0) { into.Add((start, start, 0)); return; }

        int lineStart = 0, lastBreak = -1;
        float width = 0;
        for (int i = 0; i < _runes.Count; i++)
        {
            var r = _runes[i];
            // Spaces hang past the edge instead of pushing a word onto the next line.
            if (!LineBreaking.IsSpace(r.Codepoint) && width + r.Advance > maxWidth && i > lineStart)
            {
                int cut = lastBreak >= lineStart ? lastBreak + 1 : i;
                Emit(lineStart, cut, into);
                lineStart = cut;
                width = 0;
                for (int k = lineStart; k < i; k++) width += _runes[k].Advance;
                lastBreak = -1;
            }
            width += r.Advance;
            if (i + 1 < _runes.Count && LineBreaking.CanBreakBetween(r.Codepoint, _runes[i + 1].Codepoint)) lastBreak = i;
        }
        Emit(lineStart, _runes.Count, into);
    }

    /// <summary>Adds runes [from, to) as a line, trailing spaces left out of its text and width.</summary>
    private void Emit(int from, int to, List<(int, int, float)> into)
    {
        int last = to;
        while (last > from && LineBreaking.IsSpace(_runes[last - 1].Codepoint)) last--;
        float width = 0;
        for (int k = from; k < last; k++) width += _runes[k].Advance;
        int startChar = _runes[from].Start;
        int endChar = last > from ? _runes[last - 1].Start + _runes[last - 1].Length : startChar;
        into.Add((startChar, endChar, width));
    }

    /// <summary>A character's advance per pixel of font size, from the face that draws it.</summary>
    private float Advance(int codepoint)
    {
        if (_advances.TryGetValue(codepoint, out float known)) return known;
        float advance;
        if (codepoint == '\t') advance = Advance(' ') * 4;
        else if (codepoint < 0x20 || codepoint is 0x200B or 0xFEFF) advance = 0;
        else
        {
            var typeface = Fonts.TypefaceFor(codepoint) ?? Primary!;
            Span<char> chars = stackalloc char[2];
            int n = new Rune(Rune.IsValid(codepoint) ? codepoint : 0xFFFD).EncodeToUtf16(chars);
            advance = FontFor(typeface).MeasureText(chars[..n]) / UnitSize;
        }
        _advances[codepoint] = advance;
        return advance;
    }

    private SKFont FontFor(SKTypeface typeface)
    {
        if (!_fonts.TryGetValue(typeface, out var font))
        {
            font = new SKFont(typeface, UnitSize) { LinearMetrics = true, Subpixel = true, Hinting = SKFontHinting.None };
            _fonts[typeface] = font;
        }
        return font;
    }
}
