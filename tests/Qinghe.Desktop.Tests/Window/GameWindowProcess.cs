using System.Diagnostics;
using System.Text.Json;

namespace Qinghe.Desktop.Tests;

/// <summary>
/// The game played by hand in its own process (the window host opens one window per process), in
/// real time as a player has it, with a status file to watch and the X pointer to play with. Killed
/// when the test is done.
/// </summary>
public sealed class GameWindowProcess : IDisposable
{
    private static readonly string Game = Path.Combine(AppContext.BaseDirectory, "Qinghe.dll");
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    private readonly Process _process;
    private readonly string _data;
    private readonly string _statusPath;
    private readonly System.Text.StringBuilder _output = new();

    /// <param name="values">Further stored settings, as entries of the settings file's "values".</param>
    public GameWindowProcess(int width = 540, int height = 960, string values = "")
    {
        _data = Path.Combine(Path.GetTempPath(), "qinghe-pointer", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_data);
        // Consent was given on an earlier run, so the first screen is the start screen.
        File.WriteAllText(Path.Combine(_data, "settings.json"), """{"version":1,"values":{"__ZP_POLICY__":{"int":1}""" + (values.Length > 0 ? "," + values : "") + "}}");
        _statusPath = Path.Combine(_data, "status.json");
        var start = new ProcessStartInfo("dotnet",
            [Game, "--data-dir", _data, "--seed", "3", "--size", $"{width}x{height}", "--status-file", _statusPath])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.Environment["ALSOFT_DRIVERS"] = "null";
        _process = Process.Start(start)!;
        _process.OutputDataReceived += (_, e) => { lock (_output) _output.AppendLine(e.Data); };
        _process.ErrorDataReceived += (_, e) => { lock (_output) _output.AppendLine(e.Data); };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        Pointer = new XPointer(XPointer.FindWindow(_process.Id, Patience));
    }

    public XPointer Pointer { get; }

    /// <summary>The last status the game wrote, or null before the first.</summary>
    public JsonElement? Status
    {
        get
        {
            try { return JsonDocument.Parse(File.ReadAllText(_statusPath)).RootElement.Clone(); }
            catch (Exception e) when (e is IOException or JsonException) { return null; }
        }
    }

    /// <summary>Waits until the status shows what the test looks for; fails with the last status and
    /// the game's output when it does not come.</summary>
    public JsonElement WaitFor(string what, Func<JsonElement, bool> seen, TimeSpan? timeout = null) =>
        TryWaitFor(what, seen, timeout) ?? throw new Xunit.Sdk.XunitException(
            $"waited {(timeout ?? Patience).TotalSeconds} s for {what}; last status: {Status}\n{Output}");

    /// <summary>As <see cref="WaitFor"/>, but null when it does not come in time.</summary>
    public JsonElement? TryWaitFor(string what, Func<JsonElement, bool> seen, TimeSpan? timeout = null)
    {
        var until = DateTime.UtcNow + (timeout ?? Patience);
        while (DateTime.UtcNow < until)
        {
            if (_process.HasExited) Assert.Fail($"the game exited ({_process.ExitCode}) while waiting for {what}:\n{Output}");
            if (Status is { } s && seen(s)) return s;
            Thread.Sleep(20);
        }
        return null;
    }

    /// <summary>Waits until the game has drawn some more frames: time for it to answer what was sent.</summary>
    public JsonElement WaitFrames(int frames)
    {
        int from = Frame(WaitFor("a status", _ => true));
        return WaitFor($"{frames} more frames", s => Frame(s) >= from + frames);
    }

    public string Output
    {
        get { lock (_output) return _output.ToString(); }
    }

    public static int Frame(JsonElement s) => s.GetProperty("frame").GetInt32();
    /// <summary>The picture's place in the window: x, y, width, height.</summary>
    public static (int X, int Y, int W, int H) Picture(JsonElement s)
    {
        var p = s.GetProperty("picture");
        return (p[0].GetInt32(), p[1].GetInt32(), p[2].GetInt32(), p[3].GetInt32());
    }
    public static string Screen(JsonElement s) => s.GetProperty("screen").GetString() ?? "";
    /// <summary>The tool in the hand, or the screen shown when no tool is.</summary>
    public static string Current(JsonElement s) => Screen(s) == "tool" ? s.GetProperty("tool").GetString() ?? "" : Screen(s);
    public static bool Flag(JsonElement s, string name) => s.GetProperty(name).GetBoolean();
    public static int Number(JsonElement s, string name) => s.GetProperty(name).GetInt32();

