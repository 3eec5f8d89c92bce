namespace Detective.Diagnostics;

/// <summary>One line of the debug log as kept by <see cref="MemoryDebugLog"/>.</summary>
public sealed record DebugLogEntry(LogLevel Level, string Message);
