/*
 * Gives the engine tests a ChatManager whose completions are answered inside the process. The
 * constructor makes the scripted transport first, because the completion context handed to the
 * manager sends its requests through it; the log is shared by the context and the manager. A test
 * can then read what was sent from Transport.Requests and what was logged from Log. The static
 * builders need no fixture instance, so other test classes import them on their own.
 */
using Detective.Ai;
using Detective.Diagnostics;
using Detective.Engine;
using Detective.Hosting;
using Detective.Story;

namespace Detective.Tests.Engine;

/// <summary>A chat manager over an in-process service, and small story builders.</summary>
public sealed class EngineFixture
{
    public EngineFixture(Func<string, string>? answer = null)
    {
        Transport = new ScriptedTransport(answer ?? (_ => "I see."));
        var settings = new GameSettings("sk-test-key-1234", GameSettings.DefaultEndpoint, "https://api.openai.com/v1/completions", GameSettings.DefaultChatModel, 30, offline: false);
        Manager = new ChatManager(new CompletionContext(settings, Log, Transport), Log, new ActionButtonTable());
    }

    public MemoryDebugLog Log { get; } = new();

    public ScriptedTransport Transport { get; }

    public ChatManager Manager { get; }

    /// <summary>
    /// The entity starts on the one prompt it owns, and its log carries the same name. The
    /// configure callback runs last, so it can override any of these defaults.
    /// </summary>
    public static AICharacter Entity(string name, AICharacterType kind = AICharacterType.character, Action<AICharacter>? configure = null)
    {
        var entity = new AICharacter
        {
            Name = name,
            AiCharacterType = kind,
            CurrentPrompt = "Default",
            Prompts = [new OpenAIPrompt { Name = "Default", Prompt = $"You are {name}." }],
        };
        entity.Log.CharacterName = name;
        configure?.Invoke(entity);
        return entity;
    }

    public static StoryInfo MakeStory(string name, IEnumerable<AICharacter> characters, IEnumerable<string>? initial = null, IEnumerable<AICharacter>? locations = null, IEnumerable<string>? initialLocations = null) => new()
    {
        Name = name,
        AllCharacters = [.. characters],
        InitialAvailableCharacters = [.. initial ?? []],
        AllLocations = [.. locations ?? []],
        InitialAvailableLocations = [.. initialLocations ?? []],
    };

    /// <summary>Runs a task to its end; the in-process transport completes at once, so no game thread is needed.</summary>
    public static T Run<T>(Task<T> task) => task.GetAwaiter().GetResult();
}
