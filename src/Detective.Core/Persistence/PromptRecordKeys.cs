using System.Globalization;

namespace Detective.Persistence;

/// <summary>The keys of one prompt inside an entity's record, built once and kept.</summary>
internal sealed class PromptRecordKeys
{
    private readonly string _prefix;
    private readonly List<string>[] _steps;

    public PromptRecordKeys(string prefix)
    {
        _prefix = prefix;
        Text = prefix + "/Prompt";
        NumChats = prefix + "/NumChats";
        _steps = [.. SaveKeys.StepLists.Select(_ => new List<string>())];
    }

    public string Text { get; }

    public string NumChats { get; }

    /// <summary>The key of the executed flag of step <paramref name="step"/> of step list <paramref name="list"/>.</summary>
    public string Step(int list, int step)
    {
        var keys = _steps[list];
        while (keys.Count <= step)
        {
            keys.Add(_prefix + SaveKeys.StepLists[list].Key + keys.Count.ToString(CultureInfo.InvariantCulture));
        }

        return keys[step];
    }
}
