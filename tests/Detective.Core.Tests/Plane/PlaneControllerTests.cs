/*
 * Flies a PlaneController through short scenarios and checks its readouts, warnings, alarms, state
 * changes and endings. A test builds a PlaneRig, adapts the Calm state so that chosen controls are
 * wrong, and calls Start, which configures the scenario, switches the controller on and runs one
 * frame. It then moves sliders, toggles or the plane body and runs further frames, because the
 * controller reacts to a changed control when the scene loop ticks. Results are read from the
 * controller, from the narrator's next story, from the computer's chat log and from the key-value
 * store.
 */
using Detective.Plane;
using Detective.Storage;
using Detective.Ui;

namespace Detective.Tests.Plane;

/// <summary>
/// The rig replaces the static GameManager instance and clears it on disposal. Sharing one
/// collection makes xUnit run these tests one after another, so no test swaps the instance under
/// another.
/// </summary>
[Collection("GameManager")]
public sealed class PlaneControllerTests
{
    [Fact]
    public void Both_engines_at_full_control_give_full_thrust_and_a_green_label_when_wanted()
    {
        using var rig = new PlaneRig();
        var state = PlaneRig.Calm();
        // Calm wants 0.5, so the wanted thrust is raised to match the slider; otherwise the label
        // would be red.
        state.DesiredThrust = 1f;
        var plane = rig.Start(state);

        plane.thrustSlider.SetValue(1f);
        rig.Frame();

        Assert.Equal(115000f, plane.thrust);
        Assert.Equal("<#1BEC00>Thrust: 100% (115000 N)", plane.thrustText.Text);
        Assert.False(plane.ThrustAlarms.UpArrow.ActiveSelf || plane.ThrustAlarms.DownArrow.ActiveSelf);
    }

    [Fact]
    public void Readouts_are_rounded_and_the_pitch_reads_in_the_units_of_its_instruction()
    {
        using var rig = new PlaneRig();
        var state = PlaneRig.Calm();
        state.DesiredPitch = 0.5f;
        var plane = rig.Start(state);

        // 0.5354077 rounds to 54%. The label stays green although 0.5 is wanted, so a gap of about
        // 0.035 is within the thrust tolerance, while a pitch of -0.4 against 0.5 is not.
        plane.thrustSlider.SetValue(0.5354077f);
        plane.pitchSlider.SetValue(-0.4f);
        rig.Frame();

        Assert.StartsWith("<#1BEC00>Thrust: 54% (", plane.thrustText.Text);
        Assert.Equal("<#B71C00>Desired: -0.4 deg", plane.pitchText.Text);
        Assert.Equal("Set: 0.5 deg", plane.pitchTarget!.Text);
        Assert.Equal("Set: 50%", plane.thrustTarget!.Text);

        // A hair below zero reads as zero, without a minus.
        plane.pitchSlider.SetValue(-0.01f);
        rig.Frame();
        Assert.Equal("<#B71C00>Desired: 0.0 deg", plane.pitchText.Text);
    }

    [Fact]
    public void The_airspeed_is_how_fast_the_plane_really_moves_and_not_the_headwind()
    {
        using var rig = new PlaneRig();
        var plane = rig.Start(PlaneRig.Calm());
        var before = plane.PlaneObject!.Transform.Position;

        // The frame lasts exactly one second, so the metres flown equal metres per second, and the
        // factor 2.23694 turns them into mph.
        rig.Frame(1f);

        // Cruising from the start: the distance flown in that second, in mph.
        var flown = (plane.PlaneObject.Transform.Position - before).Length() * 2.23694f;
        Assert.True(flown > 300f, $"flew {flown} mph");
        Assert.Equal(flown, plane.airspeed, 1f);
        Assert.Equal(PlaneController.WindMph, plane.headwind, 0.1f);
        Assert.Equal($"Airspeed: {flown:F0} mph", plane.airspeedText.Text);
    }

    [Fact]
    public void Engine_1_alone_gives_six_tenths_of_full_thrust()
    {
        using var rig = new PlaneRig();
        var plane = rig.Start(PlaneRig.Calm());

        plane.thrustSlider.SetValue(1f);
        // The brake toggle is the switch of engine 2 and the flaps toggle that of engine 1,
        // whatever their names say.
        plane.brakeToggle.SetIsOn(false);
        rig.Frame();

        // 0.6 x 115000 = 69000. The percentage in the label follows the slider and still reads
        // 100%; only the newtons show the lost engine. The red comes from 100% against the wanted
        // 50%.
        Assert.Equal(69000f, plane.thrust);
        Assert.StartsWith("<#B71C00>Thrust: 100% (69000 N)", plane.thrustText.Text);
        Assert.Equal("Engine 2: <#B71C00>Off", plane.engine2Text.Text);
        Assert.True(plane.IsPulsing(plane.brakeToggle));
    }

