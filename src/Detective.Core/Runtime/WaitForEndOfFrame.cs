namespace Detective.Runtime;

/// <summary>Resumes at the end of the current frame, after every component has updated.</summary>
public sealed class WaitForEndOfFrame : RoutineWait
{
    public static WaitForEndOfFrame Instance { get; } = new();
}
