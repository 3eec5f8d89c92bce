namespace Detective.Desktop.Platform;

/// <summary>Whether the window can be seen: a display to open it on, and SDL drawing to it rather than off screen.</summary>
public static class DisplayCheck
{
    public const string VideoDriverVariable = "SDL_VIDEODRIVER";

    // SDL's drivers that draw to no screen; chosen on purpose (SDL_VIDEODRIVER) they serve screenshots without a display.
    private static readonly string[] Unseen = ["offscreen", "dummy", "evdev"];

    /// <summary>
    /// Why no window can be shown, told before anything starts: on Linux, no X or Wayland display is named
    /// and no video driver is chosen. Null when one may be.
    /// </summary>
    public static string? MissingDisplay(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux() || Has(environment, VideoDriverVariable) || Has(environment, "DISPLAY") || Has(environment, "WAYLAND_DISPLAY"))
        {
            return null;
        }

        return NoDisplayException.Text("neither DISPLAY nor WAYLAND_DISPLAY is set");
    }

    /// <summary>After SDL has started (the game's constructor): throws when it found no display and fell back to drawing off screen.</summary>
    /// <exception cref="NoDisplayException">SDL draws to no screen, and nobody asked it to.</exception>
    public static void ThrowUnlessShown()
    {
        if (Has(Environment.GetEnvironmentVariable, VideoDriverVariable))
        {
            return;
        }

        var driver = SdlNative.VideoDriver();
        if (driver is null ? OperatingSystem.IsLinux() : Unseen.Contains(driver, StringComparer.OrdinalIgnoreCase))
        {
            var display = Environment.GetEnvironmentVariable("DISPLAY") ?? Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
            throw new NoDisplayException(NoDisplayException.Text(display is { Length: > 0 } ? $"the display \"{display}\" could not be reached" : "no display is named"));
        }
    }

    private static bool Has(Func<string, string?> environment, string name) => !string.IsNullOrEmpty(environment(name));
}
