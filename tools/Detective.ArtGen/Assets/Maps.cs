/*
 * Paints the two towns' maps and the two Wrenfield floor plans with MapPainter and saves them
 * under the fixed paths given here.
 */
using Detective.ArtGen.Painters;

namespace Detective.ArtGen.Assets;

/// <summary>The story maps.</summary>
public static class Maps
{
    public static void Write(AssetOutput output)
    {
        output.Picture("art/wrenfield/map.png", MapPainter.Town());
        output.Picture("art/wrenfield/hall-plan.png", MapPainter.HallPlan());
        output.Picture("art/wrenfield/boathouse-plan.png", MapPainter.BoathousePlan());
        output.Picture("art/saltmere/map.png", MapPainter.Harbour());
    }
}
