/*
 * Builds the small world that the prop tests run in: a host with the game installed and a main
 * camera 30 units in front of the scene. Tests add objects through Runtime, step Host, and read
 * the result by turning world points into pixels with ScreenOf and composing a frame with Picture.
 * Disposing the scene disposes the host.
 */
using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Game.Tests;

/// <summary>A headless game runtime with a main camera on the foot, for the props' tests and pictures.</summary>
internal sealed class PropScene : IDisposable
{
    public PropScene(float cameraSize = 17.7f, float x = 0, float y = 0)
    {
        Host = GameFixture.NewHost();
        QingheGame.Install(Host.Runtime);
        var obj = Runtime.CreateObject("Main Camera");
        obj.Tag = Camera.MainCameraTag;
        obj.Node.Position = new Vector3(x, y, -30);
        // The flat background lets tests recognise an empty pixel by comparing it with RoomMint.
        Camera = obj.AddBehaviour<Camera>(c => { c.OrthographicSize = cameraSize; c.BackgroundColor = GameScenes.RoomMint; });
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public Camera Camera { get; }

    public SceneObject Foot(string look = "Caucasian", FootEnum.FootOrientation face = FootEnum.FootOrientation.surface) =>
        Runtime.Resources.Instantiate(FootTemplates.PathOf(look, face))!;

    public Vector2 ScreenOf(Vector3 world)
    {
        var s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Steps a frame and composes the screen; written to QINGHE_RENDER_DUMP when set.</summary>
    public Texture2D Picture(string? dumpName = null)
    {
        // Composing reads the renderer's last frame, so a step must come first; taking a picture
        // therefore also advances the game by one frame.
        Host.Step();
        var screen = new CpuCompositor(Runtime).Compose(SceneRenderer.Of(Runtime).LastFrame);
        Dump(screen, dumpName);
        return screen;
    }

    public static void Dump(Texture2D picture, string? name)
    {
        if (name is not null && Environment.GetEnvironmentVariable("QINGHE_RENDER_DUMP") is { } dump)
            picture.SavePng(Path.Combine(dump, name + ".png"));
    }

    public void Dispose() => Host.Dispose();
}
