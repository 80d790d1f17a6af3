/*
 * Damaged and odd settings files are written to a temporary folder and opened with StoredSettings,
 * to pin down how loading, logging, setting aside and saving behave together. One table, Cases,
 * holds each file's text and the expected outcome, and a single theory walks a named entry through
 * load, reads, log, side copy, save and reload. The facts after it cover what a single file cannot
 * show: replacing an unreadable value, refusing non-finite floats, and falling back on the last
 * good copy. The file must be on disk before StoredSettings is constructed, because construction
 * loads it. A later instance on the same path plays the part of a restart.
 */
using System.Text.Json.Nodes;
using Qinghe.Engine;

namespace Qinghe.Engine.Tests;

/// <summary>
/// Settings files as a hostile tester or a damaged disk leaves them, through the real loader and saver:
/// what the game starts with, what it logs, what it keeps aside and what it writes back.
/// </summary>
public class SettingsFileCasesTests
{
    /// <param name="File">The file's text as found.</param>
    /// <param name="Whole">False when the file as a whole does not parse (defaults or the last good copy).</param>
    /// <param name="Reads">Key, kind ("int", "float", "string") and the value the game reads.</param>
    /// <param name="Logged">A part of the line that names the fault.</param>
    /// <param name="WrittenBack">Raw values the next save must still hold as found (key, JSON text).</param>
    public sealed record Case(string File, bool Whole, (string Key, string Kind, object Value)[] Reads, string Logged, (string Key, string Raw)[] WrittenBack);

    /// <summary>
    /// A bare member without outer braces, so a case can splice it before or after other keys.
    /// Cases that use it next to a fault show whether a good neighbour survives: 120f when just one
    /// value is bad, 0f when the whole text fails to parse.
    /// </summary>
    private const string Coins = "\"CoinFloat\": {\"float\": 120}";

    /// <summary>
    /// An empty Logged marks a clean file: no warning and no side copy are expected. Whole and
    /// Logged are independent, since a file may parse and still hold a value that cannot be read as
    /// it stands. The float cases step through the limits: 1e39 passes the float maximum of about
    /// 3.4e38, 1e308 still fits a double, and 1e400 fits neither. Whole numbers are clamped
    /// instead, so 3000000000 reads as 2147483647, and such a value has no WrittenBack entry.
    /// </summary>
    public static readonly Dictionary<string, Case> Cases = new()
    {
        ["not JSON"] = new("{ not json", false, [("CoinFloat", "float", 0f)], "is not valid", []),
        ["empty"] = new("", false, [], "is not valid", []),
        ["an array"] = new("[1, 2]", false, [], "not a JSON object", []),
        ["values not an object"] = new("{\"values\": [1]}", false, [], "no \"values\" object", []),
        ["cut short"] = new("{\"version\": 1, \"values\": {" + Coins + ", \"LevelId\": {\"in", false, [("CoinFloat", "float", 0f)], "is not valid", []),
        ["a key twice"] = new("{\"values\": {\"CoinFloat\": {\"float\": 5}, \"CoinFloat\": {\"float\": 6}}}", false, [("CoinFloat", "float", 0f)], "\"CoinFloat\" twice", []),
        ["a kind twice"] = new("{\"values\": {\"CoinFloat\": {\"float\": 5, \"float\": 6}}}", false, [], "\"float\" twice", []),
        ["a bare number"] = new("{\"values\": {\"a\": 3, " + Coins + "}}", true, [("CoinFloat", "float", 120f), ("a", "int", 0)], "key \"a\"", [("a", "3")]),
        ["a float beyond the float range"] = new("{\"values\": {\"CoinFloat\": {\"float\": 1e39}, \"LevelId\": {\"int\": 4}}}", true,
            [("CoinFloat", "float", 0f), ("LevelId", "int", 4)], "key \"CoinFloat\"", [("CoinFloat", "{\"float\":1e39}")]),
        ["a float near the double limit"] = new("{\"values\": {\"CoinFloat\": {\"float\": 1e308}}}", true, [("CoinFloat", "float", 0f)], "key \"CoinFloat\"", [("CoinFloat", "{\"float\":1e308}")]),
        ["a float beyond the double range"] = new("{\"values\": {\"CoinFloat\": {\"float\": 1e400}}}", true, [("CoinFloat", "float", 0f)], "key \"CoinFloat\"", [("CoinFloat", "{\"float\":1e400}")]),
        ["coins as an object"] = new("{\"values\": {\"CoinFloat\": {\"float\": {\"x\": 1}}, \"LevelNum\": {\"int\": 9}}}", true,
            [("CoinFloat", "float", 0f), ("LevelNum", "int", 9)], "key \"CoinFloat\"", [("CoinFloat", "{\"float\":{\"x\":1}}")]),
        ["coins as text"] = new("{\"values\": {\"CoinFloat\": {\"string\": \"500\"}}}", true, [("CoinFloat", "float", 0f)], "key \"CoinFloat\"", [("CoinFloat", "{\"string\":\"500\"}")]),
        ["coins stored as an int"] = new("{\"values\": {\"CoinFloat\": {\"int\": 500}}}", true, [("CoinFloat", "float", 500f)], "", [("CoinFloat", "{\"int\":500}")]),
        ["a level beyond the int range"] = new("{\"values\": {\"LevelId\": {\"int\": 3000000000}, \"LevelNum\": {\"int\": -3000000000}}}", true,
            [("LevelId", "int", int.MaxValue), ("LevelNum", "int", int.MinValue)], "beyond the range of a whole number", []),
        ["a level with a fraction"] = new("{\"values\": {\"LevelId\": {\"int\": 2.5}}}", true, [("LevelId", "int", 0)], "key \"LevelId\"", [("LevelId", "{\"int\":2.5}")]),
        ["an unknown kind"] = new("{\"values\": {\"Vibrate\": {\"bool\": true}}}", true, [("Vibrate", "int", 0)], "key \"Vibrate\"", [("Vibrate", "{\"bool\":true}")]),
        ["a null value"] = new("{\"values\": {\"Vibrate\": null, " + Coins + "}}", true, [("CoinFloat", "float", 120f)], "key \"Vibrate\"", [("Vibrate", "null")]),
        ["a good file"] = new("{\"version\": 1, \"values\": {" + Coins + ", \"GameLanguage\": {\"string\": \"English\"}}}", true,
            [("CoinFloat", "float", 120f), ("GameLanguage", "string", "English")], "", []),
    };

