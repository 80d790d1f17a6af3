/*
 * Checks what UI canvases hand to the renderer: draw commands, vertices and laid-out text lines,
 * with no pixels read. Tests build a UIScene, add elements and call UIPass, which gives the screen
 * pass for the elements as they stand at that call, or null when there is nothing to draw.
 * Expected positions come from a 1080 x 1920 screen with y upwards, where an element's offset
 * counts from the centre at (540, 960). The tests with a camera also step the host and look at the
 * passes of the renderer's last frame.
 */
using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Engine.Tests.UI;

public class CanvasDrawTests
{
    private static Sprite MakeSprite(int w = 64, int h = 32) => new(new Texture2D(w, h, "card"));

    /// <summary>
    /// Commands share one vertex list, so a command's own vertices are the slice from its
    /// FirstVertex on.
    /// </summary>
    private static DrawVertex[] Verts(RenderPass pass, int command = 0)
    {
        var c = pass.Draws.Commands[command];
        return pass.Draws.Vertices.Slice(c.FirstVertex, c.VertexCount).ToArray();
    }

    [Fact]
    public void An_image_draws_its_sprite_over_its_screen_rectangle_with_its_tints()
    {
        using var ui = new UIScene();
        var sprite = MakeSprite();
        var image = ui.Box("Card", new Vector2(0, 0), new Vector2(200, 100));
        image.Sprite = sprite;
        image.Color = new Color(1, 0.5f, 1, 0.8f);
        image.TransitionTint = new Color(0.5f, 1, 1, 1);

        var pass = ui.UIPass()!;
        Assert.Equal(UISystem.ScreenProjection(1080, 1920), pass.ViewProjection);
        var cmd = Assert.Single(pass.Draws.Commands);
        Assert.Same(sprite.Texture, cmd.Texture);
        var v = Verts(pass);
        // A 200 x 100 box centred at (540, 960) reaches 100 to each side and 50 up and down. The
        // two tints multiply per channel: (1, 0.5, 1, 0.8) times (0.5, 1, 1, 1) gives (0.5, 0.5,
        // 1, 0.8).
        Assert.Equal((440f, 640f), (v.Min(x => x.Position.X), v.Max(x => x.Position.X)));
        Assert.Equal((910f, 1010f), (v.Min(x => x.Position.Y), v.Max(x => x.Position.Y)));
        Assert.All(v, x => Assert.Equal(new Color(0.5f, 0.5f, 1, 0.8f), x.Color));
        Assert.Equal(sprite.UV.Max, v.Select(x => x.UV).Aggregate(Vector2.Max));
    }

    [Fact]
    public void Siblings_draw_in_hierarchy_order_and_canvases_by_sort_order()
    {
        using var ui = new UIScene();
        var textures = Enumerable.Range(0, 4).Select(i => new Texture2D(4, 4, $"t{i}")).ToArray();
        var a = ui.Box("A", Vector2.Zero, new Vector2(10, 10)); a.Sprite = new Sprite(textures[0]);
        var b = ui.Box("B", Vector2.Zero, new Vector2(10, 10)); b.Sprite = new Sprite(textures[1]);
        var hidden = ui.Box("Hidden", Vector2.Zero, new Vector2(10, 10)); hidden.Sprite = new Sprite(textures[2]);
        hidden.SceneObject.SetActive(false);
        // The dialog canvas is created before the one behind it, so the expected order can't come
        // from creation order.
        var top = UIObjects.CreateCanvas(ui.Runtime, "Dialog", sortingOrder: 10);
        var behind = UIObjects.CreateCanvas(ui.Runtime, "Behind", sortingOrder: -1);
        ui.Box("D", Vector2.Zero, new Vector2(10, 10), top.Node).Sprite = new Sprite(textures[3]);
        // E gets no sprite, so its command has no texture and shows up as "plain" in the order
        // string.
        ui.Box("E", Vector2.Zero, new Vector2(10, 10), behind.Node);

        // Builds the pass anew at each call, so the second check sees the changed sibling order.
        // Canvas -1 gives "plain", the root canvas t0 and t1, canvas 10 gives t3; the inactive box
        // adds nothing.
        string Order() => string.Join(",", ui.UIPass()!.Draws.Commands.Select(c => c.Texture?.Name ?? "plain"));
        Assert.Equal("plain,t0,t1,t3", Order());
        b.Node.SetAsFirstSibling();
        Assert.Equal("plain,t1,t0,t3", Order());
    }

