/*
 * Funnels plain and interpolated lines through Add, which appends them with their level to one
 * list under a lock, so threads can log while another takes a snapshot.
 */
namespace Detective.Diagnostics;

/// <summary>A debug log that keeps its lines in memory, for tests to inspect.</summary>
public sealed class MemoryDebugLog : IDebugLog
{
    private readonly Lock _gate = new();
    private readonly List<DebugLogEntry> _entries = [];

    /// <summary>A snapshot of the lines logged so far, oldest first.</summary>
    public IReadOnlyList<DebugLogEntry> Entries
    {
        get
        {
            lock (_gate)
            {
                // Copied while the lock is held, so lines logged later neither appear in the
                // caller's list nor break its enumeration.
                return [.. _entries];
            }
        }
    }

    public void Log(string message) => Add(LogLevel.Information, message);

    public void LogWarning(string message) => Add(LogLevel.Warning, message);

    public void LogError(string message) => Add(LogLevel.Error, message);

    /// <summary>
    /// ToStringAndClear also returns the pooled buffer, leaving the caller's handler empty.
    /// </summary>
    public void Log(ref LogLineHandler message) => Add(LogLevel.Information, message.ToStringAndClear());

    public void LogWarning(ref LogLineHandler message) => Add(LogLevel.Warning, message.ToStringAndClear());

    public void LogError(ref LogLineHandler message) => Add(LogLevel.Error, message.ToStringAndClear());

    private void Add(LogLevel level, string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        lock (_gate)
        {
            _entries.Add(new DebugLogEntry(level, message));
        }
    }
}
