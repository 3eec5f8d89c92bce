using System.Globalization;
using System.Numerics;
using Detective.Flow;
using Detective.Presentation;
using Detective.Runtime;
using Detective.Screens;
using Detective.Story;
using Detective.Ui;

namespace Detective.Plane;

/// <summary>
/// The cockpit panel's controller: each frame it reads the controls, flies the plane body, updates the
/// instruments, warns through the plane computer's chat, counts alarms, ends the game when the plane is
/// lost and moves through the authored states once everything has been right long enough.
/// </summary>
public sealed class PlaneController : Component, IPromptAddition, IFrameUpdatable
{
    public const float MAX_THRUST = 115000f;
    public const float FUEL_CAPACITY = 200000f;

    /// <summary>The key that marks the scenario as landed; a landed scenario never starts again.</summary>
    public const string FinishedKey = "FinishedPlaneScene";

    private const string Red = "<#B71C00>";
    private const string Green = "<#1BEC00>";
    private const float FeetPerMetre = 3.28084f;
    private const float MphPerMetrePerSecond = 2.23694f;
    private const float PanicSeconds = 5f;
    private const double HeightLogSeconds = 1;

    /// <summary>How often the cockpit's readings go to the transcript while nothing is touched, in game seconds.</summary>
    public const double ReadingSeconds = 5;

    public AICharacter? PlaneComputer;

    /// <summary>Makes the plane body when there is none yet.</summary>
    public Func<spaceship> PlaneTemplate = () => new spaceship();
    public spaceship? PlaneObject;

    /// <summary>The chat screen the warnings are shown on, while it is open on the plane computer.</summary>
    public UIChatManager? UiChatManager;

    public string LostControlStoryName = "";
    public string ExplodeStoryName = "";
    public string OutOfFuelStoryName = "";
    public string LostPowerStoryName = "";

    /// <summary>Told after a touchdown with the gear down and the thrust and pitch as the state wants them.</summary>
    public string LandedStoryName = "";

    /// <summary>Told after any other touchdown; the lost-control story when empty.</summary>
    public string CrashLandingStoryName = "";

    /// <summary>Told when the plane comes down below 1000 ft with the gear not as the state wants it; the cause then is the gear, not a spin.</summary>
    public string WrongGearStoryName = "";
    public List<PlaneState> States = [];

    /// <summary>The panel the controls and instruments sit on.</summary>
    public Node CockpitPanel = null!;

    public Slider thrustSlider = null!;
    public Slider pitchSlider = null!;
    public Slider yawSlider = null!;
    public Slider rollSlider = null!;
    public Button fuelDumpButton = null!;

    /// <summary>The engine 2 switch.</summary>
    public Toggle brakeToggle = null!;

    /// <summary>The engine 1 switch.</summary>
    public Toggle flapsToggle = null!;
    public Toggle gearToggle = null!;

    public Label altitudeText = null!;
    public Label airspeedText = null!;
    public Label headwindText = null!;
    public Label fuelText = null!;
    public Label fuelDumpText = null!;
    public Label engine1Text = null!;
    public Label engine2Text = null!;
    public Label thrustText = null!;
    public Label pitchText = null!;
    public Label rollText = null!;
    public Label yawText = null!;
    public Label realPitchText = null!;
    public Label realRollText = null!;
    public Label realYawText = null!;

    /// <summary>Beside each slider, the value the current state wants, in the units of the computer's instruction.</summary>
    public Label? thrustTarget;
    public Label? pitchTarget;
    public Label? yawTarget;
    public Label? rollTarget;

    public Node AlertAlartm = null!;
    public TwoSinArrowController ThrustAlarms = null!;
    public TwoSinArrowController PitchAlarms = null!;
    public TwoSinArrowController RollAlarms = null!;
    public TwoSinArrowController YawAlarms = null!;

    public int currentState;
    public float DesiredThrust;
    public float DesiredPitch;
    public float DesiredYaw;
    public float DesiredRoll;
    public bool DesiredFuel;
    public bool DesiredFlaps;
    public bool DesiredGear;
    public bool DesiredBrakes;
    public float DesiredAltitude;
    public float EndingWait = 3f;

    /// <summary>Engine thrust in newtons.</summary>
    public float thrust;
    public float pitch;
    public float yaw;
    public float roll;
    public bool brakes;
    public bool flaps;
    public bool gear;

    /// <summary>Feet.</summary>
    public float altitude;