    [Fact]
    public void A_half_filled_bar_draws_the_left_half_on_screen()
    {
        using var ui = new UIScene();
        var bar = ui.Box("Bar", new Vector2(0, -300), new Vector2(400, 40));
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0.5f;
        var v = Verts(ui.UIPass()!);
        // The full bar would span 340 to 740; filling half of its 400 pixels from the left stops
        // at 540.
        Assert.Equal((340f, 540f), (v.Min(x => x.Position.X), v.Max(x => x.Position.X)));
        bar.FillAmount = 0;
        // An empty bar adds no command at all, and with nothing else on the canvas there is no
        // pass either.
        Assert.Null(ui.UIPass());
    }

    [Fact]
    public void A_vertical_gradient_colours_bottom_to_top_and_keeps_the_elements_alpha()
    {
        using var ui = new UIScene();
        var image = ui.Box("Sky", Vector2.Zero, new Vector2(100, 300));
        image.Color = Color.White.WithAlpha(0.5f);
        image.SceneObject.AddBehaviour<VerticalGradient>(g => { g.TopColor = new Color32(255, 0, 0, 255); g.BottomColor = new Color32(0, 0, 255, 255); });
        foreach (var v in Verts(ui.UIPass()!))
        {
            // The box is centred on y = 960 with its vertices on the upper and lower edges, so the
            // middle line tells which end colour a vertex takes. The gradient's opaque colours are
            // multiplied by the element's alpha of 0.5.
            var expected = v.Position.Y > 960 ? new Color(1, 0, 0, 0.5f) : new Color(0, 0, 1, 0.5f);
            Assert.Equal(expected, v.Color);
        }

        // A flat element has no height to spread over: no NaN, it takes the top colour.
        image.Rect.SizeDelta = new Vector2(100, 0);
        Assert.All(Verts(ui.UIPass()!), v => Assert.Equal(new Color(1, 0, 0, 0.5f), v.Color));
    }

    [LatinFontFact]
    public void A_label_hands_its_laid_out_lines_and_placement_to_the_host()
    {
        using var ui = new UIScene();
        var text = UIObjects.CreateText(ui.Root, "Coins", "LEVEL 3", 48);
        text.Rect.SetCentered(new Vector2(400, 100), new Vector2(0, 500));
        text.Alignment = TextAlign.Center;
        text.VerticalAlignment = TextVerticalAlign.Middle;
        text.Color = Color.FromHex("#23423c");

        var draw = Assert.Single(ui.UIPass()!.Draws.Commands).Text!;
        Assert.Equal(48f, draw.FontSize);
        Assert.Equal(text.Color, draw.Color);
        var line = Assert.Single(draw.Lines);
        Assert.Equal("LEVEL 3", line.Text);
        // Text space is the label's own space; its transform puts the centre at (540, 1460) on screen.
        var start = Vector2.Transform(line.BaselineStart, draw.Transform);
        // Centred text starts half its width left of 540. The label spans y = 1410 to 1510, and
        // for a line set in the middle the baseline falls in the lower half, hence the range up to
        // 1460.
        Assert.Equal(540 - line.Width / 2, start.X, 2);
        Assert.InRange(start.Y, 1410f, 1460f);
    }

    [LatinFontFact]
    public void A_counter_laid_out_again_as_it_runs_up_draws_each_new_value_and_its_new_width()
    {
        using var ui = new UIScene();
        var text = UIObjects.CreateText(ui.Root, "Percent", "9%", 48);
        text.Rect.SetCentered(new Vector2(400, 100), new Vector2(0, 500));
        text.Alignment = TextAlign.Center;
        float lastWidth = 0;
        // One text element runs through these values, so a layout kept from the value before would
        // show as old text or an old width. The values on either side of the empty string differ
        // in length, since "9%" and "7%" could well be equally wide.
        foreach (var shown in new[] { "9%", "10%", "100%", "", "7%" })
        {
            text.Content = shown;
            var pass = ui.UIPass();
            // Empty content may give no pass or a pass without commands; both count as drawing
            // nothing. The width is left alone here, so "7%" is compared with "100%".
            if (shown.Length == 0) { Assert.True(pass is null || pass.Draws.Commands.Count == 0); continue; }
            var line = Assert.Single(Assert.Single(pass!.Draws.Commands).Text!.Lines);
            Assert.Equal(shown, line.Text);
            Assert.NotEqual(lastWidth, line.Width);
            // Centred: the line starts half its width left of the middle.
            Assert.Equal(-line.Width / 2, line.BaselineStart.X, 2);
            lastWidth = line.Width;
        }
    }

