/*
 * Flies the built-in plane story in simulated time with a scripted pilot and checks its endings
 * and its computer's answers. Each test loads the story through StartBuiltInFlight, then loops in
 * steps of a thirtieth of a second: it notes state changes, calls Follow once a reaction time has
 * passed, and advances the rig. One test expects a landing, one compares offline answers with the
 * plane's readings, and one adds a single fault and expects the matching loss. A cap of 600
 * simulated seconds ends loops in which the flight never finishes.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Detective.Ai;
using Detective.Diagnostics;
using Detective.Hosting;
using Detective.Plane;
using Detective.Story;
using Detective.Tests.Ai;
using Detective.Tests.Reliability;

namespace Detective.Tests.Plane;

/// <summary>The built-in flight flown by a pilot who does what each state asks, a few seconds late, as a newcomer would.</summary>
[Collection("GameManager")]
public sealed class BuiltInFlightTests
{
    // A quick pilot, and a newcomer who reads each instruction twice before moving a control.
    [Theory]
    [InlineData(3f)]
    [InlineData(8f)]
    public void Doing_what_each_state_asks_descends_to_the_runway_and_lands_in_a_few_minutes(float reactionSeconds)
    {
        using var rig = new PlaneRig();
        var (plane, story) = StartBuiltInFlight(rig);
        var scenario = story.PlaneScenario!;

        var enteredAt = 0.0;
        // No state has the number -1, so the first pass counts as a change and records the opening
        // state.
        var state = -1;
        var lowest = float.MaxValue;
        var highestAfterDive = 0f;
        var reached = new List<int>();
        // Leaving through the time cap does not pass unnoticed, because the landing assertion
        // below then fails with the state and altitude reached.
        while (!plane.IsOver && rig.Scene.Loop.Clock.Time < 600)
        {
            if (plane.currentState != state)
            {
                (state, enteredAt) = (plane.currentState, rig.Scene.Loop.Clock.Time);
                reached.Add(state);
            }

            // Until the reaction time is over the controls stay as the previous state left them.
            // With 8 seconds, a state entered at 40 is followed from 48 on, in every frame until
            // the next change.
            if (rig.Scene.Loop.Clock.Time - enteredAt >= reactionSeconds)
            {
                Follow(plane, scenario.States[state]);
            }

            rig.Frame(1f / 30f);
            lowest = Math.Min(lowest, plane.altitude);

            // Heights before state 4 are left out, since the plane is expected to be high there
            // and would break the limit on climbing back.
            if (state >= 4)
            {
                highestAfterDive = Math.Max(highestAfterDive, plane.altitude);
            }
        }

        Assert.True(plane.IsLanded, $"not landed: state {plane.currentState}, altitude {plane.altitude:F0} ft, story \"{rig.Narrator.NextStory}\"");
        Assert.Equal(scenario.LandedStoryName, rig.Narrator.NextStory);
        // Every state must be reached once and in order, with none skipped or entered again.
        Assert.Equal(Enumerable.Range(0, scenario.States.Count), reached);
        // With fewer than five states the height after the dive would never be measured and its
        // check would pass at 0.
        Assert.True(scenario.States.Count >= 5);
        // The lowest altitude must lie between 1000 ft and the touchdown altitude of the last
        // state, so the plane neither stops above the runway nor sinks far below it.
        Assert.InRange(lowest, 1000f, scenario.States[^1].TouchdownAltitude);
        Assert.InRange(rig.Scene.Loop.Clock.Time, 60, 300);
        Assert.False(plane.IsInPanic);
        Assert.True(highestAfterDive < 31500f, "the plane climbed back after the dive");
    }

    // What the computer says offline of the height, the speed and the fuel must hold for the panel's readings all through its step.
    // Fuel may go unnamed (the panel's Fuel line has it), but a figure it does give must fit; a rate per second is no reading.
    [Theory]
    [InlineData("How high are we?", " ft", 2000f, "altitude")]
    [InlineData("How fast are we going?", " mph", 60f, "airspeed")]
    [InlineData("How much fuel is left?", " lbs", 10000f, "fuel")]
    public async Task The_computer_tells_height_and_speed_in_the_panels_units_as_the_panel_reads_them(string question, string unit, float margin, string reading)
    {
        using var rig = new PlaneRig();
        var (plane, story) = StartBuiltInFlight(rig);
        var scenario = story.PlaneScenario!;
        var prompts = plane.PlaneComputer!.PromptsDictionary;
        using var model = new SentenceModel(SentenceEncoderFixture.SharedFactory, new MemoryDebugLog());
        // The model is given the example questions and answers of all the computer's prompts up
        // front, since the flight asks under a different prompt in each state.
        await model.StartLoading(prompts.Values.SelectMany(p => p.OfflineReplies.SelectMany(r => r.Examples.Append(r.Answer))));
        var answerer = new OfflineAnswerer(new MemoryDebugLog(), model);
        // Captures whole numbers directly followed by the unit. "2000 ft" counts as a reading,
        // while "30 ft a second" is left out by the lookahead.
        var figure = new Regex(@"(\d+)" + Regex.Escape(unit) + @"\b(?! a second)");
        var wrong = new List<string>();
        var state = -1;
        var enteredAt = 0.0;
        // Starting ten seconds in the past makes the first question due in the first frame; later
        // ones follow at least two seconds apart.
        var askedAt = -10.0;
        while (!plane.IsOver && rig.Scene.Loop.Clock.Time < 600)
        {
            if (plane.currentState != state)
            {
                (state, enteredAt) = (plane.currentState, rig.Scene.Loop.Clock.Time);
            }

            if (rig.Scene.Loop.Clock.Time - enteredAt >= 3)
            {
                Follow(plane, scenario.States[state]);
            }

            rig.Frame(1f / 30f);
            // The question is repeated throughout a state and not just on entry, because the
            // readings move while the offline answers to choose from stay the same.
            if (rig.Scene.Loop.Clock.Time - askedAt >= 2 && !plane.IsOver)
            {
                askedAt = rig.Scene.Loop.Clock.Time;
                var answer = answerer.Choose(prompts[scenario.States[state].PromptName], question).Answer;
                var said = figure.Matches(answer).Select(m => float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).ToList();
                var now = reading switch { "altitude" => plane.altitude, "airspeed" => plane.airspeed, _ => plane.fuel };
                // With no figure the answer is wrong unless fuel was asked about. Otherwise the
                // reading must lie between the smallest and largest figure, widened by the margin:
                // an answer naming 10000 and 20000 ft with a margin of 2000 accepts 8000 to 22000.
                if (said.Count == 0 ? reading != "fuel" : now < said.Min() - margin || now > said.Max() + margin)
                {
                    // Failures are collected and not asserted at once, so one run lists every
                    // answer that does not fit.
                    wrong.Add($"{scenario.States[state].PromptName} at {now:F0}{unit}: \"{answer}\"");
                }
            }
        }

        // A flight that ended early would leave the later states unasked, and an empty list would
        // then prove little.
        Assert.True(plane.IsLanded);
        Assert.Empty(wrong.Distinct());
    }

    // The built-in story's flight, its computer aboard and the cockpit showing.
    private static (PlaneController Plane, StoryInfo Story) StartBuiltInFlight(PlaneRig rig)
    {
        var story = ContentLoader.LoadStory(new ContentFolder(PlayRig.Content), "stories/plane.json");
        var plane = rig.Controller;
        // Single throws unless exactly one character in the story uses the plane controls, so a
        // content mistake fails here and not in the middle of a flight.
        plane.PlaneComputer = story.AllCharacters.Single(c => c.UsePlaneControls);
        plane.Configure(story.PlaneScenario!);
        plane.SetOn(true);
        plane.CockpitPanel.SetActive(true);
        return (plane, story);
    }

    // One way wrong in an otherwise good flight, and the words its loss card must use for that cause.
    [Theory]
    [InlineData("gear never lowered", "WrongGear", "Gear")]
    [InlineData("gear lowered early", "WrongGear", "Gear")]
    [InlineData("thrust 20% too early", "LostPower", "thrust too low")]
    [InlineData("dump never stopped", "OutOfFuel", "dumped for too long")]
    [InlineData("full thrust in the dive", "Explode", "too much thrust")]
    [InlineData("nose held down", "LostControl", "nose held down")]
    [InlineData("yaw moved", "LostControl", "Yaw")]
    [InlineData("engine 1 off", "LostPower", "Engine 1 off")]
    [InlineData("gear raised on final", "CrashLanding", "gear up")]
    [InlineData("thrust 70% at touchdown", "CrashLanding", "thrust")]
    public void Each_way_of_losing_the_flight_is_told_by_a_card_that_names_that_cause(string fault, string told, string named)
    {
        using var rig = new PlaneRig();
        var (plane, story) = StartBuiltInFlight(rig);
        var scenario = story.PlaneScenario!;
        var state = -1;
        var enteredAt = 0.0;
        while (!plane.IsOver && rig.Scene.Loop.Clock.Time < 600)
        {
            if (plane.currentState != state)
            {
                (state, enteredAt) = (plane.currentState, rig.Scene.Loop.Clock.Time);
            }

            var name = scenario.States[state].PromptName;
            if (rig.Scene.Loop.Clock.Time - enteredAt >= 3)
            {
                Follow(plane, scenario.States[state]);
            }

            // The fault comes after Follow, so it overrides the correct setting in the same frame,
            // and it is applied again in every frame of its state. Cases bound to a state name
            // also act during the pilot's three-second delay.
            switch (fault)
            {
                // The only fault without a state condition: the gear is held up for the whole
                // flight, whatever a state asks for.
                case "gear never lowered":
                    plane.gearToggle.SetIsOn(false);
                    break;
                case "gear lowered early" when name == "Descent":
                    plane.gearToggle.SetIsOn(true);
                    break;
                case "thrust 20% too early" when name == "Gear":
                    plane.thrustSlider.SetValue(0.2f);
                    break;
                case "dump never stopped" when name == "Cruise":
                    // Follow may have just stopped the dump, in which case it is started again
                    // here. While fuel is already flowing, nothing is called.
                    if (!plane.DumpingFuel)
                    {
                        plane.DumpFuel();
                    }

                    break;
                case "full thrust in the dive" when name == "NoseDown":
                    plane.thrustSlider.SetValue(1f);
                    break;
                case "nose held down" when name == "Descent":
                    plane.pitchSlider.SetValue(-1f);
                    break;
                case "yaw moved" when name == "Cruise":
                    plane.yawSlider.SetValue(0.5f);
                    break;
                case "engine 1 off" when name == "Descent":
                    // The engine 1 fault is made with flapsToggle; that control decides it,
                    // whatever its name suggests.
                    plane.flapsToggle.SetIsOn(false);
                    break;
                case "gear raised on final" when name == "Final":
                    plane.gearToggle.SetIsOn(false);
                    break;
                case "thrust 70% at touchdown" when name == "Final":
                    // Set throughout the final state, so the thrust is still 0.7 when the plane
                    // touches down.
                    plane.thrustSlider.SetValue(0.7f);
                    break;
            }

            rig.Frame(1f / 30f);
        }

        Assert.True(plane.IsLost, $"not lost: state {plane.currentState}, altitude {plane.altitude:F0} ft");
        // Several faults share one ending: both gear faults lead to WrongGear, and a raised gear
        // and high thrust on final both lead to CrashLanding.
        Assert.Equal(told, rig.Narrator.NextStory);
        // The shared card must therefore name each of its causes; the CrashLanding text needs both
        // "gear up" and "thrust". The comparison is case-sensitive.
        Assert.Contains(named, story.Story.Single(s => s.Name == told).Description);
    }

    // The controls as the state wants them; the fuel dump is a button, pressed when it is the wrong way.
    private static void Follow(PlaneController plane, PlaneState wanted)
    {
        plane.thrustSlider.SetValue(wanted.DesiredThrust);
        plane.pitchSlider.SetValue(wanted.DesiredPitch);
        // The scenario gives yaw and roll on a scale three times that of the sliders, so a desired
        // 3 puts the slider at 1 and -1.5 puts it at -0.5. Thrust and pitch are passed on as they
        // are.
        plane.yawSlider.SetValue(wanted.DesiredYaw / 3f);
        plane.rollSlider.SetValue(wanted.DesiredRoll / 3f);
        plane.flapsToggle.SetIsOn(wanted.DesiredFlaps);
        plane.brakeToggle.SetIsOn(wanted.DesiredBrakes);
        plane.gearToggle.SetIsOn(wanted.DesiredGear);
        // Follow runs in every frame, so without this check the button would be pressed about
        // thirty times a second.
        if (plane.DumpingFuel != wanted.DesiredFuel)
        {
            plane.fuelDumpButton.Press();
        }
    }
}
