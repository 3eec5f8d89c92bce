namespace Detective.Runtime;

/// <summary>
/// What a routine yields to wait. Yielding <c>null</c> waits one frame; yielding another
/// <see cref="System.Collections.IEnumerator"/> runs it to its end first; yielding a
/// <see cref="Routine"/> waits until that routine ends.
/// </summary>
public abstract class RoutineWait
{
}
