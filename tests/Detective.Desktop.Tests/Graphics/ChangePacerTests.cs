/*
 * Checks that ChangePacer holds a change back until its interval has passed, then reports it due
 * until Drawn is called. The times passed in are plain values, so no test waits on a clock.
 */
using Detective.Desktop.Graphics;

namespace Detective.Desktop.Tests.Graphics;

public sealed class ChangePacerTests
{
    private static readonly TimeSpan Interval = TimeSpan.FromMilliseconds(16);

    [Fact]
    public void A_change_inside_the_interval_waits_and_is_due_once_it_has_passed()
    {
        var pacer = new ChangePacer(Interval);

        Assert.False(pacer.IsDue(true, TimeSpan.FromMilliseconds(2)));

        // Later frames bring no change of their own; the one held back is still there.
        Assert.False(pacer.IsDue(false, TimeSpan.FromMilliseconds(9)));
        Assert.True(pacer.IsDue(false, Interval));
        // Drawing uses up the held change, so even five seconds later nothing is due.
        pacer.Drawn();
        Assert.False(pacer.IsDue(false, TimeSpan.FromSeconds(5)));
    }

    [Fact]
    public void Frames_without_a_change_are_never_due()
    {
        var pacer = new ChangePacer(Interval);

        Assert.False(pacer.IsDue(false, TimeSpan.Zero));
        Assert.False(pacer.IsDue(false, TimeSpan.FromHours(1)));
        // The same moment with a change is due, so the missing change alone kept the line above
        // false.
        Assert.True(pacer.IsDue(true, TimeSpan.FromHours(1)));
    }
}
