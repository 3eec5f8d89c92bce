namespace Detective.Desktop.Graphics;

/// <summary>
/// Paces the drawing of widgets that change every frame (a fade, a slide): at most once a display refresh, since
/// drawing them more often shows nothing more, and each drawing costs a software renderer several plain frames.
/// A change held back is never lost; it is due once the interval has passed.
/// </summary>
public sealed class ChangePacer(TimeSpan interval)
{
    /// <summary>A 60 Hz display's refresh.</summary>
    public static readonly TimeSpan DisplayRefresh = TimeSpan.FromSeconds(1.0 / 60);

    private bool _pending;

    /// <summary>Notes this frame's change, if any; true when a change waits and <paramref name="sinceDrawn"/> has reached the interval.</summary>
    public bool IsDue(bool changed, TimeSpan sinceDrawn)
    {
        _pending |= changed;
        return _pending && sinceDrawn >= interval;
    }

    /// <summary>The widgets were drawn: every change so far is shown.</summary>
    public void Drawn() => _pending = false;
}
