using System.Collections;

namespace Detective.Runtime;

/// <summary>A running coroutine: a stack of enumerators and what its top one waits for.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();

    internal Routine(object owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    /// <summary>The object the routine was started on; stopping the owner stops the routine.</summary>
    public object Owner { get; }

    public bool IsRunning { get; internal set; } = true;

    internal double ResumeAt { get; set; } = double.NegativeInfinity;

    internal Func<bool>? Until { get; set; }

    /// <summary>The frame a one-frame wait began in; the routine resumes in a later one. -1 when not waiting a frame.</summary>
    internal long WaitingFrame { get; set; } = -1;

    internal Routine? AwaitedRoutine { get; set; }

    internal bool AtEndOfFrame { get; set; }
}
