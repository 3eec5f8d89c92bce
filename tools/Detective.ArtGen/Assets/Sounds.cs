/*
 * Generates the music, ambient loops and effects as samples and saves them as WAV files through
 * the AssetOutput it is given.
 */
using Detective.ArtGen.Audio;

namespace Detective.ArtGen.Assets;

/// <summary>The music loops, ambient loops and effects, by the paths stories name.</summary>
public static class Sounds
{
    public static void Write(AssetOutput output)
    {
        // The generators must use the rate that AssetOutput.Sound hands to the WAV writer. Samples
        // made at 44100 but labelled 22050 would play at half speed and an octave low.
        const int Rate = AssetOutput.SampleRate;
        output.Sound("audio/music/agency.wav", Themes.Agency(Rate));
        output.Sound("audio/music/wrenfield.wav", Themes.Wrenfield(Rate));
        output.Sound("audio/music/saltmere.wav", Themes.Saltmere(Rate));
        output.Sound("audio/music/flight.wav", Themes.Flight(Rate));
        output.Sound("audio/music/resolution.wav", Themes.Resolution(Rate));
        output.Sound("audio/ambient/rain.wav", Ambience.Rain(Rate));
        output.Sound("audio/ambient/sea.wav", Ambience.Sea(Rate));
        output.Sound("audio/sfx/clue.wav", SoundEffects.Clue(Rate));
        output.Sound("audio/sfx/knock.wav", SoundEffects.Knock(Rate));
        output.Sound("audio/sfx/ship-bell.wav", SoundEffects.ShipBell(Rate));
        output.Sound("audio/sfx/gavel.wav", SoundEffects.Gavel(Rate));
        output.Sound("audio/sfx/page.wav", SoundEffects.Page(Rate));
        output.Sound("audio/sfx/coin.wav", SoundEffects.Coin(Rate));
    }
}
