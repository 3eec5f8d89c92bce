/*
 * Queues and shows timed notifications built from a table of kinds. Launch turns its arguments and
 * the current settings into a request, then either queues it for the single RunQueue routine or
 * starts Show for it directly. Show builds the node, fills its view, fades it in, waits, fades it
 * out and destroys it. The routines run on the scene's loop, so Launch returns without waiting for
 * the notification to finish.
 */
using System.Collections;
using Detective.Diagnostics;
using Detective.Runtime;
using Detective.Ui;

namespace Detective.Ui.Notifications;

/// <summary>
/// Short timed notifications from per-kind templates. With the queue on (the default) they show one
/// at a time, each for its duration between its in and out animations.
/// </summary>
public sealed class NotificationService
{
    private readonly Scene _scene;
    private readonly Queue<NotificationRequest> _queue = new();
    /// <summary>
    /// The routine draining the queue; it ends when the queue is empty, so a later launch starts
    /// another.
    /// </summary>
    private Routine? _runner;

    internal NotificationService(Scene scene)
    {
        _scene = scene;
    }

    /// <summary>The per-kind table, indexed by the kind's number.</summary>
    public List<NotificationKind> Kinds { get; } = [];

    public NotificationPosition Position { get; set; } = NotificationPosition.TopMiddle;

    public NotificationAnimation Animation { get; set; } = NotificationAnimation.SlideDown;

    public bool UseQueue { get; set; } = true;

    /// <summary>Seconds of each in and out animation.</summary>
    public float AnimationSeconds { get; set; } = 0.3f;

    /// <summary>The duration of the last launch.</summary>
    public float Duration { get; private set; }

    /// <summary>The notification on screen, if any.</summary>
    public NotificationView? Current { get; private set; }

    public int QueuedCount => _queue.Count;

    public void Launch(int kind, string title, string message, float duration)
    {
        // An unknown kind is logged and dropped before Duration or the queue changes.
        if (kind < 0 || kind >= Kinds.Count)
        {
            _scene.Services.Log.LogError($"Notification kind {kind} has no template (there are {Kinds.Count}).");
            return;
        }

        Duration = duration;
        var entry = Kinds[kind];
        // Animation and Position are captured here, so changing them later leaves queued requests
        // as they were; AnimationSeconds is read live while fading.
        var request = new NotificationRequest(entry.Template, _scene.NotificationLayer, Animation, Position, duration, title, message, entry);
        if (UseQueue)
        {
            _queue.Enqueue(request);
            // A running drain loop picks the new request up itself; a second one would show two
            // notifications at once.
            if (_runner is not { IsRunning: true })
            {
                _runner = _scene.Loop.Routines.Start(this, RunQueue());
            }
        }
        else
        {
            _scene.Loop.Routines.Start(this, Show(request));
        }
    }

    private IEnumerator RunQueue()
    {
        while (_queue.TryDequeue(out var request))
        {
            yield return Show(request);
        }
    }

    private IEnumerator Show(NotificationRequest request)
    {
        var node = _scene.Instantiate(request.Template, request.Canvas);
        // A view added here has no labels or icon, so the title and message then reach only the
        // transcript.
        var view = node.GetComponent<NotificationView>() ?? node.AddComponent<NotificationView>();
        view.Animation = request.Animation;
        view.Position = request.Position;
        if (view.Title is { } title)
        {
            title.Text = request.Title;
        }

        if (view.Message is { } message)
        {
            message.Text = request.Message;
        }

        if (view.Icon is { } icon)
        {
            icon.Picture = request.Kind.Icon;
            icon.Color = request.Kind.Color;
        }

        Current = view;
        _scene.Transcript.Write("notification", $"{request.Title} | {request.Message}");
        yield return Fade(view, 0f, 1f);
        yield return new WaitForSeconds(request.Duration);
        yield return Fade(view, 1f, 0f);
        node.Destroy();
        // With the queue off, notifications can overlap, and Current may already belong to a later
        // one that must stay.
        if (ReferenceEquals(Current, view))
        {
            Current = null;
        }
    }

    private IEnumerator Fade(NotificationView view, float from, float to)
    {
        var start = _scene.Loop.Clock.Time;
        while (true)
        {
            // Zero or negative seconds finish in the first step and avoid a division by zero.
            // Halfway through a fade out, t is 0.5 and Shown is 1 + (0 - 1) * 0.5 = 0.5.
            var t = AnimationSeconds <= 0 ? 1f : (float)Math.Clamp((_scene.Loop.Clock.Time - start) / AnimationSeconds, 0, 1);
            view.Shown = from + ((to - from) * t);
            if (t >= 1)
            {
                yield break;
            }

            yield return null;
        }
    }
}
