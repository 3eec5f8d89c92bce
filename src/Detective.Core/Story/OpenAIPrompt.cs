namespace Detective.Story;

/// <summary>One named prompt of an entity: the text that steers its answers and the step lists that apply while it is current.</summary>
public sealed class OpenAIPrompt
{
    /// <summary>The prompt whose step lists are added to those of whatever prompt is current.</summary>
    public const string AlwaysName = "Always";

    public string Name = "";
    public string Prompt = "";

    /// <summary>Player messages sent while this prompt was current.</summary>
    public int NumChats;
    public bool ResetMemory;
    public List<ChatProgressionStep> ChatProgressionSteps = [];
    public List<ChatProgressionStep> PlayerChatProgressionSteps = [];
    public List<ChatProgressionStep> RevealedProgressionSteps = [];
    public List<ChatProgressionStep> OpenedProgressionSteps = [];
    public List<ChatProgressionStep> ChangedToPromptProgressionSteps = [];
    public List<ChatProgressionStep> ChangedOutOfPromptProgressionSteps = [];
    public List<ChatProgressionStep> ChangedStateProgressionSteps = [];

    /// <summary>Answers for offline play, first match wins.</summary>
    public List<OfflineReply> OfflineReplies = [];

    /// <summary>The offline answer when no reply matches.</summary>
    public string OfflineFallback = "";

    /// <summary>Names of the cases whose solving makes this the entity's prompt; absent for a prompt chosen only by steps.</summary>
    public List<string>? WhenSolved;

    public OpenAIPrompt()
    {
    }

    /// <summary>A copy whose count starts at 0 and whose steps are fresh copies.</summary>
    public OpenAIPrompt(OpenAIPrompt other)
    {
        Name = other.Name;
        Prompt = other.Prompt;
        NumChats = 0;
        ResetMemory = other.ResetMemory;
        ChatProgressionSteps = Copy(other.ChatProgressionSteps);
        PlayerChatProgressionSteps = Copy(other.PlayerChatProgressionSteps);
        RevealedProgressionSteps = Copy(other.RevealedProgressionSteps);
        OpenedProgressionSteps = Copy(other.OpenedProgressionSteps);
        ChangedToPromptProgressionSteps = Copy(other.ChangedToPromptProgressionSteps);
        ChangedOutOfPromptProgressionSteps = Copy(other.ChangedOutOfPromptProgressionSteps);
        ChangedStateProgressionSteps = Copy(other.ChangedStateProgressionSteps);
        OfflineReplies = other.OfflineReplies;
        OfflineFallback = other.OfflineFallback;
        WhenSolved = other.WhenSolved;
    }

    /// <summary>The seven step lists, in their authored order.</summary>
    public IEnumerable<List<ChatProgressionStep>> AllStepLists()
    {
        yield return ChatProgressionSteps;
        yield return PlayerChatProgressionSteps;
        yield return RevealedProgressionSteps;
        yield return OpenedProgressionSteps;
        yield return ChangedToPromptProgressionSteps;
        yield return ChangedOutOfPromptProgressionSteps;
        yield return ChangedStateProgressionSteps;
    }

    private static List<ChatProgressionStep> Copy(List<ChatProgressionStep> steps) => [.. steps.Select(s => new ChatProgressionStep(s))];
}
