/*
 * Drives a Label through string assignments and SetText calls, checking after every step how far
 * TextVersion moved, whether the text sits in the buffer, and that Text and TextSpan agree. The
 * steps share one label, so an expected count depends on the step before it. A second test keeps a
 * string while the buffer is overwritten.
 */
using Detective.Ui;

namespace Detective.Tests.Ui;

/// <summary>A label's text given as characters reads as the same text given as a string, and tells its changes by version.</summary>
public sealed class LabelTextTests
{
    [Fact]
    public void The_version_moves_when_the_text_or_its_keeping_changes_and_not_for_the_same_text_again()
    {
        var label = new Label("Fuel", "Fuel: 10 lbs");
        // Moves counts from the row before: assigning the constructor's own text gives 0, the same
        // characters through SetText give 1 because the text is now held in the buffer, and
        // repeating that gives 0. Reordering rows changes the expected values.
        var steps = new (Action Change, string Text, bool InBuffer, int Moves)[]
        {
            (() => label.Text = "Fuel: 10 lbs", "Fuel: 10 lbs", false, 0),
            (() => label.SetText("Fuel: 10 lbs"), "Fuel: 10 lbs", true, 1),
            (() => label.SetText("Fuel: 10 lbs"), "Fuel: 10 lbs", true, 0),
            (() => label.SetText("Fuel: 9 lbs"), "Fuel: 9 lbs", true, 1),
            (() => label.SetText("Fuel: a reading much longer than the label's first buffer"), "Fuel: a reading much longer than the label's first buffer", true, 1),
            (() => label.SetText(""), "", true, 1),
            (() => label.Text = "", "", false, 1),
            (() => label.Text = null!, "", false, 0),
        };

        foreach (var (change, text, inBuffer, moves) in steps)
        {
            var version = label.TextVersion;
            change();
            Assert.Equal((text, text, inBuffer, moves), (label.Text, label.TextSpan.ToString(), label.TextInBuffer, label.TextVersion - version));
        }
    }

    [Fact]
    public void A_string_read_before_the_buffer_changes_keeps_its_text()
    {
        var label = new Label("Timer");
        label.SetText("1:00");
        var shown = label.Text;
        label.SetText("0:59");

        Assert.Equal("1:00", shown);
        Assert.Equal("0:59", label.Text);

        // A part of its own text, read from the buffer it is copied into.
        label.SetText(label.TextSpan[2..]);
        // Skipping two characters of "0:59" leaves "59".
        Assert.Equal("59", label.Text);
        Assert.Equal("59", label.PlainText);
    }
}
