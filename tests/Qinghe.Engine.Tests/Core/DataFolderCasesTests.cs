using System.Globalization;
using Qinghe.Engine;

namespace Qinghe.Engine.Tests;

/// <summary>
/// Data folders that refuse to be read or written, played frame by frame: the game plays on, logs the
/// reason once, tells the player once over the game, and never writes over what it could not read.
/// </summary>
public class DataFolderCasesTests
{
    // Generous: a loaded machine can hold a worker back for seconds.
    private static readonly TimeSpan WriteTimeout = TimeSpan.FromSeconds(30);

    private const string Progress = "{\"version\": 1, \"values\": {\"CoinFloat\": {\"float\": 734}}}";

    /// <summary>Sets up a data folder; returns what must be released after the run (a held file, say).</summary>
    private delegate IDisposable? Arrange(string data);

    private static readonly Dictionary<string, (Arrange Arrange, string Logged, bool Untouched)> Cases = new()
    {
        // Nothing in the way but a folder where the file belongs.
        ["settings.json is a folder"] = (data => { Directory.CreateDirectory(Path.Combine(data, "settings.json")); return null; }, "is a folder", false),
        // Another program holds the file: it cannot be read, so it must never be written over.
        ["settings.json cannot be read"] = (data =>
        {
            string path = Path.Combine(data, "settings.json");
            File.WriteAllText(path, Progress);
            return new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        }, "could not be read", true),
        // A broken file that cannot be copied aside (as in a read-only folder) is the only trace of the progress.
        ["a broken file that cannot be kept aside"] = (data =>
        {
            string path = Path.Combine(data, "settings.json");
            File.WriteAllText(path, "{\"values\": {\"CoinFloat\"");
            BlockAsideCopies(path);
            return null;
        }, "no copy of it could be kept", true),
    };

    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_folder_that_cannot_keep_the_settings_is_reported_once_and_nothing_is_written_over(string name)
    {
        var (arrange, logged, untouched) = Cases[name];
        string data = TestHosts.TempFolder();
        string path = Path.Combine(data, "settings.json");
        using var held = arrange(data);
        string? before = File.Exists(path) && held is null ? File.ReadAllText(path) : null;

        using (var host = Host(data))
        {
            var settings = host.Runtime.Settings;
            // Ten seconds of play that change a setting every frame.
            for (int frame = 0; frame < 600; frame++)
            {
                settings.SetInt("Frame", frame);
                host.Step();
                // The file is written on a worker; the notice tells of that write's failure.
                if (frame == 0) Assert.True(settings.WaitSaved(WriteTimeout));
                if (frame == 1) Assert.NotNull(host.Runtime.FindObject(SaveProblemNotice.ObjectName));
            }

            var errors = host.Runtime.Log.Captured.Where(e => e.Level == LogLevel.Error).ToList();
            Assert.Single(errors, e => e.Message.Contains(logged));
            Assert.NotNull(settings.SaveProblem);
            // Told once, then the notice goes and does not come back.
            Assert.Null(host.Runtime.FindObject(SaveProblemNotice.ObjectName));
            Assert.Equal(599, settings.GetInt("Frame"));
        }
        if (held is not null) held.Dispose();
        if (untouched) Assert.Equal(before ?? Progress, File.ReadAllText(path));
    }

    [Fact]
    public void A_folder_that_refuses_writes_is_retried_with_one_error_and_one_line_when_it_works_again()
    {
        string parent = TestHosts.TempFolder();
        string data = Path.Combine(parent, "blocker", "data");
        File.WriteAllText(Path.Combine(parent, "blocker"), "a file where a folder should be");

        using var host = Host(data);
        var settings = host.Runtime.Settings;
        for (int frame = 0; frame < 600; frame++)
        {
            settings.SetFloat("CoinFloat", frame);
            host.Step();
            if (frame == 0) Assert.True(settings.WaitSaved(WriteTimeout));
            if (frame == 2) Assert.StartsWith("Progress cannot be saved: the settings file could not be written", NoticeText(host));
        }
        var log = host.Runtime.Log;
        Assert.Single(log.Captured, e => e.Level == LogLevel.Error && e.Message.StartsWith("Settings could not be written", StringComparison.Ordinal));

        // The folder can be made again: the next attempt (within a second) saves and says so once.
        File.Delete(Path.Combine(parent, "blocker"));
        host.StepSeconds(1.5f);
        Assert.True(settings.WaitSaved(WriteTimeout));
        Assert.Null(settings.SaveProblem);
        Assert.Single(log.Captured, e => e.Message.StartsWith("Settings are being saved again", StringComparison.Ordinal));
        Assert.Equal(599f, new StoredSettings(Path.Combine(data, "settings.json"), new Log()).GetFloat("CoinFloat"));
        Assert.Empty(Directory.GetFiles(data, "*.tmp"));
    }

    [Fact]
    public void The_last_write_of_a_run_is_tried_even_while_backing_off()
    {
        string parent = TestHosts.TempFolder();
        string data = Path.Combine(parent, "blocker", "data");
        File.WriteAllText(Path.Combine(parent, "blocker"), "a file where a folder should be");
        using (var host = Host(data))
        {
            host.Runtime.Settings.SetFloat("CoinFloat", 10);
            host.Step();
            Assert.True(host.Runtime.Settings.WaitSaved(WriteTimeout));
            Assert.NotNull(host.Runtime.Settings.SaveProblem);
            File.Delete(Path.Combine(parent, "blocker"));
            host.Runtime.Settings.SetFloat("CoinFloat", 20);
            host.Step(); // within the second of backing off: not written yet
            Assert.True(host.Runtime.Settings.IsDirty);
        }
        Assert.Equal(20f, new StoredSettings(Path.Combine(data, "settings.json"), new Log()).GetFloat("CoinFloat"));
    }

    [Fact]
    public void The_notice_tells_the_player_why_over_the_game()
    {
        string data = TestHosts.TempFolder();
        Directory.CreateDirectory(Path.Combine(data, "settings.json"));
        using var host = Host(data);
        host.Step();
        Assert.True(host.Runtime.Settings.WaitSaved(WriteTimeout));
        host.Step();

        Assert.Equal("Progress cannot be saved: the settings file is a folder.", NoticeText(host));
        var notice = host.Runtime.FindObject(SaveProblemNotice.ObjectName)!;
        Assert.True(notice.ActiveInHierarchy);
        // It rides over scene loads until its time is up.
        host.StepSeconds(SaveProblemNotice.ShownSeconds - 1);
        Assert.NotNull(host.Runtime.FindObject(SaveProblemNotice.ObjectName));
        host.StepSeconds(2);
        Assert.Null(host.Runtime.FindObject(SaveProblemNotice.ObjectName));
    }

    private static HeadlessHost Host(string data)
    {
        var host = new HeadlessHost(new RuntimeOptions { Seed = 1, DataFolder = data, LogToFile = false }, EngineSystems.Install);
        return host;
    }

    private static string? NoticeText(HeadlessHost host) =>
        host.Runtime.FindObject(SaveProblemNotice.ObjectName)?.GetBehaviourInChildren<Text>()?.Content;

    // A folder at each name the copy could take in the next seconds makes the copy fail, as a
    // read-only folder would (the tests may run as root, which ignores permissions).
    private static void BlockAsideCopies(string path)
    {
        var now = DateTime.UtcNow;
        for (int s = -1; s <= 30; s++)
            Directory.CreateDirectory(path + ".corrupt-" + now.AddSeconds(s).ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture));
    }
}
