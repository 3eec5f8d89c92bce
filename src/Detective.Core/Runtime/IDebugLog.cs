namespace Detective.Runtime;

/// <summary>The debug log: three levels, read by developers and story authors, never by players.</summary>
public interface IDebugLog
{
    void Log(string message);

    void LogWarning(string message);

    void LogError(string message);
}
