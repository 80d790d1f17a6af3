/*
 * Checks that mouse events arriving between two frames reach the game without a press or release
 * being lost, even if that takes several frames. Each test feeds Add with events, then calls Next
 * once per frame with the state the platform reports at that moment. Queued edges win over that
 * state; with nothing queued, the state decides.
 */
namespace Qinghe.Desktop.Tests;

public sealed class MouseEdgeQueueTests
{
    private static MouseEvent Move(int x, int y) => new(MouseEventKind.Motion, x, y);
    private static MouseEvent Down(int x, int y, MouseButtons b = MouseButtons.Left) => new(MouseEventKind.Down, x, y, b);
    private static MouseEvent Up(int x, int y, MouseButtons b = MouseButtons.Left) => new(MouseEventKind.Up, x, y, b);

    private static MouseFrame Up0(int x, int y) => new(x, y, MouseButtons.None);

    [Fact]
    public void A_click_inside_one_frame_is_a_press_in_one_frame_and_a_release_in_the_next()
    {
        var q = new MouseEdgeQueue();
        q.Add(Move(10, 10));
        q.Add(Down(12, 11));
        q.Add(Up(12, 11));
        // SDL's state already says released; the queue still owes the press.
        Assert.Equal(new MouseFrame(12, 11, MouseButtons.Left), q.Next(Up0(12, 11)));
        // The release was held back from the first frame, where it would have cancelled the press.
        Assert.Equal(new MouseFrame(12, 11, MouseButtons.None), q.Next(Up0(12, 11)));
        Assert.Equal(0, q.Pending);
    }

    [Fact]
    public void A_touch_begins_where_the_button_went_down_and_moves_on_the_next_frame()
    {
        var q = new MouseEdgeQueue();
        q.Add(Down(100, 200));
        q.Add(Move(110, 230));
        q.Add(Move(120, 260));
        var held = new MouseFrame(120, 260, MouseButtons.Left);
        // The frame stops at the press, at (100, 200), although the platform is already at (120,
        // 260). Taking the moves along would start the touch away from the point pressed.
        Assert.Equal(new MouseFrame(100, 200, MouseButtons.Left), q.Next(held));
        Assert.Equal(held, q.Next(held));
    }

    [Fact]
    public void A_drag_follows_every_motion_between_frames_to_the_last_one()
    {
        var q = new MouseEdgeQueue();
        q.Add(Down(5, 5));
        q.Next(new MouseFrame(5, 5, MouseButtons.Left));
        for (int i = 1; i <= 4; i++) q.Add(Move(5 + i * 10, 5));
        // The moves to x = 15, 25, 35 and 45 contain no edge, so one frame takes them all.
        Assert.Equal(new MouseFrame(45, 5, MouseButtons.Left), q.Next(new MouseFrame(45, 5, MouseButtons.Left)));
        q.Add(Up(-30, 5)); // released outside the window
        Assert.Equal(new MouseFrame(-30, 5, MouseButtons.None), q.Next(Up0(-30, 5)));
    }

    [Fact]
    public void Two_quick_clicks_in_one_frame_become_four_frames_of_edges()
    {
        var q = new MouseEdgeQueue();
        q.Add(Down(1, 1)); q.Add(Up(1, 1)); q.Add(Down(1, 1)); q.Add(Up(1, 1));
        // Four edges take four frames; the fifth call finds the queue empty and returns the
        // released state passed in.
        var seen = Enumerable.Range(0, 5).Select(_ => q.Next(Up0(1, 1)).Left).ToArray();
        Assert.Equal([true, false, true, false, false], seen);
    }

    [Fact]
    public void The_right_button_is_queued_beside_the_left_and_a_repeated_press_is_no_edge()
    {
        var q = new MouseEdgeQueue();
        q.Add(Down(3, 3, MouseButtons.Right));
        q.Add(Down(3, 3, MouseButtons.Right));
        q.Add(Down(3, 3));
        var both = new MouseFrame(3, 3, MouseButtons.Left | MouseButtons.Right);
        // The platform already reports both buttons, but Left is still queued and joins only in
        // the second frame. The repeated Right press takes no frame of its own.
        Assert.Equal(MouseButtons.Right, q.Next(both).Held);
        Assert.Equal(both.Held, q.Next(both).Held);
    }

    [Fact]
    public void With_nothing_queued_the_platforms_state_settles_a_release_the_events_never_told_of()
    {
        var q = new MouseEdgeQueue();
        q.Add(Down(50, 50));
        Assert.True(q.Next(new MouseFrame(50, 50, MouseButtons.Left)).Left);
        // The release went to another window; SDL's state knows the button is up.
        Assert.Equal(Up0(70, 80), q.Next(Up0(70, 80)));
    }
}
