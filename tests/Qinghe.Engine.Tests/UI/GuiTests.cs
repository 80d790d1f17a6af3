using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Engine.Tests.UI;

public class GuiTests
{
    /// <summary>A developer panel: one button and one text field, in GUI coordinates (top-left, y down).</summary>
    private sealed class Panel : Behaviour, IGuiHandler
    {
        public static readonly RectF ButtonRect = new(50, 50, 150, 90);
        public static readonly RectF FieldRect = new(50, 200, 300, 60);
        public int Clicks;
        public string Field = "";
        public bool Hidden;

        public void OnGui()
        {
            if (Hidden) return;
            if (Gui.Button(ButtonRect, "测试")) Clicks++;
            Field = Gui.TextField(FieldRect, Field);
            Gui.Label(new RectF(400, 50, 300, 200), "屏幕宽高");
        }
    }

    private static (HeadlessHost Host, Panel Panel) Scene()
    {
        var host = new HeadlessHost(new RuntimeOptions { LogToFile = false }, r => UISystem.Install(r));
        var panel = host.Runtime.CreateObject("TestSDK").AddBehaviour<Panel>();
        host.Step();
        return (host, panel);
    }

    // GUI (x, y from the top) to the screen (y from the bottom) of the 1920-high virtual screen.
    private static Vector2 Screen(float x, float y) => new(x, 1920 - y);

    [Fact]
    public void A_button_reports_a_click_only_when_pressed_and_released_over_it()
    {
        var (host, panel) = Scene();
        using var _ = host;
        host.Tap(Screen(100, 95));
        Assert.Equal(1, panel.Clicks);

        host.Drag(Screen(100, 95), Screen(600, 95), frames: 3);   // pressed over, released outside
        host.Drag(Screen(600, 95), Screen(100, 95), frames: 3);   // pressed outside, released over
        Assert.Equal(1, panel.Clicks);

        // A press that ends while the panel is hidden does not click later.
        host.Press(Screen(100, 95));
        host.Step();
        panel.Hidden = true;
        host.Release();
        host.Step();
        panel.Hidden = false;
        host.Step(2);
        Assert.Equal(1, panel.Clicks);
    }

    [Fact]
    public void A_text_field_takes_typing_and_backspace_once_clicked()
    {
        var (host, panel) = Scene();
        using var _ = host;
        var input = host.Runtime.Input;
        input.AddTypedText("ignored");          // not focused yet
        host.Step();
        Assert.Equal("", panel.Field);

        host.Tap(Screen(100, 230));
        input.AddTypedText("80");
        host.Step();
        Assert.Equal("80", panel.Field);
        input.AddTypedText("0宽");
        host.Step();
        Assert.Equal("800宽", panel.Field);

        input.SetKey(Key.Backspace, true);
        host.Step();
        input.SetKey(Key.Backspace, false);
        host.Step();
        Assert.Equal("800", panel.Field);
        input.AddTypedText("\b");               // a host that passes Backspace as a character: one deletion, not two
        input.SetKey(Key.Backspace, true);
        host.Step();
        input.SetKey(Key.Backspace, false);
        Assert.Equal("80", panel.Field);

        // A click elsewhere ends the editing.
        host.Tap(Screen(900, 900));
        input.AddTypedText("9");
        host.Step();
        Assert.Equal("80", panel.Field);
    }

    [Fact]
    public void The_gui_is_a_last_pass_in_screen_pixels()
    {
        var (host, _) = Scene();
        using var __ = host;
        host.Step();
        var system = UISystem.Of(host.Runtime)!;
        var frame = new FrameDrawData();
        foreach (var source in system.OverlaySources.OrderBy(s => s.OverlayOrder)) source.AddPasses(frame);
        var gui = frame.Passes[^1];
        Assert.Equal("Gui", gui.Name);
        // The first box is the button: from (50, 1920 - 140) to (200, 1920 - 50).
        var v = gui.Draws.Vertices.ToArray().Take(4).ToArray();
        Assert.Equal(50f, v.Min(x => x.Position.X));
        Assert.Equal(200f, v.Max(x => x.Position.X));
        Assert.Equal(1780f, v.Min(x => x.Position.Y));
        Assert.Equal(1870f, v.Max(x => x.Position.Y));
    }

    [Fact]
    public void Gui_calls_without_a_running_ui_do_nothing()
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToFile = false });
        Assert.False(Gui.Button(new RectF(0, 0, 10, 10), "x"));
        Assert.Equal("abc", Gui.TextField(new RectF(0, 0, 10, 10), "abc"));
    }
}