    /// <summary>Miles per hour.</summary>
    public float airspeed;

    /// <summary>Miles per hour.</summary>
    public float headwind;

    /// <summary>Pounds.</summary>
    public float fuel;
    public string PromptAddition = "";

    public bool GoodThrust;
    public bool GoodPitch;
    public bool GoodYaw;
    public bool GoodRoll;
    public bool GoodFuel;
    public bool GoodGears;
    public bool GoodFlaps;
    public bool GoodBrakes;

    public bool ExplosionPossible;
    public bool LostControlPossible;
    public bool OutOfFuelPossible;
    public bool OutOfPowerPossible;

    public float lastTimeHadAlarms;
    public bool IsInPanic;
    public float LatTimePanicked;
    public bool DumpingFuel;

    // Alarms raised in this frame, by the failure they lead to, so a lost plane is told by what brought it down.
    private int _explosionAlarms;
    private int _controlAlarms;
    private int _fuelAlarms;
    private int _powerAlarms;
    private int _gearAlarms;
    private bool _tooLow;

    private readonly HashSet<Node> _pulsing = [];
    private readonly Dictionary<Node, SinScaler> _pulses = [];
    private readonly Dictionary<Node, (Rgba Lit, Rgba Normal)> _cues = [];
    private readonly PanelLine _line = new();
    private double _nextHeightLog;
    private readonly PanelLine _reading = new();
    private double _nextReading;
    private (float Thrust, float Pitch, float Yaw, float Roll, bool Engine1, bool Engine2, bool Gear, bool Dump) _readControls;

    /// <summary>True once the start has run, whether or not it switched the controller off for good.</summary>
    public bool HasStarted { get; private set; }

    /// <summary>True once the scenario can no longer run: finished before, or the plane was lost.</summary>
    public bool IsOver { get; private set; }

    /// <summary>Whether the controller is on: its node is active and its frame update runs.</summary>
    public bool IsOn => Node.ActiveSelf;

    private float Now => (float)Scene.Loop.Clock.Time;

    private static GameManager Coordinator => GameManager.Instance ?? throw new InvalidOperationException("The plane scenario needs the game coordinator.");

    /// <summary>Whether the view should pulse <paramref name="control"/>, a control or label the player should look at.</summary>
    public bool IsPulsing(Node control) => _pulsing.Contains(control);

    /// <summary>Lights <paramref name="control"/> in <paramref name="lit"/> while it is wrong, so a switch or button the computer asks for stands out.</summary>
    public void SetCue(Node control, Rgba lit) => _cues[control] = (lit, control.Background);

    /// <summary>Makes <paramref name="scaler"/> the animator that pulses <paramref name="control"/> while it is wrong.</summary>
    public void SetPulse(Node control, SinScaler scaler) => _pulses[control] = scaler;

    /// <summary>Takes the scenario's states and failure narration steps from the story.</summary>
    public void Configure(PlaneScenarioInfo scenario)
    {
        States = scenario.States;
        LostControlStoryName = scenario.LostControlStoryName;
        ExplodeStoryName = scenario.ExplodeStoryName;
        OutOfFuelStoryName = scenario.OutOfFuelStoryName;
        LostPowerStoryName = scenario.LostPowerStoryName;
        LandedStoryName = scenario.LandedStoryName;
        CrashLandingStoryName = scenario.CrashLandingStoryName;
        WrongGearStoryName = scenario.WrongGearStoryName;
    }

    /// <summary>Switches the controller on or off; the first switch on runs the start.</summary>
    public void SetOn(bool on)
    {
        if (on && IsOver)
        {
            return;
        }

        Node.SetActive(on);
        if (on && !HasStarted)
        {
            HasStarted = true;
            StartScenario();
        }
    }

    /// <summary>True in the last state, which has no way on.</summary>
    public bool IsInLastState => States.Count > 0 && currentState == States.Count - 1;

    /// <summary>Ends a flight that reached its last state, a landing: switched off for good and never flown again.</summary>
    public void Finish()
    {
        IsOver = true;
        Node.SetActive(false);
        Scene.Services.Store.SetInt(FinishedKey, 1);
    }

    /// <summary>True once the plane was lost; the next opening of the computer starts a fresh flight.</summary>
    public bool IsLost { get; private set; }

    /// <summary>True once the plane touched down safely.</summary>
    public bool IsLanded { get; private set; }

