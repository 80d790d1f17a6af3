/*
 * Checks how TextLayout breaks text into lines, places them and picks a size. Y grows upwards, so
 * a rectangle's top is Y plus height and later lines have smaller baselines. Glyph widths depend
 * on the fonts found on the machine, so expected values are built from the layout's own
 * measurements and metrics, not from fixed pixel numbers. Tests that need real glyphs carry a font
 * attribute that skips them when the font is missing; the last test uses an empty provider and
 * runs anywhere.
 */
using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Engine.Tests.UI;

public class TextLayoutTests
{
    /// <summary>
    /// Builds a new TextLayout on every read, over the one shared font provider. Tests that lay out
    /// and then measure keep a single instance in a local.
    /// </summary>
    private static TextLayout Layout => new(TestFonts.Provider);

    [LatinFontFact]
    public void A_long_latin_line_wraps_greedily_at_spaces_within_the_width()
    {
        var layout = Layout;
        const string text = "The quick brown fox jumps over the lazy dog while the foot soaks in warm water";
        var r = layout.Layout(text, new RectF(0, 0, 300, 1000), new TextStyle { FontSize = 32 });

        // Three lines or more make the look-ahead check below run at least twice, and make
        // Lines[1] exist for the line height check.
        Assert.True(r.Lines.Count >= 3, $"only {r.Lines.Count} lines");
        // Joining with one space gives back the text only if the space at a break belongs to
        // neither line.
        Assert.Equal(text, string.Join(" ", r.Lines.Select(l => l.Text)));
        for (int i = 0; i < r.Lines.Count; i++)
        {
            var line = r.Lines[i];
            // The lower bound rules out empty lines; the extra 0.01 allows for float rounding.
            Assert.InRange(line.Width, 1f, 300.01f);
            Assert.Equal(layout.MeasureWidth(line.Text, 32), line.Width, 2);
            // Greedy: the next word would not have fitted on this line.
            if (i + 1 < r.Lines.Count)
                Assert.True(layout.MeasureWidth(line.Text + " " + r.Lines[i + 1].Text.Split(' ')[0], 32) > 300, $"line {i} could have taken another word");
        }
        // Baselines step down by the line height from the top.
        Assert.Equal(1000 - r.Ascent, r.Lines[0].BaselineStart.Y, 2);
        Assert.Equal(r.LineHeight, r.Lines[0].BaselineStart.Y - r.Lines[1].BaselineStart.Y, 2);
    }

    [CjkFontFact]
    public void A_chinese_line_wraps_between_characters_and_keeps_punctuation_off_line_starts()
    {
        var layout = Layout;
        const string text = "青禾足疗馆今天开业了，欢迎大家来体验温暖的泡脚和专业的护理服务。谢谢！";
        // With ideographs one em wide, 200 / 40 gives five to a line, so these 35 characters need
        // at least seven lines; the check below asks only for five.
        var r = layout.Layout(text, new RectF(0, 0, 200, 1000), new TextStyle { FontSize = 40 });

        Assert.True(r.Lines.Count >= 5, $"only {r.Lines.Count} lines");
        // Joined with nothing between, unlike the Latin case: a break between ideographs must
        // neither drop nor add a character.
        Assert.Equal(text, string.Concat(r.Lines.Select(l => l.Text)));
        foreach (var line in r.Lines)
        {
            Assert.InRange(line.Width, 1f, 200.01f);
            // Indexing the first character relies on the width check above, which an empty line
            // would fail.
            Assert.DoesNotContain(line.Text[0], "，。！");
        }
        // A CJK font draws the ideographs, not the Latin fallback.
        Assert.NotNull(TestFonts.Provider.TypefaceFor('禾'));
    }

