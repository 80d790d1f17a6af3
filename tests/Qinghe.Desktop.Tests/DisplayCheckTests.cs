/*
 * Checks that a missing display is noticed and reported. The theory asks LooksAvailable with a
 * made-up environment and socket answer; the Linux test clears the real display variables and runs
 * Program.Main, reading its message from a redirected Console.Error.
 */
namespace Qinghe.Desktop.Tests;

public sealed class DisplayCheckTests
{
    [Theory]
    [InlineData(null, null, null, false, true)]          // no display at all
    [InlineData(":99", null, null, true, false)]          // Xvfb listening
    [InlineData(":99", null, null, false, true)]          // stale DISPLAY, no server
    [InlineData(":1.0", null, null, true, false)]
    [InlineData("otherhost:0", null, null, false, false)] // remote: taken on trust
    [InlineData(null, "wayland-0", null, false, false)]
    [InlineData(null, null, "offscreen", false, false)]   // SDL renders without any display server
    public void Plainly_missing_displays_are_caught_before_trying(string? display, string? wayland, string? sdl, bool socket, bool refused)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland, ["SDL_VIDEODRIVER"] = sdl };
        // Both lookups are passed in, so no row depends on the machine running it: variables come
        // from the dictionary, and the socket probe gives the row's answer whatever it is asked.
        bool ok = DisplayCheck.LooksAvailable(k => env.GetValueOrDefault(k), usesX11OrWayland: true, _ => socket, out string reason);
        Assert.Equal(refused, !ok);
        // A reason must be given exactly when the display is refused.
        Assert.Equal(refused, reason.Length > 0);
    }

    [LinuxFact]
    public void Without_a_display_the_window_exits_with_1_and_says_what_to_do()
    {
        // ToDictionary copies the values before they are cleared. Variables and Console.Error
        // belong to the whole process, so the finally block must restore them even when an
        // assertion fails, or later tests would run without a display.
        var saved = new[] { "DISPLAY", "WAYLAND_DISPLAY", "SDL_VIDEODRIVER" }.ToDictionary(k => k, Environment.GetEnvironmentVariable);
        var oldError = Console.Error;
        var captured = new StringWriter();
        try
        {
            foreach (var k in saved.Keys) Environment.SetEnvironmentVariable(k, null);
            Console.SetError(captured);
            int code = Program.Main(["--data-dir", Directory.CreateTempSubdirectory("qinghe-nodisplay-").FullName]);
            Assert.Equal(1, code);
        }
        finally
        {
            Console.SetError(oldError);
            foreach (var (k, v) in saved) Environment.SetEnvironmentVariable(k, v);
        }
        string text = captured.ToString();
        Assert.Contains("No display is set", text);
        Assert.Contains("xvfb-run", text);
    }
}
