namespace Detective.Diagnostics;

/// <summary>The debug log: three levels, read by developers and story authors, never by players.</summary>
public interface IDebugLog
{
    void Log(string message);

    void LogWarning(string message);

    void LogError(string message);

    /// <summary>An interpolated line; a log that writes it from the pooled buffer makes no string.</summary>
    void Log(ref LogLineHandler message) => Log(message.ToStringAndClear());

    void LogWarning(ref LogLineHandler message) => LogWarning(message.ToStringAndClear());

    void LogError(ref LogLineHandler message) => LogError(message.ToStringAndClear());
}
