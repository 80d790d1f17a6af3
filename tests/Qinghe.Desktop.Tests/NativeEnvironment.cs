using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Qinghe.Desktop.Tests;

/// <summary>
/// Gives OpenAL its silent "null" device for every test in this process, so the sound code runs the
/// same on a laptop and on a CI machine without a sound card. OpenAL reads its drivers from the
/// process environment, which .NET's own environment calls do not change on Unix, hence libc.
/// </summary>
internal static class NativeEnvironment
{
    public const string SilentDrivers = "null";

#pragma warning disable CA2255 // the variable must be set before any test loads OpenAL
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void UseSilentSoundDevice()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSOFT_DRIVERS"))) return;
        setenv("ALSOFT_DRIVERS", SilentDrivers, 1);
        Environment.SetEnvironmentVariable("ALSOFT_DRIVERS", SilentDrivers);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);
}
