namespace Detective.ArtGen.Painters;

/// <summary>The places the stories show a picture of.</summary>
public enum SceneKind
{
    Manor,
    Inn,
    Market,
    Apothecary,
    Boathouse,
    Study,
    DrawingRoom,
    FrontDoor,
    LanePath,
    Shipyard,
    Tavern,
    LimeKiln,
    Office,
}
