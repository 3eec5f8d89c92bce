namespace Detective.Engine;

/// <summary>
/// Where a progression step is authored, as the trace and the error lines name it: the entity (or
/// the countdown, or a narration step) that holds it, the prompt and list it sits in, and its place there.
/// </summary>
public readonly record struct StepOrigin(string Holder, string Prompt, string List, int Index)
{
    /// <summary>"Ada > Default > ChatProgressionSteps[2]"; without a prompt, "countdown > TimerEndProgressionSteps[0]".</summary>
    public override string ToString() =>
        Prompt.Length > 0 ? $"{Holder} > {Prompt} > {List}[{Index}]" : $"{Holder} > {List}[{Index}]";
}
