using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Engine.Tests.Rendering;

/// <summary>A headless runtime with the renderer installed and helpers to put sprites and cameras in it.</summary>
internal sealed class RenderScene : IDisposable
{
    public RenderScene(IReadOnlyList<string>? assetRoots = null)
    {
        Host = new HeadlessHost(new RuntimeOptions { Seed = 7, LogToFile = false, AssetRoots = assetRoots ?? [] });
        Renderer = SceneRenderer.Install(Runtime);
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public SceneRenderer Renderer { get; }

    /// <summary>A camera at (x, y, -10) showing <paramref name="size"/> units above and below its centre.</summary>
    public Camera AddCamera(string name = "Main Camera", float size = 17.7f, float x = 0, float y = 0, Color? background = null)
    {
        var obj = Runtime.CreateObject(name);
        obj.Tag = Camera.MainCameraTag;
        obj.Node.Position = new Vector3(x, y, -10);
        return obj.AddBehaviour<Camera>(c =>
        {
            c.OrthographicSize = size;
            c.BackgroundColor = background ?? Color.Black;
        });
    }

    /// <summary>A texture of one colour.</summary>
    public static Texture2D Solid(Color32 color, int w = 8, int h = 8, string name = "solid")
    {
        var t = new Texture2D(w, h, name);
        t.Fill(color);
        t.Apply();
        return t;
    }

    /// <summary>A sprite renderer showing a solid square of <paramref name="units"/> world units.</summary>
    public SpriteRenderer AddSprite(string name, Color32 color, Vector2 at, float units = 2f, string layer = "Default", int order = 0, Node? parent = null)
    {
        var obj = Runtime.CreateObject(name, parent);
        obj.Node.Position = new Vector3(at, 0);
        var texture = Solid(color, 8, 8, name);
        return obj.AddBehaviour<SpriteRenderer>(r =>
        {
            r.Sprite = new Sprite(texture, pixelsPerUnit: 8f / units, name: name);
            r.SortingLayerName = layer;
            r.SortingOrder = order;
        });
    }

    /// <summary>Steps one frame and composites what it drew onto a screen texture.</summary>
    public Texture2D RenderScreen(int width = 1080, int height = 1920)
    {
        Runtime.Input.ScreenWidth = width;
        Runtime.Input.ScreenHeight = height;
        Host.Step();
        var screen = new Texture2D(width, height, "screen");
        new CpuCompositor(Runtime).Compose(Renderer.LastFrame, screen);
        return screen;
    }

    /// <summary>The textures of a pass's draw commands, in draw order.</summary>
    public static List<string> DrawOrder(RenderPass pass) => pass.Draws.Commands.Select(c => c.Texture?.Name ?? "(none)").ToList();

    public void Dispose() => Host.Dispose();
}

internal static class ColorAssert
{
    /// <summary>Each channel within <paramref name="tolerance"/> of the expected byte.</summary>
    public static void Near(Color32 expected, Color32 actual, int tolerance = 3)
    {
        bool ok = Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance
            && Math.Abs(expected.B - actual.B) <= tolerance && Math.Abs(expected.A - actual.A) <= tolerance;
        Assert.True(ok, $"expected about {expected}, got {actual}");
    }
}
