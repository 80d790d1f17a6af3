using System.Text;

namespace Qinghe.Desktop;

/// <summary>Which glyphs to rasterise before the first frame: printable ASCII, the game's name, and every
/// character of the game's text assets (the "Texts" folder of each asset root), so a CJK label's first
/// appearance does not stall a frame.</summary>
public static class TextWarmup
{
    public const string Ascii = " !\"#$%&'()*+,-./0123456789:;<=>?@ABCDEFGHIJKLMNOPQRSTUVWXYZ[\\]^_`abcdefghijklmnopqrstuvwxyz{|}~";

    /// <summary>The em sizes the game's labels mostly use.</summary>
    public static readonly float[] CommonSizes = [28f, 36f, 48f, 64f];

    public static List<string> Texts(IEnumerable<string> assetRoots, IEnumerable<string>? extra = null)
    {
        var texts = new List<string> { Ascii, "青禾" };
        if (extra is not null) texts.AddRange(extra);
        var others = new SortedSet<int>();
        foreach (var root in assetRoots)
        {
            string folder = Path.Combine(root, "Texts");
            if (!Directory.Exists(folder)) continue;
            foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
            {
                if (!file.EndsWith(".json", StringComparison.OrdinalIgnoreCase) && !file.EndsWith(".txt", StringComparison.OrdinalIgnoreCase)) continue;
                string text;
                try { text = File.ReadAllText(file); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
                foreach (var rune in text.EnumerateRunes())
                    if (rune.Value > 0x7e && !Rune.IsControl(rune) && !Rune.IsWhiteSpace(rune)) others.Add(rune.Value);
            }
        }
        if (others.Count > 0)
        {
            var sb = new StringBuilder();
            foreach (int cp in others) sb.Append(char.ConvertFromUtf32(cp));
            texts.Add(sb.ToString());
        }
        return texts;
    }
}
