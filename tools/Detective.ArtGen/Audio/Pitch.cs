namespace Detective.ArtGen.Audio;

public static class Pitch
{
    /// <summary>The frequency of a MIDI note number (69 is the A at 440 Hz).</summary>
    public static float Of(int midi) => 440f * MathF.Pow(2, (midi - 69) / 12f);
}
