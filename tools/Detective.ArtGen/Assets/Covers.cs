/*
 * Writes the catalogue covers, a few single pictures and the arrival clip through the AssetOutput
 * it is given. The clip is a folder of numbered frames with a clip.json beside them that carries
 * the frame rate.
 */
using System.Globalization;
using Detective.ArtGen.Painters;

namespace Detective.ArtGen.Assets;

/// <summary>Catalogue covers, the plane computer's face, small icons and the opening clip of the Wrenfield case.</summary>
public static class Covers
{
    public const string ArrivalClip = "video/wrenfield-arrival";

    public static void Write(AssetOutput output)
    {
        output.Picture("art/wrenfield/cover.png", CoverPainter.Wrenfield());
        output.Picture("art/saltmere/cover.png", CoverPainter.Saltmere());
        output.Picture("art/flight/cover.png", CoverPainter.Flight());
        output.Picture("art/flight/runway.png", CardPainter.Runway());
        output.Picture("art/flight/computer.png", ConsolePainter.Computer(256, "art/flight/computer.png"));
        output.Picture("art/coin.png", IconPainter.Coin(128));
        output.Picture("art/mission.png", IconPainter.Mission(128));
        // Frames count from zero and are padded to three digits (000.png, 001.png, 010.png), so
        // name order is frame order up to 999.
        for (var i = 0; i < ArrivalVideo.Frames; i++)
        {
            output.Picture($"{ArrivalClip}/{i.ToString("000", CultureInfo.InvariantCulture)}.png", ArrivalVideo.Frame(i));
        }

        // Doubled braces come out as single ones in the interpolated string.
        output.Text($"{ArrivalClip}/clip.json", $"{{ \"fps\": {ArrivalVideo.Fps.ToString(CultureInfo.InvariantCulture)} }}\n");
    }
}
