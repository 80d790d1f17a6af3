using System.Diagnostics;
using Qinghe.Engine;

namespace Qinghe.Desktop.Tests;

/// <summary>
/// The game as a player sees it in the window: the start screen after launch, then the autoplayer
/// plays the first level while the host takes pictures of a tool at work and the end screen. Each picture is its own
/// run of the game (the window host opens one window per process).
/// </summary>
public class PlayThroughWindowTests
{
    private static readonly string Game = Path.Combine(AppContext.BaseDirectory, "Qinghe.dll");

    /// <summary>Runs the game with the autoplayer for a number of frames and returns its picture.</summary>
    private static Texture2D Shot(string name, int frames, bool autoplay = true)
    {
        string data = Path.Combine(Path.GetTempPath(), "qinghe-play", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        // Consent was given on an earlier run, so the level is played without the dialog.
        File.WriteAllText(Path.Combine(data, "settings.json"), """{"version":1,"values":{"__ZP_POLICY__":{"int":1}}}""");
        string png = Path.Combine(Environment.GetEnvironmentVariable("QINGHE_RENDER_DUMP") ?? data, $"play-{name}.png");
        string[] args = [Game, "--data-dir", data, "--seed", "3", "--frames", frames.ToString(), "--screenshot", png];
        var start = new ProcessStartInfo("dotnet", autoplay ? [.. args, "--autoplay"] : args)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.Environment["ALSOFT_DRIVERS"] = "null";
        using var game = Process.Start(start)!;
        string output = game.StandardOutput.ReadToEnd() + game.StandardError.ReadToEnd();
        Assert.True(game.WaitForExit(240_000), "the game did not finish its run");
        Assert.True(game.ExitCode == 0, $"the game exited with {game.ExitCode}:\n{output}");
        return Texture2D.FromPng(File.ReadAllBytes(png));
    }

    private static int CountNear(Texture2D t, Color32 c, int tolerance)
    {
        int n = 0;
        for (int y = 0; y < t.Height; y += 4)
            for (int x = 0; x < t.Width; x += 4)
            {
                var p = t.GetPixel32(x, y);
                if (Math.Abs(p.R - c.R) <= tolerance && Math.Abs(p.G - c.G) <= tolerance && Math.Abs(p.B - c.B) <= tolerance) n++;
            }
        return n;
    }

    [WindowFact]
    public void A_player_sees_the_start_screen_a_tool_at_work_and_the_end_screen()
    {
        var coral = new Color32(0xf2, 0x8b, 0x82);
        var skin = new Color32(0xf6, 0xd6, 0xc6);

        var startScreen = Shot("start", 200, autoplay: false); // the player has not pressed anything yet
        Assert.True(CountNear(startScreen, coral, 30) > 200, "the start screen shows its coral start button");

        var atWork = Shot("tool", 1300);
        Assert.True(CountNear(atWork, skin, 30) > 2000, "a tool at work is shown over the foot");

        var end = Shot("end", 2520);
        Assert.True(CountNear(end, coral, 30) > 200, "the end screen shows its coral video button");
        // The end screen is not the start screen: its photo cards and reward differ from it.
        int differing = 0;
        for (int y = 0; y < end.Height; y += 8)
            for (int x = 0; x < end.Width; x += 8)
                if (!end.GetPixel32(x, y).Equals(startScreen.GetPixel32(x, y))) differing++;
        Assert.True(differing > (end.Width / 8) * (end.Height / 8) / 3);
    }
}
