using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Qinghe.Desktop.Tests;

public sealed class HeadlessAutoplayTests
{
    // The host as a script runs it: one level headless, its line on standard output, and in the
    // data folder what a window run leaves there (the analytics lines); the level's photo is written
    // even though it is taken after the level's line.
    [Fact]
    public void A_headless_level_prints_its_line_writes_analytics_and_its_photo()
    {
        string data = Directory.CreateTempSubdirectory("qinghe-headless-").FullName;
        string photos = Path.Combine(data, "photos");
        try
        {
            var start = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "Qinghe.dll"),
                "--headless", "--autoplay", "--levels", "1", "--seed", "3", "--data-dir", data, "--photos-dir", photos])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            var errors = new System.Text.StringBuilder();
            using var process = new Process { StartInfo = start };
            // Both pipes read at once, so a chatty run never blocks on a full one; synchronous, since
            // the window tests of this assembly keep to the thread that made the first window.
            process.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
            process.Start();
            process.BeginErrorReadLine();
            string output = process.StandardOutput.ReadToEnd();
            Assert.True(process.WaitForExit(TimeSpan.FromMinutes(5)), "the run did not end");
            process.WaitForExit();
            lock (errors) Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {errors}");

            var line = JsonNode.Parse(output.Split('\n').Single(l => l.StartsWith('{')))!;
            Assert.Equal(1, (int)line["level"]!);
            var analytics = File.ReadAllLines(Path.Combine(data, "analytics.jsonl"));
            Assert.Contains(analytics, l => JsonNode.Parse(l)!["call"]!.GetValue<string>() == "start");
            Assert.True(File.Exists(Path.Combine(photos, "level-001.png")), "the level's photo was not written");
        }
        finally { Directory.Delete(data, recursive: true); }
    }
}
