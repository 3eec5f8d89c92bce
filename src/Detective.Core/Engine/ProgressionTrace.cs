using System.Diagnostics.CodeAnalysis;
using Detective.Diagnostics;
using Detective.Story;

namespace Detective.Engine;

/// <summary>
/// The progression rules as a story author follows them in the debug log: each step that fires, each
/// condition that holds a step back and why, and each discovery. Lines go through the chat manager's
/// verbose log; callers ask <see cref="IsOn"/> first so nothing is built while the trace is off.
/// Skipped effects are errors and are written whether or not the trace is on.
/// </summary>
public static class ProgressionTrace
{
    /// <summary>Starts every line, so a trace can be picked out of the rest of the log.</summary>
    public const string Prefix = "[progression] ";

    /// <summary>Whether <paramref name="manager"/> writes the trace.</summary>
    public static bool IsOn([NotNullWhen(true)] ChatManager? manager) => manager is { Verbose: true };

    /// <summary>A step passed its conditions and is about to apply its effects.</summary>
    public static void Fired(ChatManager manager, ChatProgressionStep step, StepOrigin? origin, AICharacter? ai) =>
        manager.Log(Prefix + "fired " + Describe(step, origin, ai));

    /// <summary>Condition <paramref name="condition"/> of a step did not hold; <paramref name="why"/> names the test that failed.</summary>
    public static void Held(ChatManager manager, ChatProgressionStep step, StepOrigin? origin, AICharacter? ai, int condition, string why) =>
        manager.Log($"{Prefix}held {Describe(step, origin, ai)}: condition {condition + 1} of {step.Conditions.Length} failed on {why}");

    /// <summary>An answer of <paramref name="speaker"/> revealed <paramref name="revealed"/> through <paramref name="pattern"/>.</summary>
    public static void Discovered(ChatManager manager, AICharacter revealed, AICharacter speaker, string pattern) =>
        manager.Log($"{Prefix}discovered {revealed} in an answer of {speaker.Name} by pattern \"{pattern}\"");

    /// <summary>Writes the error of an effect a step could not apply; the step goes on with the next one.</summary>
    public static void Skipped(IDebugLog log, ChatProgressionStep step, StepOrigin? origin, AICharacter? ai, string effect, string reason) =>
        log.LogError($"{Prefix}{Describe(step, origin, ai)}: {effect} skipped, {reason}");

    private static string Describe(ChatProgressionStep step, StepOrigin? origin, AICharacter? ai)
    {
        var where = origin?.ToString() ?? (ai is null ? "a step without a speaker (countdown or narration)" : "a step of " + ai.Name);
        return $"{where} on {step.TypeOfAffectedCharacter} \"{step.CharacterToAffect}\"";
    }
}