    /// <summary>True when some state has a touchdown altitude: the flight ends on the runway, not by leaving the cockpit.</summary>
    public bool TouchesDown => States.Exists(s => s.TouchdownAltitude > 0);

    /// <summary>
    /// The state's addition, then the status text, so the computer's answers can speak of what the instruments
    /// show. Composed when a message goes out rather than every frame, which keeps the frame free of garbage.
    /// </summary>
    public string GetPromptAddition()
    {
        var status = StatusText();
        return PromptAddition.Length == 0 ? status : PromptAddition + "\n" + status;
    }

    /// <summary>The instruments and the state's status words, numbers in the general format.</summary>
    public string StatusText()
    {
        var state = States.Count > 0 ? States[Math.Clamp(currentState, 0, States.Count - 1)] : null;
        return string.Create(
            CultureInfo.InvariantCulture,
            $"Altitude: {altitude}feet.\nSpeed: {airspeed} mph\nHeadwind: {headwind} mph\nFuel: {fuel} lbs.\nEngine 1: {state?.Engine1Status}\nEngine 2: {state?.Engine2Status}\nFlightControls: {state?.FlightControlStatus}\nWeather: {state?.WeaherStatus}");
    }

    /// <summary>Says <paramref name="s"/> as the plane computer: on the chat screen when it shows the computer, and in its log.</summary>
    public void SendMessage(string s)
    {
        if (Component.IsAlive(UiChatManager) && PlaneComputer is not null && UiChatManager.CurrentCharacterChat == PlaneComputer.Name)
        {
            UiChatManager.ShowChatItem(AIChatItem.SpeakerType.AI, s);
        }

        PlaneComputer?.Log.AddChat(AIChatItem.SpeakerType.AI, s);
    }

    /// <summary>The fuel dump button: flips dumping on and off.</summary>
    public void DumpFuel()
    {
        DumpingFuel = !DumpingFuel;
        fuelDumpText.Text = DumpingFuel ? "<#676363>Fuel Dump <#1BEC00>On" : "<#676363>Fuel Dump Off";
    }

    /// <summary>
    /// Ends the scenario with the failure story of what brought the plane down in this frame: the failure
    /// whose alarms were the most (fuel running low, a spin, the fire, too little power), among the failures
    /// possible. A tie goes to the first of explosion, lost control, out of fuel, lost power.
    /// </summary>
    public void GameOver()
    {
        var story = "";
        var most = -1;
        // On the way down the gear is what keeps the approach from starting; in the air it brings nothing down.
        Consider(_tooLow && _gearAlarms > 0 && WrongGearStoryName.Length > 0, _gearAlarms, WrongGearStoryName, ref story, ref most);
        Consider(ExplosionPossible, _explosionAlarms, ExplodeStoryName, ref story, ref most);
        Consider(LostControlPossible, _controlAlarms, LostControlStoryName, ref story, ref most);
        Consider(OutOfFuelPossible, _fuelAlarms, OutOfFuelStoryName, ref story, ref most);
        Consider(OutOfPowerPossible, _powerAlarms, LostPowerStoryName, ref story, ref most);
        if (most < 0)
        {
            return;
        }

        Scene.Services.Log.Log($"Plane lost: {story} (alarms: explosion {_explosionAlarms}, control {_controlAlarms}, fuel {_fuelAlarms}, power {_powerAlarms}, gear {_gearAlarms}{(_tooLow ? ", below 1000 ft" : "")})");

        // Once lost, this flight stays lost: the failure story is told once, not every later frame.
        IsOver = true;
        IsLost = true;
        Node.SetActive(false);
        Coordinator.StoryManager.NextStory = story;
        Coordinator.CloseAllPopups();
    }

    private static void Consider(bool possible, int alarms, string story, ref string chosen, ref int most)
    {
        if (possible && alarms > most)
        {
            chosen = story;
            most = alarms;
        }
    }

    /// <summary>Enters state <paramref name="index"/>: its wanted values, its greeting and the computer's prompt.</summary>
    public void SetState(int index)
    {
        var state = States[index];
        DesiredThrust = state.DesiredThrust;
        DesiredPitch = state.DesiredPitch;
        DesiredYaw = state.DesiredYaw;
        DesiredRoll = state.DesiredRoll;
        DesiredFuel = state.DesiredFuel;
        DesiredFlaps = state.DesiredFlaps;
        DesiredGear = state.DesiredGear;
        DesiredBrakes = state.DesiredBrakes;
        DesiredAltitude = state.DesiredAltitude;
        EndingWait = state.EndingWait;
        ShowTargets();
        if (state.MessageWhenEnteredState.Length > 0)
        {
            SendMessage(state.MessageWhenEnteredState);
        }

        PlaneComputer?.ChangeToPrompt(state.PromptName);
    }

