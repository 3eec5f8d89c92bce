namespace Detective.Runtime;

/// <summary>Resumes once the given seconds of game time have passed.</summary>
public sealed class WaitForSeconds(double seconds) : RoutineWait
{
    public double Seconds { get; } = seconds;
}
