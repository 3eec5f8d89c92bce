namespace Detective.Runtime;

public enum LogLevel
{
    Information,
    Warning,
    Error,
}
