/*
 * Settings are written, read back by a new instance and compared, covering plain restarts, a
 * process killed while writing, and writes handed to a background worker. Some tests use
 * StoredSettings directly, and others go through a test host whose Step triggers the save at the
 * end of the frame. Flush writes on the spot, while FlushInBackground leaves the write to a worker
 * that WaitSaved waits for. The tests hold the two to one rule: an older state must not replace a
 * newer one on disk.
 */
using System.Diagnostics;
using Qinghe.Engine;

namespace Qinghe.Engine.Tests;

public class StoredSettingsTests
{
    [Fact]
    public void Values_survive_a_restart_with_their_types()
    {
        string dir = TestHosts.TempFolder();
        string path = Path.Combine(dir, "settings.json");
        var first = new StoredSettings(path, new Log());
        first.SetInt("LevelNum", 7);
        first.SetFloat("MusicVolume", 0.25f);
        first.SetString("GameLanguage", "Chinese 中文");
        // Set and deleted before the one flush, so the key must be missing from the file as well
        // as from memory.
        first.SetInt("gone", 1);
        first.DeleteKey("gone");
        first.Flush();

        var second = new StoredSettings(path, new Log());
        Assert.Equal(7, second.GetInt("LevelNum"));
        Assert.Equal(0.25f, second.GetFloat("MusicVolume"));
        Assert.Equal("Chinese 中文", second.GetString("GameLanguage"));
        Assert.False(second.HasKey("gone"));
        // A key read as another type answers the default, as it was never set.
        Assert.Equal(-1, second.GetInt("GameLanguage", -1));
        Assert.Equal("x", second.GetString("missing", "x"));
    }

    [Fact]
    public void A_crash_in_the_middle_of_writing_never_leaves_a_torn_file()
    {
        string dir = TestHosts.TempFolder();
        string path = Path.Combine(dir, "settings.json");
        // The writer runs as a separate process because killing it gives it no chance to finish or
        // clean up, which a thread inside the test could not imitate.
        string writer = Path.Combine(AppContext.BaseDirectory, "SettingsCrashWriter.dll");
        Assert.True(File.Exists(writer), $"the crash writer should be built beside the tests ({writer})");

        // The rounds share one path, so from the second round on the child starts on the file that
        // the previous kill left behind.
        for (int round = 0; round < 3; round++)
        {
            using var child = Process.Start(new ProcessStartInfo("dotnet", [writer, path]) { RedirectStandardOutput = true })!;
            // ReadLine blocks until the child reports that it has started, which keeps the
            // runtime's start-up time out of the delay below.
            Assert.Equal("writing", child.StandardOutput.ReadLine());
            // Let it write for a while, then kill it wherever it is.
            SpinUntil(() => File.Exists(path), 10_000);
            // The delays are 150, 220 and 290 ms, so the kills land at different points of the
            // write loop.
            Thread.Sleep(150 + round * 70);
            child.Kill(entireProcessTree: true);
            child.WaitForExit();

            var log = new Log();
            var read = new StoredSettings(path, log);
            // A side copy would mean that the loader had met a damaged file.
            Assert.Null(read.RecoveredFrom);
            int counter = read.GetInt("counter");
            Assert.True(counter > 0);
            // The mirror holds the counter as text, so a mismatch would reveal a file mixing two
            // states even if it parsed.
            Assert.Equal(counter.ToString(), read.GetString("mirror"));
        }
    }

    /// <summary>
    /// Returns without an error when the time runs out, so the caller's later assertions have to
    /// show that the condition was not met.
    /// </summary>
    private static void SpinUntil(Func<bool> condition, int milliseconds)
    {
        var watch = Stopwatch.StartNew();
        while (!condition() && watch.ElapsedMilliseconds < milliseconds) Thread.Sleep(5);
    }

    [Fact]
    public void The_runtime_writes_changed_settings_at_the_end_of_the_frame()
    {
        string dir = TestHosts.TempFolder();
        // The block disposes the first host before the second opens the same folder, as a real
        // restart would.
        using (var host = TestHosts.Create(dataFolder: dir))
        {
            host.Runtime.Settings.SetInt("FirstJoin", 1);
            host.Step();
            Assert.False(host.Runtime.Settings.IsDirty);
        }
        using var again = TestHosts.Create(dataFolder: dir);
        Assert.Equal(1, again.Runtime.Settings.GetInt("FirstJoin"));
        Assert.Equal(File.ReadAllText(Path.Combine(dir, "device-id")), again.Runtime.Device.UniqueId);
    }

    [Fact]
    public void A_frame_end_write_runs_on_a_worker_and_the_newest_state_is_on_disk_once_it_completes()
    {
        string dir = TestHosts.TempFolder();
        string path = Path.Combine(dir, "settings.json");
        using var host = TestHosts.Create(dataFolder: dir);
        var settings = host.Runtime.Settings;
        // Writes asked for frame after frame, faster than the disk takes them: they land in order.
        for (int frame = 1; frame <= 30; frame++)
        {
            settings.SetInt("Frame", frame);
            host.Step();
        }
        // The frames do not wait for the disk, so reading the file before this returns true could
        // find an earlier frame's number.
        Assert.True(settings.WaitSaved(TimeSpan.FromSeconds(30)));
        Assert.Equal(30, new StoredSettings(path, new Log()).GetInt("Frame"));
        // A leftover temporary file would mean that a write was started and not completed or
        // cleaned up.
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));

        // A change left for the frame end is written by a flush on the spot as well (exit, crash, quit).
        settings.SetInt("Frame", 31);
        settings.FlushInBackground();
        settings.SetInt("Frame", 32);
        settings.Flush();
        Assert.Equal(32, new StoredSettings(path, new Log()).GetInt("Frame"));
        Assert.True(settings.WaitSaved(TimeSpan.FromSeconds(30)));
        // Read a second time after the worker is done: its older write of 31 must not land over
        // the 32 that Flush has already written.
        Assert.Equal(32, new StoredSettings(path, new Log()).GetInt("Frame"));
    }

    [Fact]
    public void Progress_left_for_a_worker_reaches_the_last_good_copy_even_when_a_newer_write_goes_first()
    {
        string dir = TestHosts.TempFolder();
        string path = Path.Combine(dir, "settings.json");
        var settings = new StoredSettings(path, new Log()) { IsProgressKey = key => key == "LevelNum" };
        settings.SetInt("LevelNum", 8);
        settings.FlushInBackground();
        // A change that is not progress, written on the spot, may overtake the worker's write.
        settings.SetFloat("MusicVolume", 0.5f);
        settings.Flush();

        var copy = new StoredSettings(settings.BackupPath, new Log());
        // The copy is opened as a settings file of its own. There is no WaitSaved before it, so
        // the level must be in the copy once Flush returns, whichever write went first, although
        // the flushed change itself was not progress.
        Assert.Equal(8, copy.GetInt("LevelNum"));
    }
}