    /// <summary>
    /// Just the names travel as theory data, so each case is reported under a readable string and
    /// the test looks the record up itself. A new entry in Cases is picked up here without further
    /// changes.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_settings_file_as_found_starts_logs_keeps_aside_and_writes_back(string name)
    {
        var c = Cases[name];
        string path = Path.Combine(TestHosts.TempFolder(), "settings.json");
        // No last good copy is placed beside the file, so a text that fails as a whole has nothing
        // but defaults to fall back on.
        File.WriteAllText(path, c.File);
        var log = new Log();

        var settings = new StoredSettings(path, log);

        foreach (var (key, kind, value) in c.Reads)
        {
            // The string arm leaves the switch without a common type, so each result is boxed as
            // it is. With int and float arms alone, an int would be widened to float, and
            // comparing it with a boxed int from the table would fail.
            object read = kind switch { "int" => settings.GetInt(key), "float" => settings.GetFloat(key), _ => settings.GetString(key) };
            Assert.Equal(value, read);
        }
        // The clean flag drives both the log check and the side copy check, so a logged fault and
        // a kept copy are required to go together, even for files that parse.
        bool clean = c.Logged == "";
        if (clean) Assert.DoesNotContain(log.Captured, e => e.Level >= LogLevel.Warning);
        else Assert.Contains(log.Captured, e => e.Level >= LogLevel.Warning && e.Message.Contains(c.Logged));
        // Whatever was not read as it stands is first copied aside, byte for byte.
        if (clean) Assert.Null(settings.RecoveredFrom);
        else Assert.Equal(c.File, File.ReadAllText(settings.RecoveredFrom!));
        // Checked before the first save, so a problem reported here could come from nothing but
        // loading.
        Assert.Null(settings.SaveProblem);

        // The next save writes a file that reads back, still holding what could not be read.
        settings.SetInt("FirstJoin", 1);
        // Flush has to finish writing before it returns, because the next statement reads the file
        // from disk. The added FirstJoin key makes sure there is a change to save.
        settings.Flush();
        var written = JsonNode.Parse(File.ReadAllText(path))!["values"]!.AsObject();
        Assert.Equal(1, (int)written["FirstJoin"]!["int"]!);
        // Raw is compared as text, so it must be written compactly, as ToJsonString prints it. A
        // JSON null comes back from JsonObject as a C# null, and the fallback turns it into the
        // text null that the "Vibrate" case expects.
        foreach (var (key, raw) in c.WrittenBack)
            Assert.Equal(raw, written[key]?.ToJsonString() ?? "null");
        var again = new StoredSettings(path, new Log());
        // The filter ignores the entry and looks at the case alone, so either all reads are
        // repeated or none. For a file that parsed, the saved version must give the same answers
        // as the damaged one, clamped values included: 2147483647 stays 2147483647.
        foreach (var (key, kind, value) in c.Reads.Where(r => c.Whole))
        {
            object read = kind switch { "int" => again.GetInt(key), "float" => again.GetFloat(key), _ => again.GetString(key) };
            Assert.Equal(value, read);
        }
    }