    /// <summary>A point the status gives, in window pixels, or null while it is not there.</summary>
    public static (int X, int Y)? Point(JsonElement s, string name) =>
        s.GetProperty("points").TryGetProperty(name, out var p) ? (p[0].GetInt32(), p[1].GetInt32()) : null;

    public static List<(int X, int Y, int W, int H)> Patches(JsonElement s) =>
        s.GetProperty("patches").EnumerateArray().Select(r => (r[0].GetInt32(), r[1].GetInt32(), r[2].GetInt32(), r[3].GetInt32())).ToList();

    /// <summary>The part of the first patch inside the picture (the camera zooms in on an area), or null.</summary>
    public static (int X, int Y, int W, int H)? Seen(JsonElement s)
    {
        if (Patches(s) is not [var p, ..]) return null;
        var (px, py, pw, ph) = Picture(s);
        int x0 = Math.Max(p.X, px + 20), y0 = Math.Max(p.Y, py + 20), x1 = Math.Min(p.X + p.W, px + pw - 20), y1 = Math.Min(p.Y + p.H, py + ph - 20);
        return x1 - x0 >= 20 && y1 - y0 >= 20 ? (x0, y0, x1 - x0, y1 - y0) : null;
    }

    /// <summary>Clicks a point once it shows, and returns the status it was clicked on.</summary>
    public JsonElement ClickWhenShown(string point)
    {
        var s = WaitFor($"the {point} to show", st => Point(st, point) is not null);
        var (x, y) = Point(s, point)!.Value;
        Pointer.Click(x, y);
        return s;
    }

    /// <summary>Clicks a point until what it should do is seen: a button may show before it takes
    /// presses (while it slides in), and a player simply clicks again.</summary>
    public JsonElement ClickUntil(string point, string what, Func<JsonElement, bool> done)
    {
        for (int i = 0; i < 10; i++)
        {
            var s = WaitFor($"the {point} to show, or {what}", st => Point(st, point) is not null || done(st));
            if (done(s)) return s;
            var (x, y) = Point(s, point)!.Value;
            Pointer.Click(x, y);
            if (TryWaitFor(what, done, TimeSpan.FromSeconds(5)) is { } after) return after;
        }
        return WaitFor(what, done);
    }

    /// <summary>From wherever the level stands (the start screen, the curtain, the washing) to its
    /// first tool, with quick clicks and one drag, as a player does it.</summary>
    public JsonElement PlayToFirstTool()
    {
        while (true)
        {
            var s = WaitFor("a screen that asks for a touch", st => Screen(st) is "start" or "curtain" or "washing" or "tool" or "end");
            switch (Screen(s))
            {
                case "start":
                    ClickUntil("start", "the level to start", st => Screen(st) != "start");
                    break;
                case "curtain":
                    ClickUntil("curtain", "the curtain to open", st => Screen(st) != "curtain");
                    break;
                case "washing":
                    WashStep(s);
                    break;
                default:
                    return s;
            }
        }
    }

    private void WashStep(JsonElement s)
    {
        string hand = s.TryGetProperty("hand", out var h) ? h.GetString() ?? "" : "";
        switch (hand)
        {
            case "tips" when Point(s, "ball") is { } ball && Point(s, "basin") is { } basin:
                Pointer.Drag(ball, basin);
                WaitFor("the ball to reach the water", st => Hand(st) != "tips");
                break;
            case "drag" when Point(s, "basin") is { } b:
                Pointer.Click(b.X, b.Y - 150);
                WaitFor("the leg to go down", st => Hand(st) != "drag");
                break;
            case "click" when Point(s, "drain") is { } drain:
                Pointer.Click(drain.X, drain.Y);
                WaitFor("the drain to open", st => Hand(st) != "click");
                break;
            default:
                // The hint hand is between steps; look again in a moment.
                WaitFrames(10);
                break;
        }
    }

    public static string Hand(JsonElement s) => s.TryGetProperty("hand", out var h) ? h.GetString() ?? "" : "";

    public void Dispose()
    {
        try { if (!_process.HasExited) _process.Kill(); }
        catch (InvalidOperationException) { }
        _process.WaitForExit(10_000);
        _process.Dispose();
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