    // Only when the state changes, so the frame stays free of garbage.
    private void ShowTargets()
    {
        SetTarget(thrustTarget, General(DesiredThrust * 100f) + "%");
        SetTarget(pitchTarget, DesiredPitch.ToString("F1", CultureInfo.InvariantCulture));
        SetTarget(yawTarget, DesiredYaw.ToString("F1", CultureInfo.InvariantCulture));
        SetTarget(rollTarget, DesiredRoll.ToString("F1", CultureInfo.InvariantCulture));
    }

    private static void SetTarget(Label? label, string value)
    {
        if (label is not null)
        {
            label.Text = "Set: " + value + (value.EndsWith('%') ? "" : " deg");
        }
    }

    /// <summary>Moves on to the next state; the last one is kept.</summary>
    public void NextState()
    {
        if (currentState >= States.Count - 1)
        {
            return;
        }

        var leaving = States[currentState].MessageWhenLeftState;
        if (leaving.Length > 0)
        {
            SendMessage(leaving);
        }

        currentState++;
        SetState(currentState);
    }

    public void Update(float deltaSeconds)
    {
        if (States.Count == 0 || PlaneObject is null)
        {
            return;
        }

        var f = 0;
        ExplosionPossible = false;
        LostControlPossible = false;
        OutOfFuelPossible = false;
        OutOfPowerPossible = false;
        _explosionAlarms = 0;
        _controlAlarms = 0;
        _fuelAlarms = 0;
        _powerAlarms = 0;
        _gearAlarms = 0;
        _tooLow = false;

        var thrustControl = thrustSlider.Value;
        thrust = ((flapsToggle.IsOn ? 0.5f : 0.1f) + (brakeToggle.IsOn ? 0.5f : 0.1f)) * MAX_THRUST * thrustControl;
        pitch = pitchSlider.Value;
        yaw = yawSlider.Value * 3f;
        roll = rollSlider.Value * 3f;
        brakes = brakeToggle.IsOn;
        flaps = flapsToggle.IsOn;
        gear = gearToggle.IsOn;

        PlaneObject.Tick(thrust, pitch, yaw, roll, deltaSeconds);

        var height = PlaneObject.Transform.Position.Y;
        altitude = height * FeetPerMetre;
        // The body's true motion, not the nose times the engines' speed: the height factor and the dive's rise count.
        airspeed = PlaneObject.Velocity.Length() * MphPerMetrePerSecond;
        headwind = Headwind(PlaneObject.Transform.Forward);
        LogHeight(height);

        fuel = Math.Max(0f, fuel - ((DumpingFuel ? 5000f : 2f) * deltaSeconds));
        var state = States[currentState];
        PromptAddition = state.PromptAddition;

        if (fuel > 0)
        {
            OutOfFuelPossible = true;
            if (fuel < 40000)
            {
                f += 4;
                _fuelAlarms += 4;
            }
        }

        var altitudeWrong = Math.Abs(altitude - DesiredAltitude) > 2000 && !(altitude < DesiredAltitude && state.IsLanding);
        _line.Begin().Add(altitudeWrong ? Red : Green).Add("Altitude: ").Add(altitude, "F0").Add(" ft").ShowOn(altitudeText);
        Pulse(altitudeText, altitudeWrong);
        if (altitudeWrong)
        {
            f++;
        }

        _line.Begin().Add("Airspeed: ").Add(airspeed, "F0").Add(" mph").ShowOn(airspeedText);
        _line.Begin().Add("Headwind: ").Add(headwind, "F0").Add(" mph").ShowOn(headwindText);
        _line.Begin().Add("Fuel: ").Add(fuel, "F0").Add(" lbs").ShowOn(fuelText);
        _line.Begin().Add("Engine 1: ").Add(flapsToggle.IsOn ? "<#1BEC00>OK" : "<#B71C00>OFF").ShowOn(engine1Text);
        _line.Begin().Add("Engine 2: ").Add(brakeToggle.IsOn ? "<#B71C00>FIRE" : DesiredBrakes ? "<#B71C00>Off" : "<#1BEC00>OFF").ShowOn(engine2Text);

        f += CheckThrust(thrustControl);
        f += CheckYaw();
        f += CheckRoll();
        f += CheckPitch();
        f += CheckSwitches(state);
        WriteReadings();
        Outcome(f);
    }

