using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// Decides the game's language once at start-up: on the very first launch from the system's
/// language, afterwards from the stored choice; Chinese or English. A run started with
/// <c>--language Chinese|English</c> plays in that language without changing the stored choice.
/// </summary>
public sealed class NumberManager : Behaviour
{
    public const string FirstJoinKey = "FirstJoin", LanguageKey = "GameLanguage", LanguageOption = "--language";

    /// <summary>The language's name before it is reduced to Chinese or English.</summary>
    public string Lan = "";

    protected override void Start()
    {
        var settings = Runtime.Settings;
        bool first = settings.GetInt(FirstJoinKey, 0) == 0;
        Lan = Choose(first, settings.GetString(LanguageKey, Localization.Chinese), Runtime.Device.SystemLanguage);
        if (first) settings.SetInt(FirstJoinKey, 1);
        string language = Reduce(Lan);
        Log.Info("本地语言" + language);
        settings.SetString(LanguageKey, language);
        Localization.Of(Runtime).SetLanguage(RunOverride(Runtime) ?? language);
    }

    /// <summary>The language name of a launch: the system's on the first one, the stored choice after.</summary>
    public static string Choose(bool firstLaunch, string stored, SystemLanguage system) =>
        firstLaunch ? system.ToString() : stored;

    /// <summary>Chinese for the Chinese languages, English for everything else.</summary>
    public static string Reduce(string lan) =>
        lan is "ChineseSimplified" or "ChineseTraditional" or "Chinese" ? Localization.Chinese : Localization.English;

    /// <summary>The language a run starts in, read without storing anything, so that what is built
    /// before the decision (the curtain, the privacy dialog) is already in it.</summary>
    public static string StartingLanguage(Runtime runtime)
    {
        if (RunOverride(runtime) is { } forced) return forced;
        var s = runtime.Settings;
        return Reduce(Choose(s.GetInt(FirstJoinKey, 0) == 0, s.GetString(LanguageKey, Localization.Chinese), runtime.Device.SystemLanguage));
    }

    /// <summary>The language named by the run's --language option, or null.</summary>
    public static string? RunOverride(Runtime runtime)
    {
        var args = runtime.Options.Arguments;
        int at = Array.IndexOf(args, LanguageOption);
        if (at < 0 || at + 1 >= args.Length) return null;
        string? language = ParseLanguage(args[at + 1]);
        if (language is null) runtime.Log.Warning($"{LanguageOption} \"{args[at + 1]}\" is neither Chinese nor English; the stored language is used.");
        return language;
    }

    /// <summary>"Chinese" or "English" from a name in any letter case; null for anything else.</summary>
    public static string? ParseLanguage(string? name) =>
        Localization.Languages.FirstOrDefault(l => string.Equals(l, name?.Trim(), StringComparison.OrdinalIgnoreCase));
}
