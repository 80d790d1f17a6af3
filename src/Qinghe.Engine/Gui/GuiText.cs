using System.Globalization;
using System.Text;

namespace Qinghe.Engine;

/// <summary>Editing of a text field's string by this frame's typed text and keys.</summary>
internal static class GuiText
{
    /// <summary>Appends what was typed, removes a character per backspace; <paramref name="done"/> when
    /// Enter or Escape ends the editing.</summary>
    public static string Edit(string text, InputState input, int maxLength, out bool done)
    {
        done = false;
        var sb = new StringBuilder(text);
        bool backspaceTyped = false;
        foreach (var rune in input.TypedText.EnumerateRunes())
        {
            int c = rune.Value;
            // Some hosts pass Backspace and Enter through as typed characters too.
            if (c == '\b') { RemoveLast(sb); backspaceTyped = true; }
            else if (c is '\r' or '\n' or 0x1B) done = true;
            else if (!Rune.IsControl(rune) && (maxLength < 0 || new StringInfo(sb.ToString()).LengthInTextElements < maxLength)) sb.Append(rune.ToString());
        }
        if (!backspaceTyped && input.GetKeyDown(Key.Backspace)) RemoveLast(sb);
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Escape)) done = true;
        return sb.ToString();
    }

    /// <summary>Removes the last whole character (a surrogate pair or a letter with its marks).</summary>
    private static void RemoveLast(StringBuilder sb)
    {
        if (sb.Length == 0) return;
        var s = sb.ToString();
        var info = new StringInfo(s);
        int n = info.LengthInTextElements;
        sb.Clear();
        if (n > 1) sb.Append(info.SubstringByTextElements(0, n - 1));
    }
}
