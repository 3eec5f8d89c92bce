namespace Detective.Desktop.Platform;

/// <summary>The window cannot be shown: there is no display to open it on.</summary>
public sealed class NoDisplayException(string message) : Exception(message)
{
    public static string Text(string why) =>
        $"no display found ({why}). The game needs a desktop session; without one, run it under xvfb-run, or use the headless \"detective play\".";
}
