/*
 * Checks how PointerQueue spreads button events that arrive between two frames over the frames
 * that follow. Events go in through Add, and each NextFrame call takes at most one change, falling
 * back to the live mouse state once nothing waits.
 */
using Detective.Desktop.Platform;
using Microsoft.Xna.Framework;

namespace Detective.Desktop.Tests.Platform;

public sealed class PointerQueueTests
{
    private static readonly Point Here = new(10, 20);

    [Fact]
    public void Three_clicks_between_two_frames_reach_the_frames_one_change_at_a_time()
    {
        var queue = new PointerQueue();
        for (var i = 0; i < 3; i++)
        {
            queue.Add(0, true, Here);
            queue.Add(0, false, Here);
        }

        // Six events need six frames; the seventh finds the queue empty and shows the live button,
        // which is up.
        var frames = Enumerable.Range(0, 7).Select(_ => queue.NextFrame(Here, false, false, false, 0).IsLeftButtonDown).ToList();

        Assert.Equal([true, false, true, false, true, false, false], frames);
        Assert.Equal(0, queue.Waiting);
    }

    [Fact]
    public void A_quick_drag_moves_with_the_button_down_before_it_lets_go()
    {
        var queue = new PointerQueue();
        var end = new Point(200, 20);
        queue.Add(0, true, Here);
        queue.Add(0, false, end);

        // The release happened away from the press, so it takes two frames: a move with the button
        // still down, then the letting go.
        var frames = Enumerable.Range(0, 3).Select(_ => queue.NextFrame(end, false, false, false, 0)).Select(m => (m.Position, m.IsLeftButtonDown)).ToList();

        Assert.Equal([(Here, true), (end, true), (end, false)], frames);
    }

    [Fact]
    public void With_nothing_waiting_the_frame_is_the_live_mouse_and_other_buttons_are_ignored()
    {
        var queue = new PointerQueue();
        // Only button 0 is queued in these tests' other cases; this press of button 5 must not
        // show up as a left click.
        queue.Add(5, true, Here);

        var frame = queue.NextFrame(new Point(3, 4), false, false, true, 240);

        Assert.Equal((new Point(3, 4), false, true, 240f), (frame.Position, frame.IsLeftButtonDown, frame.IsRightButtonDown, frame.Wheel));
    }
}
