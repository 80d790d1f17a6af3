using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>Takes the square before and after photos with its own camera and hands them over as PNG bytes.</summary>
public sealed partial class Screenshot : Behaviour
{
    /// <summary>Capture requests: a rectangle and what to do with the PNG bytes.</summary>
    public static Action<RectInt, Action<byte[]>>? CameraScreenshot { get => _cameraScreenshotSlot.Value; set => _cameraScreenshotSlot.Value = value; }
    private static readonly RuntimeSlot<Action<RectInt, Action<byte[]>>?> _cameraScreenshotSlot = new();

    /// <summary>The standard photo: the 512 x 512 square at the origin.</summary>
    public static readonly RectInt PhotoRect = new(0, 0, 512, 512);
}
