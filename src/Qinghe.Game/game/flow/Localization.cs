using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// The localization lookup: the table "Texts/Localization" (one entry per key, one text per
/// language) and the current language of one run. Labels bound with <see cref="Texts.Bind"/> follow
/// a change of language at once.
/// </summary>
public sealed class Localization
{
    public const string Asset = "Texts/Localization";
    public const string Chinese = "Chinese", English = "English";
    public static readonly IReadOnlyList<string> Languages = [Chinese, English];

    private readonly Dictionary<string, Dictionary<string, string>> _table;
    private readonly List<LocalizedText> _bound = new();
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly Log? _log;

    private Localization(Dictionary<string, Dictionary<string, string>> table, string language, Log? log)
    {
        _table = table;
        Language = language;
        _log = log;
    }

    /// <summary>"Chinese" or "English".</summary>
    public string Language { get; private set; }

    public IReadOnlyCollection<string> Keys => _table.Keys;

    /// <summary>The current language was changed (after the bound labels took it).</summary>
    public event Action<string>? LanguageChanged;

    /// <summary>The run's lookup, made on first use in the language the run will start in.</summary>
    public static Localization Of(Runtime runtime)
    {
        if (runtime.GetService<Localization>() is { } existing) return existing;
        var faults = new List<ConfigFault>();
        var table = Read(runtime.Resources, faults);
        foreach (var fault in faults) runtime.Log.Error($"Localization table: {fault}; the other language's text (or the key) is shown instead.");
        var made = new Localization(table, NumberManager.StartingLanguage(runtime), runtime.Log);
        runtime.SetService(made);
        return made;
    }

    /// <summary>The lookup of the runtime in use, or null outside any run.</summary>
    public static Localization? Current => Runtime.Current is { } r ? Of(r) : null;

    /// <summary>Takes a language by name; anything but Chinese is English.</summary>
    public void SetLanguage(string name)
    {
        string language = name == Chinese ? Chinese : English;
        if (language == Language) return;
        Language = language;
        _bound.RemoveAll(t => t.IsDestroyed);
        foreach (var label in _bound.ToArray()) label.Refresh();
        LanguageChanged?.Invoke(language);
    }

    public bool Has(string key) => _table.ContainsKey(key);

    /// <summary>The key's text in the current language.</summary>
    public string Get(string key) => Get(key, Language);

    /// <summary>The key's text in a language; the other language's text when that one is missing,
    /// the key itself when the table has no such key (each reported once).</summary>
    public string Get(string key, string language)
    {
        if (_table.TryGetValue(key, out var texts))
        {
            if (texts.TryGetValue(language, out var text) && text.Length > 0) return text;
            foreach (var other in texts.Values)
                if (other.Length > 0) return other;
        }
        if (_reported.Add(key)) _log?.Warning($"Localization table has no text for \"{key}\".");
        return key;
    }

    internal void Track(LocalizedText label)
    {
        // Screens are rebuilt at every scene load; the labels of the last one are let go here.
        if (_bound.Count > 0 && _bound.Count % 64 == 0) _bound.RemoveAll(t => t.IsDestroyed);
        if (!_bound.Contains(label)) _bound.Add(label);
    }

    /// <summary>Reads the table; every fault (a broken file, an entry without one of the languages)
    /// is named with its key and language.</summary>
    public static Dictionary<string, Dictionary<string, string>> Read(ResourceStore resources, List<ConfigFault> faults)
    {
        string? text = resources.LoadText(Asset);
        if (text is null)
        {
            faults.Add(new ConfigFault(Asset, "", "the asset is missing"));
            return new(StringComparer.Ordinal);
        }
        return Parse(text, faults);
    }

    public static Dictionary<string, Dictionary<string, string>> Parse(string text, List<ConfigFault> faults)
    {
        var table = GameConfiguration.Parse<Dictionary<string, Dictionary<string, string>>>(Asset, text, faults);
        if (table is null) return new(StringComparer.Ordinal);
        foreach (var (key, texts) in table)
        {
            if (texts is null) { faults.Add(new ConfigFault(Asset, key, "the entry is empty")); continue; }
            foreach (var language in Languages)
                if (!texts.TryGetValue(language, out var t) || string.IsNullOrWhiteSpace(t))
                    faults.Add(new ConfigFault(Asset, key, $"no {language} text"));
            foreach (var name in texts.Keys)
                if (!Languages.Contains(name)) faults.Add(new ConfigFault(Asset, key, $"\"{name}\" is not one of the game's languages (Chinese, English)"));
        }
        table.Remove("");
        foreach (var key in table.Where(kv => kv.Value is null).Select(kv => kv.Key).ToList()) table.Remove(key);
        return new Dictionary<string, Dictionary<string, string>>(table, StringComparer.Ordinal);
    }

    /// <summary>Faults of the table, for the validator.</summary>
    public static IEnumerable<ConfigFault> Check(ResourceStore resources)
    {
        var faults = new List<ConfigFault>();
        Read(resources, faults);
        return faults;
    }
}