    [Fact]
    public void The_computer_hears_the_states_addition_and_then_the_instruments_with_their_status_words()
    {
        using var rig = new PlaneRig();
        var state = PlaneRig.Calm();
        state.PromptAddition = "Engine 2 is burning.";
        (state.Engine1Status, state.Engine2Status, state.FlightControlStatus, state.WeaherStatus) = ("OK", "FIRE", "Normal", "Clear night");
        var plane = rig.Start(state);
        rig.Frame();

        var text = plane.GetPromptAddition();

        // The expected text is formatted with the invariant culture, so the decimal separator
        // matches on a machine with any regional settings.
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        Assert.Equal(
            "Engine 2 is burning.\n"
            + $"Altitude: {plane.altitude.ToString(inv)}feet.\nSpeed: {plane.airspeed.ToString(inv)} mph\nHeadwind: {plane.headwind.ToString(inv)} mph\n"
            + $"Fuel: {plane.fuel.ToString(inv)} lbs.\nEngine 1: OK\nEngine 2: FIRE\nFlightControls: Normal\nWeather: Clear night",
            text);
    }

    [Fact]
    public void A_wrong_switch_throbs_until_it_is_put_right_and_then_rests_at_its_size()
    {
        using var rig = new PlaneRig();
        var plane = rig.Start(PlaneRig.Calm());
        plane.brakeToggle.SetIsOn(false);

        var scales = new List<float>();
        // Ten frames of 0.1 s cover one second, long enough for the throb to swing both above and
        // below the resting size.
        for (var i = 0; i < 10; i++)
        {
            rig.Frame();
            scales.Add(plane.brakeToggle.Scale);
        }

        Assert.Contains(scales, s => s > 1.01f);
        Assert.Contains(scales, s => s < 0.99f);
        Assert.Equal(1f, plane.flapsToggle.Scale);

        // Putting the switch right must also restore the scale to exactly 1, not leave it at
        // whatever size the throb had reached.
        plane.brakeToggle.SetIsOn(true);
        rig.Frame();
        rig.Frame();
        Assert.False(plane.IsPulsing(plane.brakeToggle));
        Assert.Equal(1f, plane.brakeToggle.Scale);
    }

    /// <summary>
    /// The limit is strict: 40001 burns down to exactly 40000 and raises nothing, while 40000 burns
    /// down to 39999 and panics within that same frame.
    /// </summary>
    [Theory]
    [InlineData(40001f, false)]
    [InlineData(40000f, true)]
    public void Fuel_below_40000_alone_is_four_alarms_and_starts_the_panic(float fuelBeforeFrame, bool panics)
    {
        using var rig = new PlaneRig();
        var plane = rig.Start(PlaneRig.Calm());
        // Set after Start, because the frame that Start runs burns fuel too and would shift the
        // exact figures.
        plane.fuel = fuelBeforeFrame;

        // Half a second burns one pound: 40001 ends at exactly 40000, 40000 at 39999.
        rig.Frame(0.5f);

        Assert.Equal(fuelBeforeFrame - 1f, plane.fuel);
        Assert.Equal(panics, plane.IsInPanic);
        Assert.Equal(panics, plane.AlertAlartm.ActiveSelf);
    }

