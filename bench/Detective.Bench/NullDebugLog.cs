using Detective.Diagnostics;

namespace Detective.Bench;

/// <summary>A debug log that keeps nothing, so millions of benchmark frames do not fill memory with lines.</summary>
public sealed class NullDebugLog : IDebugLog
{
    public void Log(string message)
    {
    }

    public void LogWarning(string message)
    {
    }

    public void LogError(string message)
    {
    }

    public void Log(ref LogLineHandler message) => message.Clear();

    public void LogWarning(ref LogLineHandler message) => message.Clear();

    public void LogError(ref LogLineHandler message) => message.Clear();
}
