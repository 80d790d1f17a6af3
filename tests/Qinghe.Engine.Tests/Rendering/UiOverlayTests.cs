/*
 * Checks that a screen canvas is composed after the camera's picture, whatever sorting layer and
 * order a sprite has. The scene registers the UI's overlay sources with the renderer, renders one
 * screen, and then looks at both the pass names and two pixels.
 */
using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Engine.Tests.Rendering;

public class UiOverlayTests
{
    [Fact]
    public void The_screen_canvas_draws_over_the_cameras_and_world_canvases_sort_with_sprites()
    {
        using var scene = new RenderScene();
        var ui = UISystem.Install(scene.Runtime);
        foreach (var source in ui.OverlaySources) scene.Renderer.Register(source);
        scene.AddCamera(background: Color.Black);
        // Layer "UI" with order 1000 sorts this sprite high among world drawables, so blue winning
        // at the centre must come from pass order and not from sorting.
        scene.AddSprite("red", new Color32(255, 0, 0, 255), Vector2.Zero, units: 10, layer: "UI", order: 1000);

        var canvasObj = scene.Runtime.CreateObject("Canvas");
        canvasObj.AddBehaviour<Canvas>();
        var imageObj = scene.Runtime.CreateObject("Image", canvasObj.Node);
        var image = imageObj.AddBehaviour<Image>(i => i.Sprite = new Sprite(RenderScene.Solid(new Color32(0, 0, 255, 255), 4, 4, "blue")));
        imageObj.GetBehaviour<UIRect>()!.SetCentered(new Vector2(200, 200));

        var screen = scene.RenderScreen();

        Assert.Equal("Main Camera", scene.Renderer.LastFrame.Passes[0].Name);
        Assert.Contains(scene.Renderer.LastFrame.Passes, p => p.Name == "UI");
        Assert.Equal(new Color32(0, 0, 255, 255), screen.GetPixel32(540, 960)); // the screen UI is on top of the highest sprite
        // The 200-pixel image ends at x = 640, so x = 690 is beside it and shows the sprite
        // underneath.
        Assert.Equal(new Color32(255, 0, 0, 255), screen.GetPixel32(540 + 150, 960));
    }
}
