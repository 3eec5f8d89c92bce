using System.Text;
using Detective.Story;

namespace Detective.Ai;

/// <summary>One request on its way: where to, the JSON body, and what offline play needs to answer it in-process.</summary>
public sealed class CompletionRequest
{
    private readonly string? _body;
    private readonly byte[]? _bodyUtf8;
    private string? _bodyText;

    public required string Url { get; init; }

    /// <summary>The UTF-8 JSON body as text, exactly as it is posted; made from <see cref="BodyUtf8"/> when first read.</summary>
    public string Body
    {
        get => _body ?? (_bodyText ??= Encoding.UTF8.GetString(_bodyUtf8 ?? []));
        init => _body = value;
    }

    /// <summary>The JSON body as it is posted; the game writes it as bytes, so the network needs no text of it.</summary>
    public byte[] BodyUtf8
    {
        get => _bodyUtf8 ?? Encoding.UTF8.GetBytes(_body ?? "");
        init => _bodyUtf8 = value;
    }

    /// <summary>Sent as a bearer token; never logged.</summary>
    public required string ApiKey { get; init; }

    /// <summary>True for a chat request, false for a prompt-style one.</summary>
    public required bool IsChat { get; init; }

    /// <summary>The player's message (or the active chat's line) this request carries.</summary>
    public required string Message { get; init; }

    /// <summary>The entity's current prompt, whose authored replies answer offline.</summary>
    public OpenAIPrompt? CurrentPrompt { get; init; }

    /// <summary>
    /// The body asks for a streamed reply. The network then hands each piece of text to <see cref="OnText"/>
    /// as it arrives and gives back a reply body of the whole answer, as an unstreamed reply would be.
    /// </summary>
    public bool Stream { get; init; }

    /// <summary>Told each piece of a streamed answer, on whatever thread reads the stream.</summary>
    public Action<string>? OnText { get; init; }
}
