using System.Runtime.InteropServices;
using Qinghe.Engine;

namespace Qinghe.Desktop;

/// <summary>The monitors' usable areas, from SDL (the library MonoGame runs on).</summary>
internal static class Monitors
{
    [StructLayout(LayoutKind.Sequential)]
    private struct SdlRect { public int X, Y, W, H; }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetNumVideoDisplays();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetDisplayBounds(int index, out SdlRect rect);

    /// <summary>Every monitor's usable area (its full bounds where SDL cannot say); empty when SDL is not at hand.</summary>
    public static IReadOnlyList<ScreenArea> All(Log log)
    {
        if (SdlLibrary.Load(out var failure) is not { } sdl)
        {
            log.Warning($"The monitors cannot be listed ({failure}); the window opens where it was.");
            return [];
        }
        var count = SdlLibrary.Function<GetNumVideoDisplays>(sdl, "SDL_GetNumVideoDisplays");
        var usable = SdlLibrary.Function<GetDisplayBounds>(sdl, "SDL_GetDisplayUsableBounds")
                     ?? SdlLibrary.Function<GetDisplayBounds>(sdl, "SDL_GetDisplayBounds");
        if (count is null || usable is null) return [];
        var list = new List<ScreenArea>();
        int n = count();
        for (int i = 0; i < n; i++)
            if (usable(i, out var r) == 0 && r.W > 0 && r.H > 0) list.Add(new ScreenArea(r.X, r.Y, r.W, r.H));
        return list;
    }
}
