/*
 * Registers a script command that sets one cockpit control, handled in three stages. Set first
 * checks the argument's shape and the control name, then waits in game time for a plane controller
 * whose cockpit panel is active, and last hands the value to SetSlider or SetToggle. Failures are
 * thrown as ScriptException, which the runner reports with the script's line number.
 */
using System.Globalization;
using Detective.Plane;
using Detective.Ui;

namespace Detective.Scripting;

/// <summary>
/// The cockpit panel's script command: <c>set CONTROL VALUE</c> moves a slider (<c>thrust</c>, <c>pitch</c>,
/// <c>yaw</c>, <c>roll</c>) or flips a switch (<c>engine1</c>, <c>engine2</c>, <c>gear</c>: on or off) as the
/// player's hand does. The fuel dump is a button: <c>press Dump</c>.
/// </summary>
public static class PlaneScriptCommands
{
    /// <summary>
    /// Only the text of the error message; the names accepted are those in the check inside Set, so
    /// the two must be changed together.
    /// </summary>
    private const string Controls = "thrust, pitch, yaw, roll, engine1, engine2, gear";

    public static void Register(ScriptRunner runner) => runner.AddCommand("set", command => Set(runner, command));

    private static void Set(ScriptRunner runner, ScriptCommand command)
    {
        var parts = ScriptRunner.Required(command, "a control and a value, e.g. \"thrust 0.8\" or \"gear on\"")
            .Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        // Empty pieces are dropped, so extra spaces or tabs between the two words do no harm,
        // while "gear" alone or "thrust 0.8 1" fails.
        if (parts.Length != 2)
        {
            throw new ScriptException($"set needs a control and a value, not \"{command.Argument}\"");
        }

        var name = parts[0].ToLowerInvariant();
        var value = parts[1].ToLowerInvariant();
        if (name is not ("thrust" or "pitch" or "yaw" or "roll" or "engine1" or "engine2" or "gear"))
        {
            throw new ScriptException($"set: unknown control \"{parts[0]}\"; known: {Controls}");
        }

        // The name is checked before this wait, so a mistyped control costs no game time; the
        // value is parsed only after it.
        var controller = runner.WaitFor(
            () => runner.Scene.Root.DescendantsAndSelf()
                .Select(n => n.GetComponent<PlaneController>())
                .FirstOrDefault(c => c is not null && c.CockpitPanel.ActiveInHierarchy),
            $"set: the cockpit panel did not show within {ScriptRunner.ControlWaitSeconds} game seconds; it shows with the plane computer's chat");
        switch (name)
        {
            case "thrust":
                SetSlider(controller.thrustSlider, value);
                break;
            case "pitch":
                SetSlider(controller.pitchSlider, value);
                break;
            case "yaw":
                SetSlider(controller.yawSlider, value);
                break;
            case "roll":
                SetSlider(controller.rollSlider, value);
                break;
            case "engine1":
                SetToggle(controller.flapsToggle, value);
                break;
            case "engine2":
                SetToggle(controller.brakeToggle, value);
                break;
            // Only gear can reach this case, because the check above rejects other names. A
            // control added to that check without its own case here would move the gear.
            default:
                SetToggle(controller.gearToggle, value);
                break;
        }

        runner.TickFrame();
    }

    private static void SetSlider(Slider slider, string value)
    {
        // The invariant culture keeps "0.8" the same number on every machine. NaN must be refused
        // here, since both range comparisons below are false for it.
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) || !float.IsFinite(number))
        {
            throw new ScriptException($"set {slider.Name.ToLowerInvariant()} needs a number, not \"{value}\"");
        }

        if (number < slider.Min || number > slider.Max)
        {
            throw new ScriptException($"set {slider.Name.ToLowerInvariant()}: {value} is outside {slider.Min.ToString(CultureInfo.InvariantCulture)} .. {slider.Max.ToString(CultureInfo.InvariantCulture)}");
        }

        slider.SetValue(number);
    }

    /// <summary>
    /// The value is matched before SetIsOn is called, so a word other than on or off throws and
    /// leaves the toggle as it was.
    /// </summary>
    private static void SetToggle(Toggle toggle, string value) => toggle.SetIsOn(value switch
    {
        "on" => true,
        "off" => false,
        _ => throw new ScriptException($"set {toggle.Name.ToLowerInvariant()} needs on or off, not \"{value}\""),
    });
}
