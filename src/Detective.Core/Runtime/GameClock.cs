namespace Detective.Runtime;

/// <summary>
/// Game time, advanced only by the frame loop. Hosts choose the step: the window passes the real
/// frame time, tests and the headless runner pass whatever they like, so a 90-second countdown
/// costs no wall time.
/// </summary>
public sealed class GameClock
{
    /// <summary>Seconds of game time since the loop started; double so long sessions do not drift.</summary>
    public double Time { get; private set; }

    /// <summary>Seconds the current frame advanced.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Frames ticked so far.</summary>
    public long Frame { get; private set; }

    internal void Advance(float deltaSeconds)
    {
        if (deltaSeconds < 0 || float.IsNaN(deltaSeconds))
        {
            throw new ArgumentOutOfRangeException(nameof(deltaSeconds), deltaSeconds, "A frame cannot move time backwards.");
        }

        DeltaTime = deltaSeconds;
        Time += deltaSeconds;
        Frame++;
    }
}
