using System.Text.Json.Serialization;
using Detective.Runtime;
using Detective.Story;

namespace Detective.Ai;

/// <summary>
/// An entity's completion client: its request settings, its conversation memory and its active chat.
/// An authored client is only a template; a runtime copy gets the services to talk through.
/// </summary>
public sealed class OpenAI
{
    public const string DefaultModel = "text-davinci-003";

    [JsonIgnore]
    private string APIKey = "";

    public string Model = DefaultModel;

    [JsonIgnore]
    private string URL = "";

    public int MaxTokens = 300;
    public float Temperature;
    public float Top_P = 1f;
    public float FrequencePenalty;
    public float PresencePenalty;

    [JsonIgnore]
    private List<string> stopStrings = ["\n"];

    public List<MessagePair> Memory = [];

    [JsonIgnore]
    private bool UseMemory = true;

    [JsonIgnore]
    private int MaxRepetitions = 3;

    /// <summary>The label of the speech bubble at this entity's map marker; its parent is the bubble.</summary>
    [JsonIgnore]
    public Label? ActiveChatText;

    public bool ShouldActivelyChat;
    public float ActiveChatDelay;

    /// <summary>The partner entity in the active chat.</summary>
    [JsonIgnore]
    public AICharacter? OtherAI;

    public bool HasReceivedAnswer;

    /// <summary>What the partner said last; authored to open an active chat.</summary>
    public string? LastAnswer;

    /// <summary>The text of the entity's current prompt.</summary>
    public string? Prompt;

    [JsonIgnore]
    public bool IsVerbose;

    /// <summary>The services a runtime client talks through; none on an authored template.</summary>
    [JsonIgnore]
    public CompletionContext? Context { get; private set; }

    /// <summary>The entity's current prompt, read by offline play for its authored replies.</summary>
    [JsonIgnore]
    public Func<OpenAIPrompt?>? CurrentPromptSource { get; set; }

    public OpenAI()
    {
    }

    /// <summary>Highest attempt number of one chat exchange.</summary>
    [JsonIgnore]
    public int MaxAttempts => MaxRepetitions;

    [JsonIgnore]
    public bool UsesMemory => UseMemory;

    [JsonIgnore]
    public IReadOnlyList<string> StopStrings => stopStrings;

    /// <summary>Forgets every remembered exchange, authored ones included.</summary>
    public void ResetMemory() => Memory = [];

    /// <summary>A runtime client from a template: fresh key, endpoint, stop list, memory use and attempts; the rest copied.</summary>
    public OpenAI(OpenAI template, CompletionContext context)
    {
        Context = context;
        APIKey = context.Settings.ApiKey ?? "";
        URL = context.Settings.Endpoint;
        Prompt = template.Prompt ?? "";
        Model = template.Model;
        MaxTokens = template.MaxTokens;
        Temperature = template.Temperature;
        Top_P = template.Top_P;
        FrequencePenalty = template.FrequencePenalty;
        PresencePenalty = template.PresencePenalty;
        ActiveChatText = template.ActiveChatText;
        ShouldActivelyChat = template.ShouldActivelyChat;
        ActiveChatDelay = template.ActiveChatDelay;
        OtherAI = template.OtherAI;
        HasReceivedAnswer = template.HasReceivedAnswer;
        LastAnswer = template.LastAnswer;
        Memory = [.. template.Memory];
    }
}
