/*
 * Checks the photo camera that supplies pictures of the foot as PNG bytes. Creating it and running
 * a frame fills the static hub Screenshot.CameraScreenshot; callers pass a rectangle and a
 * callback, and the bytes arrive some frames later. Destroying the camera empties the hub again.
 * The last test loads the real game scene to see that it sets up the camera and the emoji bubble.
 */
using System.Diagnostics;
using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Game.Tests;

public class ScreenshotCaptureTests
{
    /// <summary>Steps frames until the photo arrives; the PNG is encoded on a worker, so real time passes too.</summary>
    private static byte[]? AwaitPhoto(HeadlessHost host, Func<byte[]?> received)
    {
        // The limit is wall time, not frames, because the worker's speed does not follow the game
        // clock. On a timeout the result is null and the caller's assertion fails.
        var watch = Stopwatch.StartNew();
        while (received() is null && watch.Elapsed < TimeSpan.FromSeconds(30))
        {
            host.Step();
            Thread.Sleep(1);
        }
        return received();
    }

    [Theory]
    [InlineData("Mongoloid", FootEnum.FootOrientation.sole)]
    [InlineData("Caucasian", FootEnum.FootOrientation.surface)]
    public void The_hub_gives_a_512_square_png_of_the_whole_foot_without_the_ui(string look, FootEnum.FootOrientation face)
    {
        using var scene = new PropScene();
        var rt = scene.Runtime;
        var shot = Screenshot.CreateCamera(rt);
        scene.Foot(look, face);
        // A screen-wide UI panel that must not appear in the photo.
        var canvas = UIObjects.CreateCanvas(rt, "UIRoot");
        var panel = UIObjects.CreateImage(canvas.Node, "Panel");
        panel.Rect.SetStretch();
        panel.Color = Color.FromHex("#f28b82");
        // The hub is filled only once the camera has had a frame.
        scene.Host.Step();
        Assert.NotNull(Screenshot.CameraScreenshot);
        Assert.NotSame(shot.cropCamera, Camera.Main); // it never draws the screen

        byte[]? png = null;
        Screenshot.CameraScreenshot!(Screenshot.PhotoRect, bytes => png = bytes);
        Assert.NotNull(AwaitPhoto(scene.Host, () => png));

        var photo = Texture2D.FromPng(png);
        PropScene.Dump(photo, $"photo_before_{face}");
        Assert.Equal((512, 512), (photo.Width, photo.Height));
        var coral = Color.FromHex("#f28b82").ToColor32();
        // The panel's exact colour serves as a marker: a single matching pixel would mean the UI
        // got into the photo.
        Assert.DoesNotContain(photo.GetPixels32(), p => p == coral);
        Assert.NotEqual(GameScenes.RoomMint.ToColor32(), photo.GetPixel32(256, 256)); // the foot fills the middle
        Assert.Equal(GameScenes.RoomMint.ToColor32(), photo.GetPixel32(4, 4));     // the room shows round it
        Assert.True(shot.cropCamera!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_destroyed_photo_camera_leaves_the_hub_empty()
    {
        using var scene = new PropScene();
        var shot = Screenshot.CreateCamera(scene.Runtime);
        scene.Host.Step();
        Assert.NotNull(Screenshot.CameraScreenshot);
        scene.Runtime.Destroy(shot.SceneObject);
        // The hub is static, so a reference left behind would point other scenes at a dead camera.
        scene.Host.Step();
        Assert.Null(Screenshot.CameraScreenshot);
    }

    [Fact]
    public void The_game_scene_gets_the_photo_camera_and_the_emoji_bubble()
    {
        using var host = GameFixture.NewHost();
        QingheGame.Install(host.Runtime);
        // Levels and game data have to be in place before the scene loads.
        GameFixture.UseLevels(host.Runtime);
        GameData.LoadAtStartUp(host.Runtime);
        host.Runtime.Scenes.LoadNow(QingheGame.GameScene);
        host.Step(3);
        var camera = host.Runtime.FindObject(Screenshot.CameraObjectName)!.GetBehaviour<Camera>()!;
        Assert.False(camera.Draws(GameLayers.UI));
        // Disabled, the camera takes no part in normal drawing, and it skips the UI layer.
        Assert.False(camera.Enabled);
        Assert.NotNull(Screenshot.CameraScreenshot);
        Assert.Single(host.Runtime.FindBehaviours<EmojiScript>(includeInactive: true));
        Assert.NotNull(EmojiScript.instance);
    }
}
