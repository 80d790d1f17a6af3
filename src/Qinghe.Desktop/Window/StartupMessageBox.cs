using System.Runtime.InteropServices;

namespace Qinghe.Desktop;

/// <summary>
/// A system message box for the one thing the window cannot say itself: that it will not open. Uses
/// the SDL that MonoGame ships; where SDL or a display is missing, the line on standard error is all.
/// </summary>
internal static class StartupMessageBox
{
    private const uint ErrorFlag = 0x10;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int ShowSimpleMessageBox(uint flags, [MarshalAs(UnmanagedType.LPUTF8Str)] string title, [MarshalAs(UnmanagedType.LPUTF8Str)] string message, IntPtr window);

    public static void Show(string title, string message)
    {
        foreach (string name in Candidates())
        {
            if (!NativeLibrary.TryLoad(name, out var library)) continue;
            if (NativeLibrary.TryGetExport(library, "SDL_ShowSimpleMessageBox", out var function))
                Marshal.GetDelegateForFunctionPointer<ShowSimpleMessageBox>(function)(ErrorFlag, title, message, IntPtr.Zero);
            return;
        }
    }

    private static IEnumerable<string> Candidates()
    {
        string arch = RuntimeInformation.OSArchitecture == Architecture.Arm64 ? "arm64" : "x64";
        if (OperatingSystem.IsWindows())
        {
            yield return Path.Combine(AppContext.BaseDirectory, "runtimes", "win-" + arch, "native", "SDL2.dll");
            yield return "SDL2.dll";
        }
        else if (OperatingSystem.IsMacOS())
        {
            yield return Path.Combine(AppContext.BaseDirectory, "runtimes", "osx", "native", "libSDL2-2.0.0.dylib");
            yield return "libSDL2-2.0.0.dylib";
        }
        else
        {
            yield return Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-" + arch, "native", "libSDL2-2.0.so.0");
            yield return "libSDL2-2.0.so.0";
        }
    }
}
