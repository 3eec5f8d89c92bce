/*
 * Ranks log lines by severity; the ascending order matters because DebugLog compares levels with
 * >=.
 */
namespace Detective.Diagnostics;

public enum LogLevel
{
    Information,
    Warning,
    Error,
}
