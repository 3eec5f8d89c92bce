using System.Numerics;
using Detective.Presentation;
using Detective.Ui;

namespace Detective.Plane;

/// <summary>
/// The cockpit panel: instruments, the alarm, the four sliders with their arrows, the engine and gear
/// switches and the fuel dump, wired to a <see cref="PlaneController"/> on the panel's root.
/// </summary>
public static class PlanePanel
{
    /// <summary>Where the panel sits: under the chat's title bar, leaving the newest bubbles and the input visible.</summary>
    public const float Top = 390;
    public const float Height = 900;

    /// <summary>The node the desktop draws the plane's 3D view into.</summary>
    public const string WindowName = "PlaneWindow";

    private const float WindowHeight = 260;
    private const float PulseFrequency = 6f;
    private const float PulseAmplitude = 0.06f;
    private static readonly Rgba WindowColor = new(0.27f, 0.47f, 0.75f);

    private const float FontSize = 32;
    private const float AlarmHeight = 64;
    private static readonly Rgba PanelColor = new(0.05f, 0.07f, 0.1f, 1f);
    private static readonly Rgba AlarmColor = new(0.72f, 0.11f, 0f);
    private static readonly Rgba ArrowColor = new(1f, 0.75f, 0.2f);
    private static readonly Rgba CueColor = new(0.55f, 0.38f, 0.05f);

    /// <summary>
    /// Builds the panel and its controller under <paramref name="layer"/>, both switched off. The controller
    /// sits on a node of its own, so it keeps flying while the panel is hidden.
    /// </summary>
    public static PlaneController Create(Node layer)
    {
        var panel = new Node("PlaneCockpit")
        {
            AnchoredPosition = new(0, Top),
            Size = new(Scene.CanvasWidth, Height),
            Layout = LayoutKind.Vertical,
            Padding = new Thickness(30, 20, 30, 20),
            Spacing = 14,
            Background = PanelColor,
            BlocksInput = true,
        };

        // The instruments read down the left; the window on the right shows the plane against the horizon.
        var instruments = panel.Add(new Node("Instruments") { Layout = LayoutKind.Horizontal, Spacing = 20 });
        var readings = instruments.Add(new Node("Readings") { Layout = LayoutKind.Vertical, Size = new(380, 0), Spacing = 4 });
        var altitude = readings.Add(Text("altitudeText"));
        var airspeed = readings.Add(Text("airspeedText"));
        var headwind = readings.Add(Text("headwindText"));
        var fuel = readings.Add(Text("fuelText"));
        var engine1 = readings.Add(Text("engine1Text"));
        var engine2 = readings.Add(Text("engine2Text"));
        var dumpText = readings.Add(new Label("fuelDumpText", "<#676363>Fuel Dump Off") { FontSize = FontSize, Wrap = false });
        instruments.Add(new Node(WindowName) { Fill = 1, Size = new(0, WindowHeight), Background = WindowColor });
        // The alarm's row is kept while it is off, so the controls under it stay where the player aims.
        var alarmRow = panel.Add(new Node("AlarmRow") { Layout = LayoutKind.Vertical, Size = new(0, AlarmHeight) });
        var alarm = alarmRow.Add(new Label("AlertAlartm", "ALARM") { FontSize = 40, Bold = true, TextAlign = TextAlign.Center, Background = AlarmColor, Padding = new Thickness(0, 8, 0, 8), Size = new(0, AlarmHeight) });
        alarm.SetActive(false);

        var thrust = SliderRow(panel, "Thrust", 0f, 1f, 0.5f, out var thrustArrows, out var thrustText, out _, out var thrustTarget);
        var pitch = SliderRow(panel, "Pitch", -1f, 1f, 0f, out var pitchArrows, out var pitchText, out var realPitch, out var pitchTarget);
        var yaw = SliderRow(panel, "Yaw", -1f, 1f, 0f, out var yawArrows, out var yawText, out var realYaw, out var yawTarget);
        var roll = SliderRow(panel, "Roll", -1f, 1f, 0f, out var rollArrows, out var rollText, out var realRoll, out var rollTarget);

        var switches = panel.Add(new Node("Switches") { Layout = LayoutKind.Horizontal, Spacing = 24, Size = new(0, 80) });
        var engine1Toggle = switches.Add(new Toggle("Engine1", "Engine 1") { Fill = 1, VerticalAlign = Align.Center });
        var engine2Toggle = switches.Add(new Toggle("Engine2", "Engine 2") { Fill = 1, VerticalAlign = Align.Center });
        var gearToggle = switches.Add(new Toggle("Gear", "Gear") { Fill = 1, VerticalAlign = Align.Center });
        var dump = switches.Add(new Button("Dump", "Dump") { Size = new(220, 80), VerticalAlign = Align.Center, FontSize = 38, Background = new Rgba(0.3f, 0.3f, 0.34f) });

        var controller = new PlaneController
        {
            thrustSlider = thrust,
            pitchSlider = pitch,
            yawSlider = yaw,
            rollSlider = roll,
            fuelDumpButton = dump,
            flapsToggle = engine1Toggle,
            brakeToggle = engine2Toggle,
            gearToggle = gearToggle,
            altitudeText = altitude,
            airspeedText = airspeed,
            headwindText = headwind,
            fuelText = fuel,
            fuelDumpText = dumpText,
            engine1Text = engine1,
            engine2Text = engine2,
            thrustText = thrustText,
            pitchText = pitchText,
            yawText = yawText,
            rollText = rollText,
            realPitchText = realPitch,
            realYawText = realYaw,
            realRollText = realRoll,
            AlertAlartm = alarm,
            ThrustAlarms = thrustArrows,
            PitchAlarms = pitchArrows,
            YawAlarms = yawArrows,
            RollAlarms = rollArrows,
            thrustTarget = thrustTarget,
            pitchTarget = pitchTarget,
            yawTarget = yawTarget,
            rollTarget = rollTarget,
            CockpitPanel = panel,
        };
        dump.Clicked += controller.DumpFuel;
        foreach (var control in new Node[] { altitude, dump, engine1Toggle, engine2Toggle, gearToggle })
        {
            var scaler = new SinScaler { Frequency = PulseFrequency, Ampltitude = new Vector3(PulseAmplitude, PulseAmplitude, 0f), Enabled = false };
            control.AddComponent(scaler);
            controller.SetPulse(control, scaler);
        }

        foreach (var control in new Node[] { dump, engine1Toggle, engine2Toggle, gearToggle })
        {
            controller.SetCue(control, CueColor);
        }

        panel.SetActive(false);
        var host = new Node("PlaneController");
        host.SetActive(false);
        layer.AddChild(host);
        layer.AddChild(panel);
        host.AddComponent(controller);
        return controller;
    }

