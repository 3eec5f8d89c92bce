namespace Detective.Plane;

/// <summary>
/// One authored step of the plane emergency: what every control should be, the plane computer's
/// prompt and what it says on the way in and out. Used as authored, never changed at run time.
/// </summary>
public sealed class PlaneState
{
    /// <summary>Wanted thrust control value, a fraction shown × 100 as a percentage.</summary>
    public float DesiredThrust;
    public float DesiredPitch;

    /// <summary>Wanted yaw, in units of the yaw control × 3.</summary>
    public float DesiredYaw;

    /// <summary>Wanted roll, in units of the roll control × 3.</summary>
    public float DesiredRoll;

    /// <summary>Fuel should be dumping.</summary>
    public bool DesiredFuel;

    /// <summary>The engine 1 switch should be on.</summary>
    public bool DesiredFlaps;

    /// <summary>The landing gear should be down.</summary>
    public bool DesiredGear;

    /// <summary>The engine 2 switch should be on.</summary>
    public bool DesiredBrakes;
    public string PromptName = "";

    /// <summary>Wanted altitude in feet.</summary>
    public float DesiredAltitude;

    /// <summary>Being far below <see cref="DesiredAltitude"/> is no alarm.</summary>
    public bool IsLanding;

    /// <summary>Feet; 0 for none. Coming below it in this state is the touchdown, which lands or crashes the plane.</summary>
    public float TouchdownAltitude;
    public string Engine1Status = "";
    public string Engine2Status = "";
    public string FlightControlStatus = "";
    public string WeaherStatus = "";
    public string MessageWhenEnteredState = "";
    public string MessageWhenLeftState = "";
    public string DumpingFuelMessage = "";

    /// <summary>Seconds everything must be right before the next state.</summary>
    public float EndingWait = 3f;
    public string PromptAddition = "";
}