    [Fact]
    public void A_value_that_could_not_be_read_is_replaced_only_when_the_game_sets_it()
    {
        string path = Path.Combine(TestHosts.TempFolder(), "settings.json");
        File.WriteAllText(path, "{\"values\": {\"CoinFloat\": {\"float\": {\"x\": 1}}}}");
        var settings = new StoredSettings(path, new Log());
        // The key counts as present although its value is an object that no getter can turn into a
        // number. That lets a save carry it along until the game sets it.
        Assert.True(settings.HasKey("CoinFloat"));

        settings.SetFloat("CoinFloat", 150);
        settings.Flush();

        // Read through a new instance, so the 150 must come from the file and not from memory.
        Assert.Equal(150f, new StoredSettings(path, new Log()).GetFloat("CoinFloat"));
    }

    [Theory]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.NaN)]
    public void A_non_finite_float_is_never_stored(float value)
    {
        string path = Path.Combine(TestHosts.TempFolder(), "settings.json");
        var log = new Log();
        var settings = new StoredSettings(path, log);
        // A valid value goes in first, so the test can tell a refused write from one that resets
        // the key: a refusal leaves 40, a reset would give 0.
        settings.SetFloat("CoinFloat", 40);

        settings.SetFloat("CoinFloat", value);
        settings.Flush();

        Assert.Equal(40f, settings.GetFloat("CoinFloat"));
        Assert.Contains(log.Captured, e => e.Level == LogLevel.Warning && e.Message.Contains("\"CoinFloat\""));
        // The same 40 must be on disk, because JSON has no number for infinity or NaN and a bad
        // write could make the file unreadable at the next start.
        Assert.Equal(40f, new StoredSettings(path, new Log()).GetFloat("CoinFloat"));
    }

    [Fact]
    public void The_last_good_copy_follows_progress_and_stands_in_for_a_broken_file()
    {
        string dir = TestHosts.TempFolder();
        string path = Path.Combine(dir, "settings.json");
        // The initializer runs after the constructor has loaded the file, so the rule applies to
        // the sets and flushes that follow. Here a change to CoinFloat refreshes the copy and a
        // change to any other key does not.
        var settings = new StoredSettings(path, new Log()) { IsProgressKey = k => k == "CoinFloat" };
        settings.SetFloat("CoinFloat", 300);
        settings.Flush();
        Assert.Equal(File.ReadAllText(path), File.ReadAllText(settings.BackupPath!));

        // A change that is not progress leaves the copy alone.
        settings.SetFloat("MusicVolume", 0.5f);
        settings.Flush();
        // The main file now holds MusicVolume and the copy does not, so their texts differ.
        Assert.NotEqual(File.ReadAllText(path), File.ReadAllText(settings.BackupPath!));

        // The repeated key makes the whole text invalid. Both 5 and 6 differ from 300, so reading
        // 300 afterwards proves that the value came from the copy and not from either duplicate.
        File.WriteAllText(path, "{\"values\": {\"CoinFloat\": {\"float\": 5}, \"CoinFloat\": {\"float\": 6}}}");
        var log = new Log();
        var restored = new StoredSettings(path, log);

        Assert.Equal(300f, restored.GetFloat("CoinFloat"));
        Assert.NotNull(restored.RecoveredFrom);
        Assert.Contains(log.Captured, e => e.Level == LogLevel.Error && e.Message.Contains("restored the last good copy"));
        // The restored state replaces the broken file at the next save.
        Assert.True(restored.IsDirty);
        // Nothing has been set on this instance, so the write depends on the restore having marked
        // it dirty.
        restored.Flush();
        Assert.Equal(300f, new StoredSettings(path, new Log()).GetFloat("CoinFloat"));
    }

    [Fact]
    public void A_broken_file_with_a_broken_last_good_copy_starts_from_defaults()
    {
        string path = Path.Combine(TestHosts.TempFolder(), "settings.json");
        File.WriteAllText(path, "{");
        // The copy is looked up at the settings path with ".bak" appended, so the test can plant a
        // broken one there. Both texts are JSON that is opened and never closed.
        File.WriteAllText(path + ".bak", "[");
        var log = new Log();
        var settings = new StoredSettings(path, log);
        Assert.Empty(settings.Keys);
        Assert.Contains(log.Captured, e => e.Message.Contains("could not be used either"));
        // Both messages are required: one says that the copy failed too, the other says what the
        // game runs with instead.
        Assert.Contains(log.Captured, e => e.Message.Contains("started from defaults"));
    }
}
