namespace Detective.Hosting;

/// <summary>A setting is malformed; the message names the setting and where it came from, never the API key.</summary>
public sealed class SettingsException : Exception
{
    public SettingsException(string message)
        : base(message)
    {
    }

    public SettingsException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
