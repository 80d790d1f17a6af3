using Qinghe.Desktop;

namespace Qinghe.Desktop.Tests;

/// <summary>A test that opens a real window: skipped, with the reason, where no display exists.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DisplayCheck.LooksAvailable(out string reason))
            Skip = $"Window test skipped: {reason} Run under xvfb-run -a, or with SDL_VIDEODRIVER=offscreen.";
    }
}

/// <summary>A table of checks on a real window: skipped, with the reason, where no display exists.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!DisplayCheck.LooksAvailable(out string reason))
            Skip = $"Window test skipped: {reason} Run under xvfb-run -a, or with SDL_VIDEODRIVER=offscreen.";
    }
}

/// <summary>A test of behaviour that only X11 and Wayland systems have.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "Only Linux decides about displays from DISPLAY and WAYLAND_DISPLAY.";
    }
}
