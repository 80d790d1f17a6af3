namespace Qinghe.Desktop;

/// <summary>Whether a window can be opened here, judged from the environment before trying.</summary>
public static class DisplayCheck
{
    public const string Advice =
        "Run it under a virtual display (xvfb-run -a dotnet run --project src/Qinghe.Desktop), " +
        "set SDL_VIDEODRIVER=offscreen, or play without a window with --headless.";

    /// <summary>False with the reason when there is plainly no display to open a window on.</summary>
    public static bool LooksAvailable(out string reason) => LooksAvailable(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD(), File.Exists, out reason);

    public static bool LooksAvailable(Func<string, string?> env, bool usesX11OrWayland, Func<string, bool> socketExists, out string reason)
    {
        reason = "";
        if (!string.IsNullOrEmpty(env("SDL_VIDEODRIVER"))) return true;
        if (!usesX11OrWayland) return true;
        if (!string.IsNullOrEmpty(env("WAYLAND_DISPLAY"))) return true;
        string? display = env("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = "No display is set (DISPLAY and WAYLAND_DISPLAY are empty).";
            return false;
        }
        // A local display ":N" or ":N.S" has its socket in /tmp/.X11-unix; remote ones are taken on trust.
        if (display.StartsWith(':'))
        {
            string number = display[1..].Split('.')[0];
            if (number.Length > 0 && number.All(char.IsAsciiDigit) && !socketExists($"/tmp/.X11-unix/X{number}"))
            {
                reason = $"The display {display} is set, but no X server is listening on it.";
                return false;
            }
        }
        return true;
    }
}
