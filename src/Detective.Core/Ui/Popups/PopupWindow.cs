using System.Collections;
using Detective.Runtime;
using Detective.Ui;

namespace Detective.Ui.Popups;

/// <summary>
/// The window of a popup: grows in when opened, shrinks out when closed, and is destroyed a little
/// after its close, so a screen inside it still exists while the close hook runs.
/// </summary>
public sealed class PopupWindow : Component
{
    public PopupState State { get; private set; } = PopupState.Opening;

    /// <summary>The full-screen backdrop behind the window; removed on close.</summary>
    public Node? Background { get; internal set; }

    public float OpenSeconds { get; set; } = 0.2f;

    public float CloseSeconds { get; set; } = 0.15f;

    /// <summary>Seconds between the close and the window's destruction.</summary>
    public float DestroyDelay { get; set; } = 0.3f;

    /// <summary>Runs once the window is closed, before the popup service's close hook.</summary>
    public event Action<PopupWindow>? Closed;

    public bool IsOpenOrOpening => State is PopupState.Opening or PopupState.Open;

    /// <summary>The control Tab last moved to, if it is still in the window.</summary>
    public Node? FocusedControl { get; set; }

    /// <summary>The button Enter presses while no control has the keyboard, for a window without an Ok of its own.</summary>
    public Button? DefaultButton { get; set; }

    private List<Action>? _whenOpen;

    /// <summary>Runs <paramref name="action"/> once the window is open: at once when it is, never when it closes first.</summary>
    public void WhenOpen(Action action)
    {
        if (State == PopupState.Open)
        {
            action();
        }
        else if (State == PopupState.Opening)
        {
            (_whenOpen ??= []).Add(action);
        }
    }

    /// <summary>Closes the window: closing animation (from the open state), background removed, destruction scheduled, then the close hook.</summary>
    public void Close()
    {
        if (!IsOpenOrOpening || IsDestroyed)
        {
            return;
        }

        var wasOpen = State == PopupState.Open;
        State = PopupState.Closing;
        _whenOpen = null;
        StopAllRoutines();
        if (wasOpen)
        {
            StartRoutine(Animate(Node.Scale, 0f, CloseSeconds));
        }

        Background?.Destroy();
        Background = null;
        StartRoutine(DestroyAfterDelay());
        Closed?.Invoke(this);
        Scene.Popups.NotifyClosed(this);
    }

    protected internal override void OnDestroy()
    {
        // A window destroyed without a close must not leave its input-blocking backdrop behind.
        Background?.Destroy();
        Background = null;
    }

    internal void BeginOpening()
    {
        Node.Scale = 0f;
        State = PopupState.Opening;
        StartRoutine(OpenRoutine());
    }

    private IEnumerator OpenRoutine()
    {
        yield return Animate(0f, 1f, OpenSeconds);
        State = PopupState.Open;
        if (_whenOpen is { } waiting)
        {
            _whenOpen = null;
            foreach (var action in waiting)
            {
                action();
            }
        }
    }

    private IEnumerator DestroyAfterDelay()
    {
        yield return new WaitForSeconds(DestroyDelay);
        State = PopupState.Closed;
        Node.Destroy();
    }

    private IEnumerator Animate(float from, float to, float seconds)
    {
        var start = Scene.Loop.Clock.Time;
        while (true)
        {
            var t = seconds <= 0 ? 1 : (float)Math.Clamp((Scene.Loop.Clock.Time - start) / seconds, 0, 1);
            Node.Scale = from + ((to - from) * EaseOut(t));
            if (t >= 1)
            {
                yield break;
            }

            yield return null;
        }
    }

    private static float EaseOut(float t) => 1 - ((1 - t) * (1 - t));
}