    /// <summary>
    /// Panic begins in the frame after the slider moves. 4.9 seconds later the flight still goes
    /// on; another 0.3 seconds bring the total to about 5.2, past the limit of five, and the flight
    /// ends.
    /// </summary>
    [Fact]
    public void A_yaw_error_alone_warns_once_panics_and_ends_the_game_after_more_than_five_seconds()
    {
        using var rig = new PlaneRig(randomValues: 1);
        var plane = rig.Start(PlaneRig.Calm());

        plane.yawSlider.SetValue(0.5f);
        rig.Frame();
        var panicked = plane.LatTimePanicked;
        rig.Run(4.9f);

        Assert.True(plane.IsInPanic);
        Assert.True(plane.IsOn);
        Assert.Equal("", rig.Narrator.NextStory);
        // A yaw control of 0.5 reads as 1.5 degrees, so the readout is three times the control,
        // unlike pitch, where 0.5 reads as 0.5.
        Assert.Equal("<#B71C00>Desired: 1.5 deg", plane.yawText.Text);
        // The error lasts for dozens of frames but is spoken once. The frame run by Start had the
        // yaw right, which is what allows the warning.
        Assert.Single(rig.Said, "Please adjust Yaw to:0deg");

        rig.Run(0.3f);

        Assert.True(rig.Scene.Loop.Clock.Time - panicked > 5);
        // Out of fuel is possible too (there is fuel left), but the yaw is what raised the alarms.
        Assert.Equal(PlaneRig.LostControl, rig.Narrator.NextStory);
        Assert.False(plane.IsOn);
        Assert.True(plane.IsOver);
    }

    /// <summary>
    /// Every fault here raises enough alarms to panic, and six seconds outlast the five-second
    /// limit. Where several things are wrong at once, the story belongs to the cause with the most
    /// alarms, not to the one listed first.
    /// </summary>
    [Theory]
    [InlineData("roll", PlaneRig.LostControl)]
    [InlineData("fuel", PlaneRig.OutOfFuel)]
    [InlineData("fire", PlaneRig.Explode)]
    [InlineData("power", PlaneRig.LostPower)]
    public void A_lost_plane_is_told_by_the_failure_that_raised_the_most_alarms(string fault, string told)
    {
        // Whatever the random source would pick, the story follows the cause.
        using var rig = new PlaneRig(randomValues: [0, 1, 2, 3]);
        var calm = PlaneRig.Calm();
        // For the fire case engine 2 is wanted off while its toggle stays on as at the start, so
        // leaving it alone is itself the error.
        calm.DesiredBrakes = fault != "fire";
        var plane = rig.Start(calm);
        switch (fault)
        {
            case "roll":
                plane.rollSlider.SetValue(0.5f);
                break;
            case "fuel":
                // 39000 lies under the 40000 limit, so fuel alone is enough to panic.
                plane.fuel = 39000f;
                break;
            case "fire":
                // Engine 2 left burning, full thrust, fuel dumping, and engine 1 off besides.
                plane.thrustSlider.SetValue(1f);
                plane.DumpFuel();
                plane.flapsToggle.SetIsOn(false);
                break;
            default:
                // Engine 1 off, thrust low, nose up, and the gear down besides.
                plane.flapsToggle.SetIsOn(false);
                plane.thrustSlider.SetValue(0.1f);
                plane.pitchSlider.SetValue(0.5f);
                plane.gearToggle.SetIsOn(true);
                break;
        }

        rig.Run(6f);

        Assert.True(plane.IsLost);
        Assert.Equal(told, rig.Narrator.NextStory);
    }

    [Fact]
    public void A_roll_error_alone_starts_the_panic_with_the_alarm_shown()
    {
        using var rig = new PlaneRig();
        var plane = rig.Start(PlaneRig.Calm());

        // The roll is below the wanted zero, hence the up arrow: arrows point the way the control
        // has to go.
        plane.rollSlider.SetValue(-0.5f);
        rig.Frame();

        Assert.True(plane.IsInPanic);
        Assert.True(plane.AlertAlartm.ActiveSelf);
        Assert.True(plane.RollAlarms.UpArrow.ActiveSelf);
        Assert.StartsWith("<#B71C00>Roll: ", plane.realRollText.Text);
    }

    [Fact]
    public void Below_1000_feet_the_game_ends_with_lost_control_among_the_candidates()
    {
        using var rig = new PlaneRig(randomValues: 0);
        var plane = rig.Start(PlaneRig.Calm());
        // Positions are in metres and altitude is read in feet, hence the division by 3.28084.
        // This puts the plane one foot under the 1000 ft floor.
        plane.PlaneObject!.Transform.Position = new(0, 999f / 3.28084f, 0);

        // A very short frame keeps the plane from moving noticeably away from the height just set.
        rig.Frame(0.01f);

        Assert.True(plane.altitude < 1000);
        Assert.True(plane.LostControlPossible);
        Assert.Equal(PlaneRig.LostControl, rig.Narrator.NextStory);
        Assert.True(plane.IsOver);
    }

