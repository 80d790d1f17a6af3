namespace Qinghe.Engine;

/// <summary>Where a line of mixed Latin and CJK text may break: at spaces, after a hyphen, and
/// between CJK characters, except before closing and after opening punctuation.</summary>
internal static class LineBreaking
{
    private const string NoBreakBefore = ")]}»›,.;:!?%’”、。，．：；！？）］｝〉》」』】〕〗〙〛ヽヾーァィゥェォッャュョヮヵヶぁぃぅぇぉっゃゅょゎゕゖ々〻‐゠–〜～…‥·・";
    private const string NoBreakAfter = "([{«‹‘“（［｛〈《「『【〔〖〘〚＄￥$";

    public static bool IsCjk(int cp) =>
        cp is >= 0x2E80 and <= 0x2FFF      // radicals
        or >= 0x3000 and <= 0x303F         // CJK symbols and punctuation
        or >= 0x3040 and <= 0x31FF         // kana, bopomofo
        or >= 0x3200 and <= 0x4DBF         // enclosed, compatibility, extension A
        or >= 0x4E00 and <= 0x9FFF         // unified ideographs
        or >= 0xA000 and <= 0xA4CF         // Yi
        or >= 0xAC00 and <= 0xD7AF         // Hangul syllables
        or >= 0xF900 and <= 0xFAFF         // compatibility ideographs
        or >= 0xFE30 and <= 0xFE4F         // compatibility forms
        or >= 0xFF00 and <= 0xFFEF         // full-width forms
        or >= 0x20000 and <= 0x3FFFF;      // supplementary ideographs

    public static bool IsSpace(int cp) => cp is ' ' or '\t' or 0x3000;

    private static bool In(string set, int cp) => cp <= 0xFFFF && set.Contains((char)cp);

    /// <summary>Whether a line may end between <paramref name="before"/> and <paramref name="after"/>.</summary>
    public static bool CanBreakBetween(int before, int after)
    {
        if (IsSpace(before)) return !IsSpace(after);
        if (IsSpace(after)) return false;
        if (In(NoBreakBefore, after) || In(NoBreakAfter, before)) return false;
        if (IsCjk(before) || IsCjk(after)) return true;
        return before == '-' && char.IsLetterOrDigit((char)Math.Min(after, 0xFFFF));
    }
}
