using System.Reflection;
using System.Runtime.CompilerServices;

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
        // What a level's end calls in the framework, over the game's own value types.
        LevelWatcher.Rehearse();
    });
}