    [CjkFontFact]
    public void Mixed_latin_and_chinese_break_between_a_word_and_an_ideograph()
    {
        // The six ideographs alone take about 6 * 40 = 240, more than 230, so the text cannot fit
        // on one line.
        var r = Layout.Layout("LEVEL 12 第十二关开始", new RectF(0, 0, 230, 500), new TextStyle { FontSize = 40 });
        Assert.True(r.Lines.Count >= 2);
        // Spaces are removed before comparing, so the check holds whether or not a space fell at a
        // break.
        Assert.Equal("LEVEL12第十二关开始", string.Concat(r.Lines.Select(l => l.Text)).Replace(" ", ""));
        // Latin words stay whole; the breaks fall at the space or between ideographs.
        var words = r.Lines.SelectMany(l => l.Text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .Select(w => new string(w.TakeWhile(char.IsAscii).ToArray())).Where(w => w.Length > 0);
        // The query keeps the leading ASCII part of each piece and drops pieces that start with an
        // ideograph. A split word would show up here as extra entries, such as "LEV" and "EL".
        Assert.Equal(["LEVEL", "12"], words);
        Assert.All(r.Lines, l => Assert.True(l.Width <= 230.01f));
    }

    [LatinFontFact]
    public void A_word_wider_than_the_rectangle_breaks_between_letters()
    {
        // There is no space to break at, so only breaks inside the word can keep the lines within
        // 100.
        var r = Layout.Layout("Supercalifragilistic", new RectF(0, 0, 100, 500), new TextStyle { FontSize = 32 });
        Assert.True(r.Lines.Count >= 3);
        Assert.Equal("Supercalifragilistic", string.Concat(r.Lines.Select(l => l.Text)));
        Assert.All(r.Lines, l => Assert.True(l.Width <= 100.01f));
    }

    [LatinFontTheory]
    [InlineData(TextAlign.Left, TextVerticalAlign.Top)]
    [InlineData(TextAlign.Center, TextVerticalAlign.Middle)]
    [InlineData(TextAlign.Right, TextVerticalAlign.Bottom)]
    public void One_line_sits_where_its_alignment_says(TextAlign align, TextVerticalAlign valign)
    {
        // Centred on the origin, spanning -200 to 200 and -50 to 50, so the centred cases need no
        // offset.
        var rect = new RectF(-200, -50, 400, 100);
        var r = Layout.Layout("Hello", rect, new TextStyle { FontSize = 40, Align = align, VerticalAlign = valign });
        var line = Assert.Single(r.Lines);
        float expectedX = align switch { TextAlign.Left => -200, TextAlign.Center => -line.Width / 2, _ => 200 - line.Width };
        // Ascent and descent are both positive distances from the baseline. For the middle, ascent
        // 30 and descent 10 give a baseline of -10, and the text spans -20 to 20, evenly about
        // zero.
        float expectedBaseline = valign switch
        {
            TextVerticalAlign.Top => 50 - r.Ascent,
            TextVerticalAlign.Middle => (r.Descent - r.Ascent) / 2,
            _ => -50 + r.Descent,
        };
        Assert.Equal(expectedX, line.BaselineStart.X, 2);
        Assert.Equal(expectedBaseline, line.BaselineStart.Y, 2);
    }

    [LatinFontFact]
    public void Line_spacing_newlines_and_truncation()
    {
        var layout = Layout;
        var single = layout.Layout("a\nb", new RectF(0, 0, 500, 500), new TextStyle { FontSize = 30 });
        var wide = layout.Layout("a\nb", new RectF(0, 0, 500, 500), new TextStyle { FontSize = 30, LineSpacing = 1.5f });
        float step = single.Lines[0].BaselineStart.Y - single.Lines[1].BaselineStart.Y;
        Assert.Equal(step * 1.5f, wide.Lines[0].BaselineStart.Y - wide.Lines[1].BaselineStart.Y, 2);

        // "\r\n" must count as one break, and the empty line between the two breaks must be kept.
        var blank = layout.Layout("a\r\n\nb", new RectF(0, 0, 500, 500), new TextStyle { FontSize = 30 });
        Assert.Equal(["a", "", "b"], blank.Lines.Select(l => l.Text));

        // Room for two lines: the rest are dropped; a rectangle too small for one still shows the first.
        float twoLines = single.Ascent + single.Descent + single.LineHeight + 1;
        // The height runs from the top of the first line to the bottom of the second, plus 1 for
        // rounding; a third line would need another LineHeight.
        var cut = layout.Layout("1\n2\n3\n4", new RectF(0, 0, 500, twoLines), new TextStyle { FontSize = 30, Truncate = true });
        Assert.Equal(["1", "2"], cut.Lines.Select(l => l.Text));
        Assert.True(cut.Truncated);
        var tiny = layout.Layout("1\n2", new RectF(0, 0, 500, 5), new TextStyle { FontSize = 30, Truncate = true });
        Assert.Equal(["1"], tiny.Lines.Select(l => l.Text));
    }

    [LatinFontFact]
    public void Best_fit_picks_the_largest_size_that_fits()
    {
        var layout = Layout;
        var rect = new RectF(0, 0, 300, 60);
        var style = new TextStyle { FontSize = 80, Wrap = false };
        // The result must lie strictly between the limits 10 and 80, so that it comes from the fit
        // and not from a limit.
        int size = layout.BestFitSize("Watch a video", rect, style, 10, 80);
        Assert.InRange(size, 11, 79);
        Assert.True(layout.MeasureWidth("Watch a video", size) <= 300.01f);
        // One size larger must fail on width or on height, which is what makes the result the
        // largest.
        Assert.True(layout.MeasureWidth("Watch a video", size + 1) > 300 || layout.Metrics(size + 1).LineHeight > 60);
    }

    [Fact]
    public void Without_any_font_text_is_empty_and_nothing_breaks()
    {
        var layout = new TextLayout(EmptyFontProvider.Instance);
        Assert.False(layout.HasFonts);
        Assert.Empty(layout.Layout("你好 hello", new RectF(0, 0, 100, 100), new TextStyle()).Lines);
        Assert.Equal(0f, layout.MeasureWidth("hello", 30));
    }
}

/// <summary>A theory that needs a Latin font; skipped, saying what to install, on a machine without one.</summary>
internal sealed class LatinFontTheoryAttribute : TheoryAttribute
{
    public LatinFontTheoryAttribute()
    {
        // Setting Skip in the constructor skips the whole theory with all its data rows, so the
        // test body never asks for a missing font.
        if (!TestFonts.HasLatin) Skip = "No Latin font on this machine (install fonts-dejavu-core).";
    }
}
