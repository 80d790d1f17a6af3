/*
 * Scales layout values to the screen's shape, finds and edits nodes of the scene tree, builds
 * rotations and writes text files. The layout values and the device class both rest on
 * AspectRatio, which reads the current runtime at each call. Without a running game, screen size
 * and date fall back to defaults and lookups give null. DefaultTextFolder is the only state kept
 * here.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>Screen classes by aspect ratio.</summary>
public enum IPhoneDeviceType { IPad = 0, IPhone = 1, IPhoneX = 2 }

/// <summary>Scene-tree and screen helpers.</summary>
public static class UFLumenTools
{
    /// <summary>Where <see cref="GenerateTextFile"/> writes when given no folder.</summary>
    public static string DefaultTextFolder { get; set; } = Path.Combine(Path.GetTempPath(), "qinghe-text");

    public static Vector3 ScreenToUIPosition(Vector3 screenPosition) => Vector3.Zero;

    /// <summary>
    /// Long side over short side, so portrait and landscape give the same ratio, at least 1.
    /// Without a running game it is 1920 / 1080, about 1.78.
    /// </summary>
    private static float AspectRatio()
    {
        var input = Runtime.Current?.Input;
        float w = input?.ScreenWidth ?? 1080, h = input?.ScreenHeight ?? 1920;
        return MathF.Max(w, h) / MathF.Min(w, h);
    }

    /// <summary>
    /// Linear in the aspect ratio: min at 1.2, max at 2.1, and not clamped, so other screens go
    /// beyond both. With min 0 and max 100, a 1080x1920 screen gives about 64.
    /// </summary>
    public static float GetScreenCorrectValue(float min, float max) => min + (max - min) * (AspectRatio() - 1.2f) / (2.1f - 1.2f);

    /// <summary>
    /// The same line through chosen end points; startAspect and endAspect must differ, as their
    /// difference is the divisor.
    /// </summary>
    public static float GetScreenCorrectValue(float min, float max, float startAspect, float endAspect) =>
        min + (max - min) * (AspectRatio() - startAspect) / (endAspect - startAspect);

    /// <summary>
    /// The lower bound of a class belongs to it: 4:3 (1.333) is IPad, 16:9 (1.78) IPhone, and
    /// exactly 2.1 already IPhoneX.
    /// </summary>
    public static IPhoneDeviceType GetDeviceType()
    {
        float r = AspectRatio();
        if (r < 1.34f) return IPhoneDeviceType.IPad;
        return r < 2.1f ? IPhoneDeviceType.IPhone : IPhoneDeviceType.IPhoneX;
    }

    public static SceneObject? FindHiddenSceneObject(string explicitPath, string hiddenPath) => FindHiddenNode(explicitPath, hiddenPath)?.SceneObject;

    /// <summary>The child at hiddenPath (inactive or not) of the active object explicitPath.</summary>
    public static Node? FindHiddenNode(string explicitPath, string hiddenPath) =>
        Runtime.Current?.FindObject(explicitPath)?.Node.Find(hiddenPath);

    /// <summary>
    /// The node takes its place from the new parent, at its origin and with unit scale; the local
    /// rotation is not reset here.
    /// </summary>
    public static void SetParent(Node currentTran, Node parentTran)
    {
        currentTran.SetParent(parentTran, keepWorldPose: false);
        currentTran.LocalPosition = Vector3.Zero;
        currentTran.LocalScale = Vector3.One;
    }

    public static void DestroyAllChildObject(Node? parent)
    {
        if (parent is null) { Runtime.Current?.Log.Error("节点不存在"); return; }
        // Iterates over a copy, because destroying a child may change the list being walked.
        foreach (var child in parent.Children.ToArray()) parent.SceneObject.Runtime.Destroy(child.SceneObject);
    }

    public static void SetChildObjectState(Node? parent, bool state)
    {
        if (parent is null) { Runtime.Current?.Log.Error("节点不存在"); return; }
        foreach (var child in parent.Children.ToArray()) child.SceneObject.SetActive(state);
    }

    /// <summary>The rotation of angle degrees about the axis as given (not normalised).</summary>
    public static Quaternion GetQuaternionByAxisAndAngle(Vector3 axis, float angle)
    {
        // A quaternion takes half the angle, in radians: 90 degrees about (0, 0, 1) gives (0, 0,
        // 0.707, 0.707). The axis must have length 1 for the result to be a unit quaternion.
        float h = angle * 0.5f * 0.017453292f;
        float s = MathF.Sin(h);
        return new Quaternion(axis.X * s, axis.Y * s, axis.Z * s, MathF.Cos(h));
    }

    /// <summary>A developer's tool: writes the text to a file and, when asked, has the system open it.</summary>
    public static void GenerateTextFile(string content, string fileSavePath, string fileName, bool autoOpen)
    {
        var runtime = Runtime.Current;
        runtime?.Log.Info(content);
        string folder = string.IsNullOrEmpty(fileSavePath) ? DefaultTextFolder : fileSavePath;
        string name = string.IsNullOrEmpty(fileName) ? "text.txt" : fileName;
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, name);
        File.WriteAllText(path, content, new UTF8Encoding(false));
        // With no runtime at all the pattern does not match, so the file is still opened; only a
        // headless game suppresses it.
        if (!autoOpen || runtime is { IsHeadless: true }) return;
        string opener = OperatingSystem.IsWindows() ? "notepad.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var start = new ProcessStartInfo(opener) { UseShellExecute = false };
            // Passed as a single argument, so a path with spaces needs no quoting.
            start.ArgumentList.Add(path);
            // Dispose releases only the handle; the opened program keeps running.
            Process.Start(start)?.Dispose();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            // A missing opener costs only a warning, since the file is already written. Errors
            // from writing it lie outside the try and reach the caller.
            runtime?.Log.Warning($"{path} could not be opened: {e.Message}");
        }
    }

    /// <summary>Makes the folder when no file of that name exists.</summary>
    public static void CheckPath(string filePath)
    {
        if (!File.Exists(filePath)) Directory.CreateDirectory(filePath);
    }

    public static string GetStreamingDataPath() => "jar:file://" + AppContext.BaseDirectory.TrimEnd('/', '\\') + "!/assets";

    /// <summary>Whether yesterday and today lie in the same week (weeks begin on Sunday): false only on Sundays.</summary>
    public static bool IsNextWeek()
    {
        var today = (Runtime.Current?.Clock.Now ?? Qinghe.Engine.Clock.SystemNow).Date;
        var yesterday = today.AddDays(-1);
        return WeekStart(today) == WeekStart(yesterday);
    }

    /// <summary>
    /// DayOfWeek counts from Sunday = 0, so a Wednesday goes back 3 days and a Sunday stays where
    /// it is.
    /// </summary>
    private static DateTime WeekStart(DateTime day) => day.AddDays(-(int)day.DayOfWeek);
}
