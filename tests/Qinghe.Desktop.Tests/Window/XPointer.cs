using System.Diagnostics;
using Qinghe.Desktop;

namespace Qinghe.Desktop.Tests;

/// <summary>
/// The X server's own pointer, moved and clicked with xdotool, so a test presses the game's window as
/// a player's mouse does (through the X server and SDL), not through the engine's input. Positions
/// are window pixels; the window's place on the screen is asked for before each gesture, since a
/// window manager may move it.
/// </summary>
public sealed class XPointer(int windowId)
{
    /// <summary>Whether xdotool is on the PATH. Looked up, not run: a loaded machine must not make one
    /// test's attribute see it missing while the others see it there.</summary>
    public static bool Available =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, "xdotool")));

    private (int X, int Y, int Width, int Height) _geometry;
    private DateTime _geometryAt = DateTime.MinValue;

    /// <summary>The window's place and size on the screen, asked again when a second old.</summary>
    public (int X, int Y, int Width, int Height) Geometry()
    {
        if (DateTime.UtcNow - _geometryAt < TimeSpan.FromSeconds(1)) return _geometry;
        var result = Run("getwindowgeometry", "--shell", windowId.ToString());
        Assert.True(result.ExitCode == 0, $"xdotool could not read the window's place: {result.Output}");
        var values = result.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('=', 2)).Where(p => p.Length == 2).ToDictionary(p => p[0], p => int.Parse(p[1]));
        _geometry = (values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
        _geometryAt = DateTime.UtcNow;
        return _geometry;
    }

    public void MoveTo(int x, int y)
    {
        var (wx, wy, _, _) = Geometry();
        Do("mousemove", (wx + x).ToString(), (wy + y).ToString());
    }

    /// <summary>A key pressed and released on the window (the pointer over it, since focus follows it on a bare X server).</summary>
    public void Key(string name)
    {
        MoveTo(20, 20);
        // A bare X server gives keyboard focus to no one until asked.
        Do("windowfocus", "--sync", windowId.ToString());
        Do("key", name);
    }

    public void Down() => Do("mousedown", "1");
    public void Up() => Do("mouseup", "1");

    /// <summary>A click with press and release sent back to back, as quick as a mouse can be.</summary>
    public void Click(int x, int y)
    {
        MoveTo(x, y);
        Do("click", "1");
    }

    /// <summary>Press at one point, move to another in steps a few milliseconds apart, and release
    /// unless told to keep holding.</summary>
    public void Drag((int X, int Y) from, (int X, int Y) to, int steps = 20, bool release = true)
    {
        var (wx, wy, _, _) = Geometry();
        Do("mousemove", (wx + from.X).ToString(), (wy + from.Y).ToString());
        Down();
        for (int i = 1; i <= steps; i++)
        {
            int x = from.X + (to.X - from.X) * i / steps, y = from.Y + (to.Y - from.Y) * i / steps;
            Do("mousemove", (wx + x).ToString(), (wy + y).ToString());
            // Paces the motion over a few frames, as a hand does; what the drag did is waited for by the caller.
            Thread.Sleep(15);
        }
        if (release) Up();
    }

    /// <summary>The game window of a process, once it has mapped one.</summary>
    public static int FindWindow(int pid, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            var found = Run("search", "--onlyvisible", "--pid", pid.ToString());
            var ids = found.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (found.ExitCode == 0 && ids.Length > 0 && int.TryParse(ids[^1], out int id)) return id;
            Thread.Sleep(100);
        }
        throw new TimeoutException($"The game (process {pid}) showed no window within {timeout.TotalSeconds} s.");
    }

    private static void Do(params string[] args)
    {
        var result = Run(args);
        Assert.True(result.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {result.Output}");
    }

    private static (int ExitCode, string Output) Run(params string[] args)
    {
        try
        {
            var start = new ProcessStartInfo("xdotool", args) { RedirectStandardOutput = true, RedirectStandardError = true };
            using var p = Process.Start(start)!;
            string output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
            p.WaitForExit();
            return (p.ExitCode, output);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, $"xdotool could not be started: {e.Message}");
        }
    }
}

/// <summary>A test that drives the X server's pointer: skipped, with the reason, without a display or xdotool.</summary>
public sealed class XPointerFactAttribute : FactAttribute
{
    public XPointerFactAttribute() => Skip = XPointerSkip.Reason();
}

/// <summary>A table of checks that drive the X server's pointer; skipped, with the reason, where none can be driven.</summary>
public sealed class XPointerTheoryAttribute : TheoryAttribute
{
    public XPointerTheoryAttribute() => Skip = XPointerSkip.Reason();
}

internal static class XPointerSkip
{
    // Asked once a process: xunit reads a test's skip when it finds the test and again when it runs it,
    // and a theory found skipped but run unskipped fails for want of its data.
    private static readonly Lazy<string?> Once = new(Find);

    public static string? Reason() => Once.Value;

    private static string? Find()
    {
        if (!DisplayCheck.LooksAvailable(out string reason)) return $"Pointer test skipped: {reason} Run under xvfb-run -a.";
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 })
            return "Pointer test skipped: it drives an X server's pointer, and DISPLAY names none.";
        if (!XPointer.Available) return "Pointer test skipped: xdotool is not installed (apt-get install xdotool; .ci/run does).";
        return null;
    }
}
