/*
 * Feeds a PointerTracker series of mouse samples in window pixels and checks the touch it reports
 * in the picture's 1080 x 1920 space, where y grows upwards. The tracker remembers earlier
 * samples, so the order of calls within a test is the scenario. xUnit builds the class anew for
 * each test, so no press leaks from one to the next.
 */
using System.Numerics;

namespace Qinghe.Desktop.Tests;

public sealed class PointerTrackerTests
{
    // An 800 x 960 window: the picture spans x 130..669 at half scale.
    private static readonly Letterbox Box = new(800, 960, 1080, 1920);

    private readonly PointerTracker _tracker = new();

    private PointerSample Mouse(int x, int y, bool down, bool focused = true) => _tracker.Update(x, y, down, focused, Box);

    [Fact]
    public void A_press_on_the_picture_holds_the_touch_until_release()
    {
        Assert.False(Mouse(400, 480, false).Held);
        var began = Mouse(400, 480, true);
        Assert.True(began.Held);
        // The pixel's centre is mapped: x = (400.5 - 130) * 2 = 541 and y = 1920 - 480.5 * 2 =
        // 959.
        Assert.Equal(new Vector2(541, 959), began.Position);
        Assert.True(Mouse(420, 470, true).Held);
        var ended = Mouse(430, 460, false);
        Assert.False(ended.Held);
        Assert.Equal(new Vector2(601, 999), ended.Position);
    }

    [Theory]
    [InlineData(60, 480)]   // left bar
    [InlineData(700, 480)]  // right bar
    [InlineData(-50, 480)]  // outside the window
    public void A_press_that_starts_off_the_picture_is_ignored_even_when_dragged_onto_it(int x, int y)
    {
        Assert.False(Mouse(x, y, true).Held);
        Assert.False(Mouse(400, 480, true).Held);
        // A sample with the button up ends the ignored press; only then can a new one hold.
        Assert.False(Mouse(400, 480, false).Held);
        Assert.True(Mouse(400, 480, true).Held);
    }

    [Fact]
    public void A_touch_dragged_off_the_picture_follows_clamped_to_its_edge()
    {
        Mouse(400, 480, true);
        var outside = Mouse(900, -40, true);
        Assert.True(outside.Held);
        // With y flipped, a pointer above the window clamps to 1920 and one below it to 0.
        Assert.Equal(new Vector2(1080, 1920), outside.Position);
        var left = Mouse(10, 2000, true);
        Assert.Equal(Vector2.Zero, left.Position);
    }

    [Fact]
    public void Losing_focus_cancels_the_touch_and_a_button_still_held_after_focus_returns_is_ignored()
    {
        Mouse(400, 480, true);
        var lost = Mouse(400, 480, true, focused: false);
        Assert.True(lost.Cancel);
        Assert.False(lost.Held);
        // The cancel is reported once, on the sample that loses focus, and not repeated while
        // unfocused.
        Assert.False(Mouse(400, 480, true, focused: false).Cancel);
        Assert.False(Mouse(400, 480, true).Held);
        Assert.False(Mouse(400, 480, false).Held);
        Assert.True(Mouse(400, 480, true).Held);
    }

    [Fact]
    public void Presses_while_unfocused_never_start_a_touch_nor_does_the_click_that_brings_focus_back()
    {
        Assert.False(Mouse(400, 480, true, focused: false).Held);
        Assert.False(Mouse(400, 480, false, focused: false).Held);
        Assert.False(Mouse(400, 480, true).Held);
        Assert.False(Mouse(400, 480, false).Held);
        Assert.True(Mouse(400, 480, true).Held);
    }
}
