namespace Detective.ArtGen.Audio;

/// <summary>A voice that sounds one note: its sample <paramref name="t"/> seconds after the note starts.</summary>
public interface IInstrument
{
    /// <summary>How long the voice rings on after the note's duration.</summary>
    float Release { get; }

    float Sample(float t, float frequency, float duration);
}
