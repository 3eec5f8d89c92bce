using Detective.Plane;

namespace Detective.Story;

/// <summary>A story's plane emergency as authored: the states in order and the narration steps told when the plane is lost or lands.</summary>
public sealed class PlaneScenarioInfo
{
    public List<PlaneState> States = [];
    public string LostControlStoryName = "";
    public string ExplodeStoryName = "";
    public string OutOfFuelStoryName = "";
    public string LostPowerStoryName = "";
    public string LandedStoryName = "";
    public string CrashLandingStoryName = "";

    /// <summary>Told when the plane comes down too low with the gear not as asked; the lost-control story when empty.</summary>
    public string WrongGearStoryName = "";
}
