/*
 * Holds the localization table to the source code that looks texts up in it, and checks how broken
 * or incomplete tables behave. The key test reads the .cs files under src as plain text, gathers
 * keys with two patterns, and requires each one to have a Chinese and an English text in the
 * shipped table, which Table loads. The later tests feed small hand-written tables to the parser
 * and to a headless host, to pin the fault messages and the fallback from one language to the
 * other.
 */
using System.Text.RegularExpressions;
using Qinghe.Engine;
using Qinghe.Game;
using Qinghe.Game.Tests;

namespace Qinghe.Game.Tests.Language;

/// <summary>The localization table against the code that reads it.</summary>
public partial class LocalizationTableTests
{
    // Every lookup names its key as a literal first argument: Texts.Get("key"), Texts.Bind("key", ...),
    // ScreenTexts.Get("key"), localization.Get("key") or Localization.Of(r).Get("key", language).
    [GeneratedRegex("""(?:\bTexts|\b[Ll]ocalization(?:\.Of\([^()]*\))?)\s*\.\s*(?:Get|Bind)\s*\(\s*"([^"]+)"\s*[,)]""")]
    private static partial Regex Lookup();

    // Any literal that looks like one of the table's dotted keys ("pause.on" in a ternary, say).
    [GeneratedRegex(@"""([a-z]+\.[a-z0-9_.]*[a-z0-9_])""")]
    private static partial Regex DottedLiteral();

    /// <summary>
    /// A file name can have the shape of a dotted key: "store.png" would count as a key as soon as
    /// the table has a "store." key. Literals with these endings are left out for that reason.
    /// </summary>
    private static readonly string[] FileEndings = [".json", ".txt", ".png", ".svg", ".log", ".db", ".wav"];

    /// <summary>
    /// Besides the ideographs this matches CJK punctuation and full-width forms, so an English text
    /// with a full-width comma is caught too.
    /// </summary>
    [GeneratedRegex(@"\p{IsCJKUnifiedIdeographs}|[\u3000-\u303f\uff00-\uffef]")]
    internal static partial Regex Chinese();

