using System.Reflection;
using System.Runtime.InteropServices;

namespace Qinghe.Desktop;

/// <summary>
/// The SDL2 library MonoGame has already loaded, found the way MonoGame finds it (its runtimes folder,
/// the app folder, a macOS bundle's Frameworks, then the system), so both talk to the same copy and
/// see the same window and mouse.
/// </summary>
internal static class SdlLibrary
{
    public static string FileName =>
        OperatingSystem.IsWindows() ? "SDL2.dll"
        : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib"
        : "libSDL2-2.0.so.0";

    private static string RuntimeFolder =>
        OperatingSystem.IsWindows() ? (RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "win-arm64" : "win-x64")
        : OperatingSystem.IsMacOS() ? "osx"
        : RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "linux-arm64" : "linux-x64";

    /// <summary>The library's handle, or null with the reason.</summary>
    public static IntPtr? Load(out string? failure)
    {
        string name = FileName;
        string app = AppContext.BaseDirectory;
        string[] candidates =
        [
            Path.Combine(app, "runtimes", RuntimeFolder, "native", name),
            Path.Combine(app, name),
            Path.Combine(app, "..", "Frameworks", name),
        ];
        foreach (var path in candidates)
            if (File.Exists(path) && NativeLibrary.TryLoad(path, out var handle))
            {
                failure = null;
                return handle;
            }
        if (NativeLibrary.TryLoad(name, Assembly.GetExecutingAssembly(), DllImportSearchPath.SafeDirectories | DllImportSearchPath.ApplicationDirectory, out var found))
        {
            failure = null;
            return found;
        }
        failure = $"{name} was not found beside the game or on the system";
        return null;
    }

    /// <summary>A function of the library as a delegate, or null when this SDL lacks it.</summary>
    public static T? Function<T>(IntPtr library, string name) where T : Delegate =>
        NativeLibrary.TryGetExport(library, name, out var address) ? Marshal.GetDelegateForFunctionPointer<T>(address) : null;
}
