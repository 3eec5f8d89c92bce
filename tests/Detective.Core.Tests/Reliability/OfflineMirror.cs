using System.Text.Json;
using Detective.Ai;
using Detective.Diagnostics;
using Detective.Hosting;
using Detective.Story;
using Detective.Tests.Ai;

namespace Detective.Tests.Reliability;

/// <summary>
/// Answers chat requests on the test server as offline play would: the prompt is recognised by the text
/// the system message starts with, and the answer is that prompt's authored reply to the player's message.
/// So a playthrough written for offline play runs unchanged over HTTP.
/// </summary>
internal sealed class OfflineMirror
{
    private readonly OfflineCompletionTransport _offline = new(new MemoryDebugLog());

    // Longest first, so a prompt that begins with another's text is told apart from it.
    private readonly List<OpenAIPrompt> _prompts;

    public OfflineMirror(string contentFolder)
    {
        var catalog = ContentLoader.LoadCatalog(new ContentFolder(contentFolder));
        _prompts = [.. catalog.Stories
            .SelectMany(s => s.AllCharacters.Concat(s.AllLocations).Concat(s.AllItems))
            .SelectMany(e => e.Prompts)
            .Where(p => !string.IsNullOrEmpty(p.Prompt))
            .OrderByDescending(p => p.Prompt!.Length)];
    }

    public ScriptedReply Reply(RecordedRequest request) => ScriptedReply.Chat(Answer(request));

    /// <summary>The authored reply the request's prompt gives to its last message.</summary>
    public string Answer(RecordedRequest request)
    {
        var messages = request.Messages();
        var system = messages[0].Content;
        var prompt = _prompts.FirstOrDefault(p => system.StartsWith(p.Prompt!, StringComparison.Ordinal));
        return _offline.Answer(prompt, messages[^1].Content);
    }
}
