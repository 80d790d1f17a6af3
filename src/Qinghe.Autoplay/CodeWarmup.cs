using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Qinghe.Engine;

namespace Qinghe.Autoplay;

/// <summary>
/// Compiles the autoplayer's code on a worker. Each tool's gesture, and the record of a level's end,
/// is first run deep in a level, and compiling it then cost that frame 10-30 ms in the window; the
/// player plays the same either way.
/// </summary>
public static class CodeWarmup
{
    public static Task Start() => Task.Run(() =>
    {
        foreach (var type in typeof(Autoplayer).Assembly.GetTypes())
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var method in type.GetMethods(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null) continue;
                try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
                catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException) { }
            }
        }
        // The framework's code over value types is compiled when first called: what a level's end
        // and the patch gestures call, on throwaway values.
        LevelWatcher.Rehearse();
        var box = new RectF(0, 0, 40, 30);
        var points = Coverage.Rows(box, 4, 2, 0.5f);
        _ = Coverage.Columns(box, 4, 2, 0.5f);
        _ = Coverage.NearestFirst(Coverage.Thin(points, 3), Vector2.Zero);
        _ = Coverage.Union([box, new RectF(5, 5, 50, 10)]);
        _ = new[] { "patch", "other patch" }.OrderByDescending(p => (float)p.Length).ToList();
    });
}