    /// <summary>
    /// Climbs from the test's output folder to the first parent that holds Qinghe.sln. It throws
    /// when the root is passed, because an empty scan would otherwise look like a source without
    /// keys.
    /// </summary>
    private static string SourceFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Qinghe.sln"))) return Path.Combine(dir.FullName, "src");
        throw new InvalidOperationException("the repository's src folder was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// The outer key is the text's key and the inner one the language name. The runtime is needed
    /// only while reading and is disposed on return; the caller decides what the faults mean.
    /// </summary>
    private static Dictionary<string, Dictionary<string, string>> Table(out List<ConfigFault> faults)
    {
        using var runtime = new Runtime(new RuntimeOptions { AssetRoots = [GameFixture.AssetFolder], LogToFile = false });
        faults = new List<ConfigFault>();
        return Localization.Read(runtime.Resources, faults);
    }

    [Fact]
    public void Every_key_the_code_reads_has_a_Chinese_and_an_English_text()
    {
        var table = Table(out var faults);
        Assert.Empty(faults);
        var used = new SortedSet<string>(StringComparer.Ordinal);
        // "store.title" gives "store". A dotted literal counts as a key only when its first part
        // is in this set, which keeps unrelated dotted strings out.
        var prefixes = table.Keys.Where(k => k.Contains('.')).Select(k => k.Split('.')[0]).ToHashSet();
        // Keys made from names: one per store section.
        foreach (var art in StoreFrontTemplate.Sections) used.Add(art.TextKey);
        foreach (var file in Directory.EnumerateFiles(SourceFolder(), "*.cs", SearchOption.AllDirectories))
        {
            // Build output may hold .cs files too. The separators on both sides make this match a
            // whole folder name, not a name that merely contains "bin" or "obj".
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") || file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}")) continue;
            string source = File.ReadAllText(file);
            // A literal in a lookup call counts even when its prefix is unknown to the table, so a
            // misspelled key is reported below.
            foreach (Match m in Lookup().Matches(source)) used.Add(m.Groups[1].Value);
            foreach (Match m in DottedLiteral().Matches(source))
            {
                string key = m.Groups[1].Value;
                if (prefixes.Contains(key.Split('.')[0]) && !FileEndings.Any(e => key.EndsWith(e, StringComparison.Ordinal))) used.Add(key);
            }
        }
        // The screens, the store and the services' dialogs all read the table.
        Assert.Superset(new SortedSet<string> { "start", "level", "store.title", "ads.close", "privacy.agree", "settings.language" }, used);
        // An unknown key, an absent language and a blank text all count as missing.
        var missing = used.Where(k => !table.TryGetValue(k, out var t)
            || string.IsNullOrWhiteSpace(t.GetValueOrDefault("Chinese")) || string.IsNullOrWhiteSpace(t.GetValueOrDefault("English"))).ToList();
        Assert.True(missing.Count == 0, "keys without both texts in Assets/Texts/Localization.json: " + string.Join(", ", missing));
    }

    [Fact]
    public void The_English_texts_hold_no_Chinese_and_the_Chinese_texts_are_written_in_Chinese_or_are_names()
    {
        var table = Table(out _);
        Assert.All(table, e => Assert.False(Chinese().IsMatch(e.Value["English"]), $"{e.Key}: \"{e.Value["English"]}\""));
        Assert.Contains(table, e => Chinese().IsMatch(e.Value["Chinese"]));
    }

    /// <summary>
    /// A null fault marks input that must parse without complaint: the last case shows that a
    /// trailing comma is allowed. The second shows that a blank text is reported just like an
    /// absent one.
    /// </summary>
    [Theory]
    [InlineData("""{ "a": { "Chinese": "甲" } }""", "Texts/Localization: a: no English text")]
    [InlineData("""{ "a": { "Chinese": "甲", "English": " " } }""", "Texts/Localization: a: no English text")]
    [InlineData("""{ "a": { "Chinese": "甲", "English": "A", "French": "A" } }""", "Texts/Localization: a: \"French\" is not one of the game's languages (Chinese, English)")]
    [InlineData("""{ "a": null }""", "Texts/Localization: a: the entry is empty")]
    [InlineData("""{ "a": { "Chinese": "甲", "English": "A" }, }""", null)]
    public void A_broken_table_is_reported_by_key_and_language(string json, string? fault)
    {
        var faults = new List<ConfigFault>();
        var table = Localization.Parse(json, faults);
        if (fault is null) Assert.Empty(faults);
        else Assert.Contains(fault, faults.Select(f => f.ToString()));
        // An entry written as null is reported, but must not stay in the table as a null value.
        Assert.DoesNotContain(null, table.Values);
    }

    [Fact]
    public void A_text_missing_in_one_language_shows_the_other_and_an_unknown_key_shows_itself_with_one_warning()
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToFile = false, AssetRoots = [GameFixture.AssetFolder], Language = SystemLanguage.English });
        // The replacement text is set before Localization.Of is called, so the lookups below work
        // on these two entries. "half" has no English text although the host runs in English.
        host.Runtime.Resources.SetText(Localization.Asset, """{ "half": { "Chinese": "一半" }, "both": { "Chinese": "两", "English": "Both" } }""");
        var l = Localization.Of(host.Runtime);

        Assert.Equal(("一半", "Both", "nothing.here", "nothing.here"), (l.Get("half"), l.Get("both"), l.Get("nothing.here"), l.Get("nothing.here")));
        Assert.True(host.Runtime.Log.Contains("half"));
        // The unknown key was asked for twice above, so a single entry shows that the warning is
        // not repeated.
        Assert.Single(host.Runtime.Log.Captured, e => e.Message.Contains("\"nothing.here\""));
    }
}