    /// <summary>
    /// A positive value puts the wanted altitude above the plane. With IsLanding set, being 5000 ft
    /// too low counts as right, but being 5000 ft too high is red and pulses.
    /// </summary>
    [Theory]
    [InlineData(5000f, "<#1BEC00>Altitude: ", false)]
    [InlineData(-5000f, "<#B71C00>Altitude: ", true)]
    public void Landing_forgives_being_far_below_the_wanted_altitude_but_not_above(float wantedAbove, string prefix, bool pulses)
    {
        using var rig = new PlaneRig();
        // The long wait keeps the state from being completed while its readouts are checked; other
        // tests here use it for the same purpose.
        var state = PlaneRig.Calm(endingWait: 100f);
        state.DesiredAltitude = PlaneRig.StartAltitude + wantedAbove;
        state.IsLanding = true;
        var plane = rig.Start(state);

        rig.Frame();

        Assert.StartsWith(prefix, plane.altitudeText.Text);
        Assert.EndsWith(" ft", plane.altitudeText.Text);
        Assert.Equal(pulses, plane.IsPulsing(plane.altitudeText));
    }

    [Fact]
    public void Dumping_fuel_for_ten_seconds_uses_50000_lbs()
    {
        using var rig = new PlaneRig();
        var state = PlaneRig.Calm();
        // The dump has to be wanted for its On label to be green.
        state.DesiredFuel = true;
        var plane = rig.Start(state);
        var before = plane.fuel;

        plane.fuelDumpButton.Press();
        Assert.Equal("<#676363>Fuel Dump <#1BEC00>On", plane.fuelDumpText.Text);
        rig.Run(10f);

        // That is 5000 lbs per second. The tolerance of one pound leaves no room for the usual
        // burn of 2 lbs per second, 20 lbs in this time, on top of the dump.
        Assert.Equal(50000f, before - plane.fuel, 1f);
        // DumpFuel toggles: the button press switched the dump on, so this call switches it off.
        plane.DumpFuel();
        Assert.Equal("<#676363>Fuel Dump Off", plane.fuelDumpText.Text);
    }

    /// <summary>
    /// Altitude, gear and thrust are each wrong by one alarm, one short of the four that start a
    /// panic. Yet any alarm blocks progress: 30 seconds pass, ten times the wait of 3, and the
    /// state index stays 0.
    /// </summary>
    [Fact]
    public void Three_alarms_keep_the_alarm_hidden_and_never_advance()
    {
        using var rig = new PlaneRig();
        var first = PlaneRig.Calm();
        first.DesiredAltitude = PlaneRig.StartAltitude + 5000f;
        first.DesiredGear = true;
        first.DesiredThrust = 0.9f;
        var plane = rig.Start(first, PlaneRig.Calm());

        rig.Run(30f);

        Assert.False(plane.AlertAlartm.ActiveSelf);
        Assert.False(plane.IsInPanic);
        Assert.Equal(0, plane.currentState);
        // The thrust is 0.5 and 0.9 is wanted, so the arrow points up even though no panic is on.
        Assert.True(plane.ThrustAlarms.UpArrow.ActiveSelf);
    }

    [Fact]
    public void All_right_for_longer_than_the_wait_moves_on_and_stays_in_the_last_state()
    {
        using var rig = new PlaneRig();
        var first = PlaneRig.Calm();
        first.MessageWhenLeftState = "Leaving one";
        var second = PlaneRig.Calm();
        second.MessageWhenEnteredState = "Entering two";
        var plane = rig.Start(first, second);

        // With the 0.1 s frame run by Start this makes 2.9 s, just under the wait of 3 s; the next
        // half second crosses it.
        rig.Run(2.8f);
        Assert.Equal(0, plane.currentState);
        rig.Run(0.5f);

        Assert.Equal(1, plane.currentState);
        // The leaving message of the old state comes before the entering message of the new one.
        Assert.Equal(["Leaving one", "Entering two"], rig.Said);
        Assert.Equal(0, rig.Store.GetInt(PlaneController.FinishedKey));
        // The last state's own wait runs out here too, but there is no next state, so the index
        // must stay in range.
        rig.Run(10f);
        Assert.Equal(1, plane.currentState);
    }

