/*
 * Lists the scene and item pictures as pairs of path and kind, and paints them in two passes.
 * Write goes through Scenes with ScenePainter and then Items with ItemPainter, saving the results
 * through the same AssetOutput. The kind picks what is painted and the path says where it goes.
 */
using Detective.ArtGen.Painters;

namespace Detective.ArtGen.Assets;

/// <summary>Every place and object picture of the built-in stories, by path.</summary>
public static class Places
{
    /// <summary>
    /// The file name need not match the kind: hall.png is painted as Manor and eel.png as Tavern,
    /// so the pairing is stated only here.
    /// </summary>
    public static IReadOnlyList<(string Path, SceneKind Kind)> Scenes { get; } =
    [
        ("art/agency/office.png", SceneKind.Office),
        ("art/wrenfield/places/hall.png", SceneKind.Manor),
        ("art/wrenfield/places/inn.png", SceneKind.Inn),
        ("art/wrenfield/places/market.png", SceneKind.Market),
        ("art/wrenfield/places/apothecary.png", SceneKind.Apothecary),
        ("art/wrenfield/places/boathouse.png", SceneKind.Boathouse),
        ("art/wrenfield/places/study.png", SceneKind.Study),
        ("art/wrenfield/places/drawing-room.png", SceneKind.DrawingRoom),
        ("art/wrenfield/places/front-door.png", SceneKind.FrontDoor),
        ("art/wrenfield/places/lane.png", SceneKind.LanePath),
        ("art/saltmere/places/yard.png", SceneKind.Shipyard),
        ("art/saltmere/places/eel.png", SceneKind.Tavern),
        ("art/saltmere/places/kiln.png", SceneKind.LimeKiln),
    ];

    /// <summary>
    /// Kept apart from Scenes because its kinds are of another enum, which a different painter
    /// takes.
    /// </summary>
    public static IReadOnlyList<(string Path, ItemKind Kind)> Items { get; } =
    [
        ("art/wrenfield/items/letter.png", ItemKind.BurntLetter),
        ("art/wrenfield/items/decanter.png", ItemKind.Decanter),
        ("art/wrenfield/items/register.png", ItemKind.Register),
        ("art/wrenfield/items/ious.png", ItemKind.Ious),
        ("art/wrenfield/items/key.png", ItemKind.Key),
        ("art/wrenfield/items/coat.png", ItemKind.Greatcoat),
        ("art/wrenfield/items/gazette.png", ItemKind.Newspaper),
        ("art/saltmere/items/rope.png", ItemKind.Rope),
        ("art/saltmere/items/tin.png", ItemKind.TobaccoTin),
        ("art/saltmere/items/figurehead.png", ItemKind.Figurehead),
        ("art/saltmere/items/slate.png", ItemKind.TallySlate),
    ];

    public static void Write(AssetOutput output)
    {
        foreach (var (path, kind) in Scenes)
        {
            // The path is also the painter's last argument, so moving a picture changes the
            // painter's input as well as the file's place.
            output.Picture(path, ScenePainter.Paint(kind, 256, path));
        }

        foreach (var (path, kind) in Items)
        {
            output.Picture(path, ItemPainter.Paint(kind, 256, path));
        }
    }
}
