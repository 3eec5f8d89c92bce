using Microsoft.Xna.Framework.Audio;

namespace Detective.Desktop.Audio;

/// <summary>Recognises MonoGame's "no audio device", which can also arrive wrapped by a failed type initialiser.</summary>
public static class AudioFailure
{
    public static bool IsNoHardware(Exception exception)
    {
        for (Exception? e = exception; e is not null; e = e.InnerException)
        {
            if (e is NoAudioHardwareException)
            {
                return true;
            }
        }

        return false;
    }
}
