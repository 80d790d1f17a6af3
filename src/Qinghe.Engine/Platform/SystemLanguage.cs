/*
 * Turns a culture, or the process's locale settings, into one of the languages the game can name.
 * FromEnvironment picks a locale string, reshapes it into a culture tag and hands the culture to
 * FromCulture, which does the mapping. Nothing is cached, so each call reads the environment
 * again.
 */
using System.Globalization;

namespace Qinghe.Engine;

/// <summary>The device's language, named the way the game's language choice expects.</summary>
#pragma warning disable CS1591 // a language's name is what it is
public enum SystemLanguage
{
    /// <summary>
    /// Unknown comes first, so it is also the enum's default value. FromCulture never returns the
    /// plain Chinese value, only one of the two split ones.
    /// </summary>
    Unknown, ChineseSimplified, ChineseTraditional, Chinese, English, Japanese, Korean, French, German,
    Spanish, Portuguese, Italian, Russian, Arabic, Thai, Vietnamese, Indonesian, Turkish, Dutch, Polish,
}
#pragma warning restore CS1591

/// <summary>Reading the device's language.</summary>
public static class SystemLanguages
{
    /// <summary>Maps a culture to its language; Chinese splits by script or region.</summary>
    public static SystemLanguage FromCulture(CultureInfo culture)
    {
        string name = culture.Name;
        string two = culture.TwoLetterISOLanguageName;
        if (two == "zh")
        {
            // Either a script or a region is enough: zh-Hant and zh-HK are both Traditional, while
            // zh-CN and bare zh fall through to Simplified.
            if (name.Contains("Hant", StringComparison.OrdinalIgnoreCase) || name.EndsWith("TW", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("HK", StringComparison.OrdinalIgnoreCase) || name.EndsWith("MO", StringComparison.OrdinalIgnoreCase))
                return SystemLanguage.ChineseTraditional;
            return SystemLanguage.ChineseSimplified;
        }
        return two switch
        {
            "en" => SystemLanguage.English,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "es" => SystemLanguage.Spanish,
            "pt" => SystemLanguage.Portuguese,
            "it" => SystemLanguage.Italian,
            "ru" => SystemLanguage.Russian,
            "ar" => SystemLanguage.Arabic,
            "th" => SystemLanguage.Thai,
            "vi" => SystemLanguage.Vietnamese,
            "id" => SystemLanguage.Indonesian,
            "tr" => SystemLanguage.Turkish,
            "nl" => SystemLanguage.Dutch,
            "pl" => SystemLanguage.Polish,
            _ => SystemLanguage.Unknown,
        };
    }

    /// <summary>The language from LANG/LC_ALL when set (desktop Linux), else the UI culture.</summary>
    public static SystemLanguage FromEnvironment()
    {
        // An empty LC_ALL counts as unset, but LC_ALL=C hides LANG and leads to the UI culture.
        string? lang = Environment.GetEnvironmentVariable("LC_ALL") is { Length: > 0 } all ? all : Environment.GetEnvironmentVariable("LANG");
        if (!string.IsNullOrEmpty(lang) && lang != "C" && lang != "POSIX")
        {
            // Drops the encoding and uses the culture separator: zh_TW.UTF-8 becomes zh-TW, hence
            // ChineseTraditional.
            string tag = lang.Split('.')[0].Replace('_', '-');
            // Only a rejected tag falls back to the UI culture; an accepted one with no mapping
            // returns Unknown.
            try { return FromCulture(CultureInfo.GetCultureInfo(tag)); }
            catch (CultureNotFoundException) { }
        }
        return FromCulture(CultureInfo.CurrentUICulture);
    }
}