    [Fact]
    public void A_finished_scene_switches_the_controller_off_for_good_at_start()
    {
        var store = new MemoryKeyValueStore();
        // The mark has to be in the store before the rig starts the controller, since it is
        // honoured at start. After that even SetOn(true) has no effect, and no plane body is
        // created.
        store.SetInt(PlaneController.FinishedKey, 1);
        using var rig = new PlaneRig(store);

        var plane = rig.Start(PlaneRig.Calm());
        plane.SetOn(true);

        Assert.False(plane.IsOn);
        Assert.Null(plane.PlaneObject);
    }

    /// <summary>
    /// A warning is armed by a frame in which the control is right and is spent when spoken. The
    /// gear is therefore silent for the first second, warns after being down for one frame, and
    /// warns again only after being down once more.
    /// </summary>
    [Fact]
    public void A_control_already_wrong_at_start_is_not_warned_until_it_has_been_right_once()
    {
        using var rig = new PlaneRig();
        var state = PlaneRig.Calm(endingWait: 100f);
        state.DesiredGear = true;
        var plane = rig.Start(state);
        rig.Run(1f);
        Assert.Empty(rig.Said);

        plane.gearToggle.SetIsOn(true);
        rig.Frame();
        plane.gearToggle.SetIsOn(false);
        rig.Run(1f);
        plane.gearToggle.SetIsOn(true);
        rig.Frame();
        plane.gearToggle.SetIsOn(false);
        rig.Frame();

        Assert.Equal(["Warning! Please lower your landing gear", "Warning! Please lower your landing gear"], rig.Said);
        Assert.True(plane.IsPulsing(plane.gearToggle));
    }

    [Fact]
    public void Too_much_thrust_warns_with_the_wanted_percentage_and_points_down()
    {
        using var rig = new PlaneRig();
        var state = PlaneRig.Calm(endingWait: 100f);
        state.DesiredThrust = 0.3f;
        var plane = rig.Start(state);
        // The right value is held for one frame first, because a control that has not yet been
        // right gives no warning.
        plane.thrustSlider.SetValue(0.3f);
        rig.Frame();

        plane.thrustSlider.SetValue(0.8f);
        rig.Frame();

        Assert.Equal(["Thrust is to high! Please lower the thrust to: 30%"], rig.Said);
        Assert.True(plane.ThrustAlarms.DownArrow.ActiveSelf);
        // Excess thrust does more than warn: it also makes the explosion story a candidate if the
        // flight is lost.
        Assert.True(plane.ExplosionPossible);
    }

    /// <summary>
    /// The state wants the gear down and a thrust of 0.2. Gear up, a thrust of 0.5 or a pitch
    /// control of 0.6 each make a crash, while a pitch of 0.2 is still accepted. The 999 ft rows
    /// start below the 1000 ft floor as well, and show that the touchdown rules win over the plain
    /// lost-control ending there.
    /// </summary>
    [Theory]
    [InlineData(true, 0.2f, 0f, 1600f, PlaneRig.Landed)]
    [InlineData(true, 0.2f, 0.2f, 1600f, PlaneRig.Landed)]
    [InlineData(false, 0.2f, 0f, 1600f, PlaneRig.CrashLanding)]
    [InlineData(true, 0.5f, 0f, 1600f, PlaneRig.CrashLanding)]
    [InlineData(true, 0.2f, 0.6f, 1600f, PlaneRig.CrashLanding)]
    [InlineData(true, 0.2f, 0f, 999f, PlaneRig.Landed)]
    [InlineData(false, 0.2f, 0f, 999f, PlaneRig.CrashLanding)]
    public void Below_the_touchdown_altitude_the_gear_thrust_and_pitch_decide_between_landing_and_crashing(bool gearDown, float thrust, float pitchControl, float startFeet, string told)
    {
        using var rig = new PlaneRig();
        var final = PlaneRig.Calm(endingWait: 100f);
        (final.DesiredThrust, final.DesiredGear, final.DesiredAltitude, final.IsLanding, final.TouchdownAltitude) = (0.2f, true, 20000f, true, 1500f);
        final.MessageWhenLeftState = "Touchdown!";
        var plane = rig.Start(final);
        plane.gearToggle.SetIsOn(gearDown);
        plane.thrustSlider.SetValue(thrust);
        plane.pitchSlider.SetValue(pitchControl);

        // Nose 20 degrees down, at speed: the plane comes down to the runway on its own.
        plane.PlaneObject!.Transform.Position = new(0, startFeet / 3.28084f, 0);
        plane.PlaneObject.Transform.Rotate(20f, 0, 0);
        plane.PlaneObject.Speed = 100f;
        var frames = 0;
        // The cap of 1000 frames, 100 seconds of game time, turns a flight that does not end into
        // a failed assertion instead of a hang.
        while (!plane.IsOver && frames++ < 1000)
        {
            rig.Frame();
        }

        var landed = told == PlaneRig.Landed;
        Assert.True(plane.IsOver);
        Assert.Equal(told, rig.Narrator.NextStory);
        Assert.Equal(landed, plane.IsLanded);
        Assert.Equal(!landed, plane.IsLost);
        // Only a landing marks the scene finished; a crash leaves the store at 0, so the flight
        // can be tried again.
        Assert.Equal(landed ? 1 : 0, rig.Store.GetInt(PlaneController.FinishedKey));
        Assert.Equal(landed, rig.Said.Contains("Touchdown!"));
        Assert.False(plane.IsOn);
    }

