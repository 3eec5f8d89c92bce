using Detective.Desktop.Platform;

namespace Detective.Desktop.Audio;

/// <summary>
/// Finds out before the audio library starts whether sound can reach anyone. Without a sound card the
/// library's search through ALSA prints a page of errors to the console; told to play into nothing instead,
/// it starts quietly and the game runs silent as it would anyway.
/// </summary>
internal static class SoundCard
{
    private const string CardList = "/proc/asound/cards";

    /// <summary>On Linux with neither a sound card nor a sound server, sends the audio library's output nowhere; true when it did.</summary>
    public static bool SilenceWhenAbsent()
    {
        if (!OperatingSystem.IsLinux() || HasCard() || HasSoundServer())
        {
            return false;
        }

        return NativeEnvironment.SetIfUnset("ALSOFT_DRIVERS", "null");
    }

    private static bool HasCard()
    {
        try
        {
            return File.Exists(CardList) && !File.ReadAllText(CardList).Contains("no soundcards", StringComparison.OrdinalIgnoreCase);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unknown: let the library look for itself.
            return true;
        }
    }

    // A PulseAudio or PipeWire server may play over the network or through a card this process cannot see.
    private static bool HasSoundServer()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER")))
        {
            return true;
        }

        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }
}
