using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game.Tests.Input;

/// <summary>A headless runtime with the engine systems and a main camera at the origin showing 10
/// units above and below, so one world unit is 96 screen pixels and the world origin is the screen's centre.</summary>
internal sealed class InputScene : IDisposable
{
    public const float PixelsPerUnit = 96f;

    public InputScene()
    {
        Host = GameSession.Start(new GameSessionOptions { Seed = 3, Assets = false, Install = SessionInstall.Engine });
        var cam = Runtime.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Node.Position = new Vector3(0, 0, -10);
        Camera = cam.AddBehaviour<Camera>(c => c.OrthographicSize = 10);
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public Camera Camera { get; }

    /// <summary>The screen point of a world point.</summary>
    public static Vector2 Screen(float x, float y) => new(540 + x * PixelsPerUnit, 960 + y * PixelsPerUnit);

    public SceneObject Tool(float x, float y, string name = "tool")
    {
        var obj = Runtime.CreateObject(name);
        obj.Node.Position = new Vector3(x, y, 0);
        return obj;
    }

    /// <summary>A screen canvas with one image that takes hits, centred on a screen point.</summary>
    public Image UiPanel(Vector2 screenCentre, Vector2 size)
    {
        var canvas = UIObjects.CreateCanvas(Runtime, "UI");
        return UIObjects.CreateImage(canvas.Node, "Panel").At(size, screenCentre - new Vector2(540, 960));
    }

    public void Dispose() => Host.Dispose();
}

internal static class VectorAssert
{
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