    [Fact]
    public void A_canvas_in_front_of_a_camera_fills_its_view_and_is_hit_through_it()
    {
        using var ui = new UIScene();
        var cameraObj = ui.Runtime.CreateObject("Main Camera");
        cameraObj.Node.Position = new Vector3(3, 2, -10);
        // Half the view's height is 9.6 units, so 19.2 units cover 1920 pixels, or 0.01 unit per
        // pixel. The camera stands off the origin so that a canvas that ignored its position would
        // fail.
        var camera = cameraObj.AddBehaviour<Camera>(c => c.OrthographicSize = 9.6f);
        ui.Canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        ui.Canvas.WorldCamera = camera;
        ui.Canvas.PlaneDistance = 5;
        var panel = ui.Box("Panel", new Vector2(100, 0), new Vector2(200, 200));
        var rec = ui.Record(panel.SceneObject);

        // Not in the screen pass any more: the camera draws it, in world units (0.01 per pixel here).
        Assert.Null(ui.UIPass());
        IWorldDrawable drawable = ui.Canvas;
        Assert.True(drawable.IsVisible);
        Assert.Equal(SortingLayers.IndexOf("UI"), drawable.SortingLayerIndex);
        var list = new DrawList();
        drawable.Draw(list);
        var v = list.Vertices.ToArray();
        // The panel spans 0 to 200 pixels right of the centre, which is 0 to 2 units from the
        // camera's x of 3. Its plane lies 5 in front of z = -10, so z is -5.
        Assert.Equal(3 + 0f, v.Min(x => x.Position.X), 3);
        Assert.Equal(3 + 2f, v.Max(x => x.Position.X), 3);
        Assert.All(v, x => Assert.Equal(-5f, x.Position.Z, 3));

        // The tap at (690, 1010) falls within the panel's 540 to 740 by 860 to 1060 pixels on
        // screen, and has to find it through the camera.
        ui.Host.Tap(new Vector2(540 + 150, 960 + 50));
        Assert.Contains("click", rec.Events);
        Assert.True(panel.Rect.ScreenPointToWorld(new Vector2(640, 960), out var world));
        // Pixel 640 is 100 right of the centre, so 1 unit from the camera's x: 3 + 1 = 4. Rounding
        // to three places takes out float error before the exact comparison.
        Assert.Equal(new Vector3(4, 2, -5), new Vector3(MathF.Round(world.X, 3), MathF.Round(world.Y, 3), MathF.Round(world.Z, 3)));

        // The renderer's camera pass holds the panel; the screen passes do not.
        ui.Host.Step();
        var frame = SceneRenderer.Of(ui.Runtime).LastFrame;
        // Four vertices are the panel's one quad, so nothing else is drawn in the camera's pass
        // and the panel is not drawn twice.
        Assert.Equal(4, frame.Passes.Single(p => p.Name == "Main Camera").Draws.Vertices.Length);
        Assert.DoesNotContain(frame.Passes, p => p.Name == "UI");
    }

    [Fact]
    public void The_renderer_draws_the_screen_canvases_after_the_cameras()
    {
        using var ui = new UIScene();
        ui.Runtime.CreateObject("Main Camera").AddBehaviour<Camera>();
        ui.Box("Panel", Vector2.Zero, new Vector2(100, 100));
        ui.Host.Step();
        var names = SceneRenderer.Of(ui.Runtime).LastFrame.Passes.Select(p => p.Name).ToList();
        // Comparing the whole list fixes the order and also rules out extra passes; the camera
        // keeps its pass though the scene gives it no sprite to draw.
        Assert.Equal(["Main Camera", "UI"], names);
    }
}
