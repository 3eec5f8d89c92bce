/*
 * Launches notifications into a test scene and follows them through the notification layer, the
 * recorded lines and game time. With the queue on, a second launch waits until the first view has
 * faded out and been destroyed; with it off, both are shown together. The constructor registers a
 * small template as kind 0, and the timing checks derive from the service's own animation length.
 * Time passes through Tick and TickUntil alone, in steps of Step seconds.
 */
using Detective.Tests.Runtime;
using Detective.Ui;
using Detective.Ui.Notifications;

namespace Detective.Tests.Ui.Notifications;

public sealed class NotificationServiceTests : IDisposable
{
    /// <summary>
    /// Sets the precision of the timing checks: they allow five steps, 5 × 0.02 = 0.1 seconds,
    /// beyond the computed on-screen time.
    /// </summary>
    private const float Step = 0.02f;
    private const float Duration = 1f;

    private readonly TestScene _t = new();

    public NotificationServiceTests()
    {
        Notifications.Kinds.Add(new NotificationKind { Template = Toast, Color = Rgba.Black, Icon = "icons/info.png" });
    }

    public void Dispose() => _t.Dispose();

    private NotificationService Notifications => _t.Scene.Notifications;

    private IReadOnlyList<Node> Shown => _t.Scene.NotificationLayer.Children;

    // In, held, out.
    private double OnScreenSeconds => Notifications.AnimationSeconds + Duration + Notifications.AnimationSeconds;

    [Fact]
    public void The_games_notifications_show_the_colour_of_their_authored_text()
    {
        Detective.Flow.NotificationTemplates.Install(Notifications);

        Notifications.Launch(0, "Clue", "The <#B71C00>knife", Duration);

        var message = Assert.Single(Shown).GetComponent<NotificationView>()!.Message!;
        // The colour tag must be read as markup: "The <#B71C00>knife" becomes "The knife". A
        // message label that took the tag literally would keep it in PlainText.
        Assert.Equal("The knife", message.PlainText);
    }

    [Fact]
    public void Two_notifications_launched_in_one_frame_are_shown_one_after_the_other()
    {
        Notifications.Launch(0, "Clue", "A torn ticket", Duration);
        Notifications.Launch(0, "Suspect", "The butler", Duration);

        // Checked before any tick: the first launch is shown and recorded at once, while the
        // second waits in the queue and has no line yet.
        Assert.Equal([("notification", "Clue | A torn ticket")], _t.Lines);
        var first = Assert.Single(Shown);
        Assert.Equal("Clue", first.GetComponent<NotificationView>()!.Title!.Text);
        Assert.Equal(1, Notifications.QueuedCount);

        var mostAtOnce = 0;
        Assert.True(_t.Loop.TickUntil(
            () =>
            {
                // Sampled inside the condition, so an overlap in some frame on the way is caught,
                // which a look at the end would miss.
                mostAtOnce = Math.Max(mostAtOnce, Shown.Count);
                return _t.Lines.Count == 2;
            },
            10,
            Step));

        Assert.Equal(1, mostAtOnce);
        // The small allowance below absorbs rounding in the summed steps; the five steps above
        // cover frames spent on handing over to the next notification.
        Assert.InRange(_t.Time, OnScreenSeconds - 1e-6, OnScreenSeconds + (5 * Step));
        Assert.Equal(("notification", "Suspect | The butler"), _t.Lines[1]);
        Assert.True(first.IsDestroyed);
        var second = Assert.Single(Shown).GetComponent<NotificationView>()!;
        Assert.Equal(("Suspect", "The butler"), (second.Title!.Text, second.Message!.Text));
        Assert.Same(second, Notifications.Current);

        Assert.True(_t.Loop.TickUntil(() => Shown.Count == 0, 10, Step));
        Assert.Null(Notifications.Current);

        // The queue has drained; a later one shows at once.
        Notifications.Launch(0, "Late", "news", Duration);
        Assert.Equal(("notification", "Late | news"), _t.Lines[^1]);
        Assert.Single(Shown);
    }

    [Fact]
    public void A_shown_notification_fades_in_holds_and_fades_out_on_game_time()
    {
        Notifications.Launch(0, "Clue", "A torn ticket", Duration);
        var view = Assert.Single(Shown).GetComponent<NotificationView>()!;

        Assert.Equal(0f, view.Shown);
        Assert.Equal("icons/info.png", view.Icon!.Picture);
        Assert.Equal(Rgba.Black, view.Icon.Color);
        Assert.Equal(Notifications.Animation, view.Animation);

        _t.Tick(Step, 5);
        // Five ticks make 0.1 seconds, which must fall partway through the fade-in.
        Assert.InRange(view.Shown, 0.2f, 0.5f);

        _t.Tick(Step, 20);
        // After 25 ticks, 0.5 seconds, the fade-in is over and the one-second hold is still
        // running, so the value is exactly 1.
        Assert.Equal(1f, view.Shown);

        _t.Loop.TickUntil(() => view.Node.IsDestroyed, 10, Step);
        Assert.InRange(_t.Time, OnScreenSeconds - 1e-6, OnScreenSeconds + (5 * Step));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public void A_kind_without_a_template_logs_an_error_and_shows_nothing(int kind)
    {
        Notifications.Launch(kind, "Ghost", "nobody", Duration);
        _t.Tick(Step, 5);

        Assert.Contains($"kind {kind}", Assert.Single(_t.Errors));
        Assert.Empty(_t.Lines);
        Assert.Empty(Shown);
        // No routine may be left running for a notification that was never shown.
        Assert.Equal(0, _t.Loop.Routines.Count);
    }

    [Fact]
    public void Without_the_queue_notifications_launched_together_show_together()
    {
        Notifications.UseQueue = false;

        Notifications.Launch(0, "Clue", "A torn ticket", Duration);
        Notifications.Launch(0, "Suspect", "The butler", Duration);

        Assert.Equal(2, _t.Lines.Count);
        Assert.Equal(2, Shown.Count);

        Assert.True(_t.Loop.TickUntil(() => Shown.Count == 0, 10, Step));
        // Shown side by side, two notifications take the time of one; had they queued, this would
        // be about double.
        Assert.InRange(_t.Time, OnScreenSeconds - 1e-6, OnScreenSeconds + (5 * Step));
    }

    /// <summary>
    /// Fills the view's Title, Message and Icon, through which the tests read back what a launch
    /// put on screen.
    /// </summary>
    private static Node Toast()
    {
        var root = new Node("toast");
        var view = root.Attach(new NotificationView());
        view.Title = root.Add(new Label("title"));
        view.Message = root.Add(new Label("message"));
        view.Icon = root.Add(new Image("icon"));
        return root;
    }
}