    private static Label Text(string name) => new(name) { FontSize = FontSize, Wrap = false };

    private static Slider SliderRow(Node panel, string caption, float min, float max, float start, out TwoSinArrowController arrows, out Label desired, out Label real, out Label target)
    {
        var row = panel.Add(new Node(caption + "Row") { Layout = LayoutKind.Vertical, Spacing = 4 });
        var top = row.Add(new Node(caption + "Texts") { Layout = LayoutKind.Horizontal, Spacing = 20 });
        top.Add(new Label(caption + "Caption", caption) { FontSize = FontSize, Bold = true, Size = new(140, 0), Wrap = false });
        desired = top.Add(new Label(caption.ToLowerInvariant() + "Text") { FontSize = FontSize, Fill = 1, Wrap = false });
        real = top.Add(new Label("real" + caption + "Text") { FontSize = FontSize, Fill = 1, Wrap = false });
        // The slider runs left (lower) to right (raise); the arrows sit at the end to move towards, each in a
        // slot of its own, so the slider keeps its length and its thumb stays put when one shows.
        var line = row.Add(new Node(caption + "Line") { Layout = LayoutKind.Horizontal, Spacing = 10 });
        var downSlot = line.Add(new Node(caption + "LowerSlot") { Size = new(60, 60) });
        var down = downSlot.Add(new Label("DownArrow", "<<") { FontSize = 40, Bold = true, Color = ArrowColor, Size = new(60, 60), Wrap = false });
        var slider = line.Add(new Slider(caption, min, max) { Fill = 1, Size = new(0, 60), Value = start });
        var upSlot = line.Add(new Node(caption + "RaiseSlot") { Size = new(60, 60) });
        var up = upSlot.Add(new Label("UpArrow", ">>") { FontSize = 40, Bold = true, Color = ArrowColor, Size = new(60, 60), Wrap = false });
        target = line.Add(new Label(caption.ToLowerInvariant() + "Target") { FontSize = FontSize, Color = ArrowColor, Size = new(230, 60), Padding = new Thickness(0, 10, 0, 0), Wrap = false });
        arrows = new TwoSinArrowController { UpArrow = up, DownArrow = down };
        line.AddComponent(arrows);
        arrows.AllGood();
        return slider;
    }
}