    /// <summary>The night's wind blows from ahead of the course flown out; the headwind is its part against the nose.</summary>
    public const float WindMph = 24f;

    private static float Headwind(Vector3 forward)
    {
        var flat = new Vector2(forward.X, forward.Z);
        return flat.LengthSquared() < 1e-6f ? 0f : WindMph * Vector2.Normalize(flat).Y;
    }

    // Seven significant digits, so 0.3 × 100 reads 30 and not the float's exact 30.000002.
    private static string General(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    private void StartScenario()
    {
        if (Scene.Services.Store.GetInt(FinishedKey) == 1)
        {
            IsOver = true;
            Node.SetActive(false);
            return;
        }

        Coordinator.StoreSavePoint();
        if (PlaneObject is null)
        {
            PlaneObject = PlaneTemplate();
            PlaneObject.Transform.Position = new Vector3(0, 10000, 0);
            PlaneObject.Transform.Rotation = Quaternion.Identity;
            // The airliner is cruising when the fire breaks out, not standing in the air.
            if (States.Count > 0)
            {
                PlaneObject.Speed = States[0].DesiredThrust * MAX_THRUST / 160f;
            }
        }

        brakeToggle.SetIsOn(true);
        flapsToggle.SetIsOn(true);
        gearToggle.SetIsOn(false);
        if (States.Count > 0)
        {
            SetState(currentState);
        }

        lastTimeHadAlarms = Now;
        fuel = FUEL_CAPACITY;
    }

    // The panel's readings for a player without the window: whenever a control was moved, and every few game
    // seconds while the cockpit shows. Composed in a reused buffer; the transcript makes a string only if read.
    private void WriteReadings()
    {
        var controls = (thrustSlider.Value, pitchSlider.Value, yawSlider.Value, rollSlider.Value, flaps, brakes, gear, DumpingFuel);
        if (!CockpitPanel.ActiveInHierarchy || (controls == _readControls && Scene.Loop.Clock.Time < _nextReading))
        {
            return;
        }

        _readControls = controls;
        _nextReading = Scene.Loop.Clock.Time + ReadingSeconds;
        _reading.Begin().Add("altitude ").Add(altitude, "F0").Add(" ft").Add(IsPulsing(altitudeText) ? " (red)" : "")
            .Add(" | airspeed ").Add(airspeed, "F0").Add(" mph")
            .Add(" | fuel ").Add(fuel, "F0").Add(" lbs").Add(DumpingFuel ? " (dumping)" : "")
            .Add(" | thrust ").Add(thrustSlider.Value * 100f, "F0").Add("%").Add(GoodThrust ? "" : " (red)")
            .Add(" | pitch ").Add(pitchSlider.Value, "F1").Add(" deg").Add(GoodPitch ? "" : " (red)")
            .Add(" | gear ").Add(gear ? "down" : "up").Add(GoodGears ? "" : " (red)")
            .Add(" | engine 1 ").Add(flaps ? "on" : "off").Add(GoodFlaps ? "" : " (red)")
            .Add(" | engine 2 ").Add(brakes ? "on fire" : "off").Add(GoodBrakes ? "" : " (red)");
        Scene.Transcript.Write("cockpit", _reading.Text);
    }

    // Once a game second: the height every frame would drown the log.
    private void LogHeight(float height)
    {
        if (Scene.Loop.Clock.Time < _nextHeightLog)
        {
            return;
        }

        _nextHeightLog = Scene.Loop.Clock.Time + HeightLogSeconds;
        Scene.Services.Log.Log($"Plane height {height:G7} m, altitude {altitude:G7} ft");
    }

    private int CheckThrust(float control)
    {
        var good = Math.Abs(control - DesiredThrust) <= 0.05f;
        _line.Begin().Add(good ? Green : Red).Add("Thrust: ").Add(control * 100f, "F0").Add("% (").Add(thrust, "F0").Add(" N)").ShowOn(thrustText);
        if (good)
        {
            GoodThrust = true;
            ThrustAlarms.AllGood();
            return 0;
        }

        if (DesiredThrust > control)
        {
            if (Warns(ref GoodThrust))
            {
                Say("Thrust is to low! Please raise the thrust to: " + General(DesiredThrust * 100f) + "%");
            }

            OutOfPowerPossible = true;
            _powerAlarms++;
            ThrustAlarms.ShouldGoUp();
        }
        else
        {
            ThrustAlarms.ShouldGoDown();
            if (Warns(ref GoodThrust))
            {
                Say("Thrust is to high! Please lower the thrust to: " + General(DesiredThrust * 100f) + "%");
            }

            ExplosionPossible = true;
            _explosionAlarms++;
        }

        return 1;
    }

    private int CheckYaw()
    {
        var wrong = Math.Abs(yaw - DesiredYaw) > 0.1f;
        if (wrong)
        {
            Point(YawAlarms, DesiredYaw > yaw);
            if (Warns(ref GoodYaw))
            {
                Say("Please adjust Yaw to:" + General(DesiredYaw) + "deg");
            }

            LostControlPossible = true;
            _controlAlarms += 4;
        }
        else
        {
            GoodYaw = true;
            YawAlarms.AllGood();
        }

        var colour = wrong ? Red : Green;
        _line.Begin().Add(colour).Add("Desired: ").Add(yaw, "F1").Add(" deg").ShowOn(yawText);
        yaw = PlaneObject!.yaw;
        _line.Begin().Add(colour).Add("Yaw: ").Add(yaw, "F1").Add(" deg").ShowOn(realYawText);
        return wrong ? 4 : 0;
    }

    private int CheckRoll()
    {
        var wrong = Math.Abs(roll - DesiredRoll) > 0.1f;
        if (wrong)
        {
            Point(RollAlarms, DesiredRoll > roll);
            if (Warns(ref GoodRoll))
            {
                Say("Please adjust Roll to:" + General(DesiredRoll) + "deg");
            }

            LostControlPossible = true;
            _controlAlarms += 4;
        }
        else
        {
            GoodRoll = true;
            RollAlarms.AllGood();
        }

        var colour = wrong ? Red : Green;
        _line.Begin().Add(colour).Add("Desired: ").Add(roll, "F1").Add(" deg").ShowOn(rollText);
        roll = PlaneObject!.roll;
        _line.Begin().Add(colour).Add("Roll: ").Add(roll, "F1").Add(" deg").ShowOn(realRollText);
        return wrong ? 4 : 0;
    }

    private int CheckPitch()
    {
        var wrong = Math.Abs(pitch - DesiredPitch) > 0.25f;
        var colour = wrong ? Red : Green;
        // In the units of the instruction ("Please adjust pitch to:"), so the player can match the two.
        _line.Begin().Add(colour).Add("Desired: ").Add(pitch, "F1").Add(" deg").ShowOn(pitchText);
        if (wrong)
        {
            if (Warns(ref GoodPitch))
            {
                Say("Please adjust pitch to:" + General(DesiredPitch) + "deg");
            }

            if (DesiredPitch > pitch)
            {
                LostControlPossible = true;
                _controlAlarms++;
                PitchAlarms.ShouldGoUp();
            }
            else
            {
                OutOfPowerPossible = true;
                _powerAlarms++;
                PitchAlarms.ShouldGoDown();
            }
        }
        else
        {
            GoodPitch = true;
            PitchAlarms.AllGood();
        }

        pitch = PlaneObject!.pitch;
        _line.Begin().Add(colour).Add("Pitch: ").Add(pitch, "F1").Add(" deg").ShowOn(realPitchText);
        return wrong ? 1 : 0;
    }

    private int CheckSwitches(PlaneState state)
    {
        var f = 0;
        var fuelWrong = DumpingFuel != DesiredFuel;
        Pulse(fuelDumpButton, fuelWrong);
        if (fuelWrong)
        {
            if (Warns(ref GoodFuel))
            {
                Say(state.DumpingFuelMessage);
            }

            ExplosionPossible = true;
            _explosionAlarms++;
            f++;
        }
        else
        {
            GoodFuel = true;
        }

        var engine1Wrong = flaps != DesiredFlaps;
        Pulse(flapsToggle, engine1Wrong);
        if (engine1Wrong)
        {
            if (Warns(ref GoodFlaps))
            {
                Say("Warning! Please toggle Engine 1: " + (DesiredFlaps ? "On" : "Off"));
            }

            OutOfPowerPossible = true;
            _powerAlarms++;
            f++;
        }
        else
        {
            GoodFlaps = true;
        }

        var engine2Wrong = brakes != DesiredBrakes;
        Pulse(brakeToggle, engine2Wrong);
        if (engine2Wrong)
        {
            if (Warns(ref GoodBrakes))
            {
                Say("Warning! Please toggle Engine 2: " + (DesiredBrakes ? "On" : "Off"));
            }

            OutOfPowerPossible = true;
            ExplosionPossible = true;
            // A burning engine left on is the fire; an engine left off is lost power.
            if (brakes)
            {
                _explosionAlarms++;
            }
            else
            {
                _powerAlarms++;
            }

            f++;
        }
        else
        {
            GoodBrakes = true;
        }

        var gearWrong = gear != DesiredGear;
        Pulse(gearToggle, gearWrong);
        if (gearWrong)
        {
            if (Warns(ref GoodGears))
            {
                Say("Warning! Please " + (DesiredGear ? "lower " : "raise ") + "your landing gear");
            }

            _gearAlarms++;
            f++;
        }
        else
        {
            GoodGears = true;
        }

        return f;
    }

    private void Outcome(int f)
    {
        var touchdown = States[currentState].TouchdownAltitude;
        if (touchdown > 0 && altitude < touchdown)
        {
            TouchDown();
            return;
        }

        if (altitude < 1000)
        {
            // Coming this low outside the final approach is told by what kept the approach from starting
            // (the gear, the thrust, the nose); with nothing wrong at all, it was a dive out of control.
            LostControlPossible = true;
            _tooLow = true;
            GameOver();
            return;
        }

        if (f >= 4)
        {
            if (IsInPanic && Now - LatTimePanicked > PanicSeconds)
            {
                GameOver();
            }

            if (!IsInPanic)
            {
                IsInPanic = true;
                LatTimePanicked = Now;
            }

            AlertAlartm.SetActive(true);
            lastTimeHadAlarms = Now;
            return;
        }

        AlertAlartm.SetActive(false);
        if (f > 0)
        {
            lastTimeHadAlarms = Now;
        }
        else if (Now - lastTimeHadAlarms > EndingWait)
        {
            lastTimeHadAlarms = Now;
            NextState();
        }
    }

    // The wheels meet the runway: the cockpit as it is in this frame decides between the landing and the crash.
    private void TouchDown()
    {
        var state = States[currentState];
        var landed = gear && GoodGears && GoodThrust && GoodPitch;
        Scene.Services.Log.Log($"Touchdown at {altitude:F0} ft: gear {(gear ? "down" : "up")}, thrust {thrustSlider.Value:G3} (wanted {state.DesiredThrust:G3}), pitch {pitchSlider.Value:G3} (wanted {state.DesiredPitch:G3}): {(landed ? "landed" : "crashed")}");
        IsOver = true;
        Node.SetActive(false);
        if (landed)
        {
            IsLanded = true;
            Scene.Services.Store.SetInt(FinishedKey, 1);
            Say(state.MessageWhenLeftState);
        }
        else
        {
            IsLost = true;
        }

        var story = landed ? LandedStoryName : CrashLandingStoryName.Length > 0 ? CrashLandingStoryName : LostControlStoryName;
        if (story.Length > 0)
        {
            Coordinator.StoryManager.NextStory = story;
        }

        Coordinator.CloseAllPopups();
    }

    // A warning is said once per episode of a wrong control: only when the control was right before.
    // Its text is built only then, so a frame with nothing new to say allocates nothing.
    private static bool Warns(ref bool good)
    {
        var wasGood = good;
        good = false;
        return wasGood;
    }

    private void Say(string message)
    {
        if (message.Length > 0)
        {
            SendMessage(message);
        }
    }

    private static void Point(TwoSinArrowController arrows, bool up)
    {
        if (up)
        {
            arrows.ShouldGoUp();
        }
        else
        {
            arrows.ShouldGoDown();
        }
    }

    private void Pulse(Node control, bool on)
    {
        var changed = on ? _pulsing.Add(control) : _pulsing.Remove(control);
        if (changed && _cues.TryGetValue(control, out var cue))
        {
            control.Background = on ? cue.Lit : cue.Normal;
        }

        if (_pulses.TryGetValue(control, out var scaler) && scaler.Enabled != on)
        {
            scaler.Enabled = on;
        }
    }
}
