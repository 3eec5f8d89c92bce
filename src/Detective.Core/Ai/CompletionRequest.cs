using Detective.Story;

namespace Detective.Ai;

/// <summary>One request on its way: where to, the JSON body, and what offline play needs to answer it in-process.</summary>
public sealed class CompletionRequest
{
    public required string Url { get; init; }

    /// <summary>The UTF-8 JSON body, exactly as it is posted.</summary>
    public required string Body { get; init; }

    /// <summary>Sent as a bearer token; never logged.</summary>
    public required string ApiKey { get; init; }

    /// <summary>True for a chat request, false for a prompt-style one.</summary>
    public required bool IsChat { get; init; }

    /// <summary>The player's message (or the active chat's line) this request carries.</summary>
    public required string Message { get; init; }

    /// <summary>The entity's current prompt, whose authored replies answer offline.</summary>
    public OpenAIPrompt? CurrentPrompt { get; init; }
}
