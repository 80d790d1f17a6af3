using System.Runtime.InteropServices;

namespace Qinghe.Desktop;

/// <summary>
/// Settings of the C library's allocator, which Skia, SDL and OpenAL allocate from. With glibc's
/// defaults a freed raster of a few megabytes stays with the process (the large-block threshold
/// grows past it, and every thread gets its own arena), so a run kept nearly all the native memory
/// any level ever needed. Large blocks are mapped and unmapped on their own instead, and arenas are
/// few. Nothing happens where the library is not glibc.
/// </summary>
internal static class NativeHeap
{
    private const int M_MMAP_THRESHOLD = -3;
    private const int M_ARENA_MAX = -8;

    public static void Tune()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            mallopt(M_MMAP_THRESHOLD, 256 * 1024);
            mallopt(M_ARENA_MAX, 2);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int mallopt(int param, int value);
}