    [Fact]
    public void A_crash_landing_with_no_story_of_its_own_tells_the_lost_control_story_and_above_the_touchdown_nothing_ends()
    {
        using var rig = new PlaneRig();
        var final = PlaneRig.Calm(endingWait: 100f);
        final.TouchdownAltitude = 1500f;
        var plane = rig.Start(final);
        // Cleared after Start, because Start configures the controller with a crash story. The
        // lost-control story then has to step in.
        plane.CrashLandingStoryName = "";

        // One foot above the touchdown altitude must not end the flight; 1400 ft, with the gear
        // still up, must.
        plane.PlaneObject!.Transform.Position = new(0, 1501f / 3.28084f, 0);
        rig.Frame(0.01f);
        Assert.False(plane.IsOver);

        plane.PlaneObject.Transform.Position = new(0, 1400f / 3.28084f, 0);
        rig.Frame(0.01f);

        Assert.Equal(PlaneRig.LostControl, rig.Narrator.NextStory);
        Assert.True(plane.IsLost);
    }

    [Fact]
    public void The_pitch_readouts_and_the_pitch_warning_speak_in_the_same_units()
    {
        using var rig = new PlaneRig();
        var state = PlaneRig.Calm(endingWait: 100f);
        state.DesiredPitch = -0.5f;
        var plane = rig.Start(state);
        // Matching the wanted pitch for one frame arms the warning that the next change triggers.
        plane.pitchSlider.SetValue(-0.5f);
        rig.Frame();
        Assert.Equal("<#1BEC00>Desired: -0.5 deg", plane.pitchText.Text);

        plane.pitchSlider.SetValue(0.5f);
        rig.Frame();

        Assert.Equal("<#B71C00>Desired: 0.5 deg", plane.pitchText.Text);
        Assert.Equal(["Please adjust pitch to:-0.5deg"], rig.Said);
    }

    [Fact]
    public void The_cockpit_readings_go_to_the_transcript_when_a_control_moves_and_every_few_seconds()
    {
        using var rig = new PlaneRig();
        var wanted = PlaneRig.Calm(endingWait: 1000f);
        wanted.DesiredGear = true;
        rig.Start(wanted);
        // Filters the transcript anew on each call, so counts taken later include readings written
        // since.
        List<string> Readings() => [.. rig.Lines.Where(l => l.StartsWith("[cockpit] ", StringComparison.Ordinal))];

        // The frame run by Start writes the first reading. The gear is red because it is up while
        // this state wants it down.
        var first = Assert.Single(Readings());
        Assert.Matches(@"^\[cockpit\] altitude 328\d\d ft \| airspeed \d+ mph \| fuel \d+ lbs \| thrust 50% \| pitch 0\.0 deg \| gear up \(red\) \| engine 1 on \| engine 2 on fire$", first);

        rig.Controller.thrustSlider.SetValue(0.8f);
        rig.Frame();
        Assert.Contains("thrust 80% (red) | pitch 0.0 deg | gear up (red)", Readings()[^1], StringComparison.Ordinal);

        // Untouched, the next reading comes after five game seconds, not every frame.
        rig.Run(4.8f);
        // The second reading came with the slider move, which also restarts the interval: 4.8 s
        // later nothing new is written, and at 5.2 s the third appears.
        Assert.Equal(2, Readings().Count);
        rig.Run(0.4f);
        Assert.Equal(3, Readings().Count);

        // A hidden panel writes no readings, though two intervals pass.
        rig.Controller.CockpitPanel.SetActive(false);
        rig.Run(10f);
        Assert.Equal(3, Readings().Count);
    }
}
