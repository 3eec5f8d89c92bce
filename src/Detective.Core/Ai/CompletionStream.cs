using System.Net.ServerSentEvents;
using System.Text;
using System.Text.Json;

namespace Detective.Ai;

/// <summary>
/// Reads a streamed chat reply (server-sent events): the pieces of "choices[0].delta.content" in order,
/// up to the "[DONE]" event. Comments (keep-alives) and events without text are passed over.
/// </summary>
internal static class CompletionStream
{
    private const string Done = "[DONE]";

    /// <summary>
    /// The whole answer as a reply body of the unstreamed kind, so it is read like any other; an error
    /// object sent in the stream is given back as it stands (a reply without an answer). A stream that
    /// stops before its end, or grows past <paramref name="maxCharacters"/>, throws <see cref="IOException"/>.
    /// </summary>
    public static async Task<string> ReadAsync(Stream stream, Action<string>? onText, int maxCharacters, CancellationToken cancellationToken)
    {
        var answer = new StringBuilder();
        string? id = null;
        string? model = null;
        var finished = false;
        await foreach (var item in SseParser.Create(stream).EnumerateAsync(cancellationToken).ConfigureAwait(false))
        {
            var data = item.Data;
            if (data.Trim() == Done)
            {
                return Whole(id, model, answer);
            }

            if (data.Length == 0)
            {
                continue;
            }

            var (piece, chunkId, chunkModel, finish, error) = ReadChunk(data);
            if (error)
            {
                return data;
            }

            id ??= chunkId;
            model ??= chunkModel;
            finished |= finish;
            if (piece is { Length: > 0 })
            {
                if (answer.Length + piece.Length > maxCharacters)
                {
                    throw new IOException($"The streamed answer grew past {maxCharacters} characters.");
                }

                answer.Append(piece);
                onText?.Invoke(piece);
            }
        }

        // Some local servers end with a finish reason and no "[DONE]"; without either the answer was cut off.
        if (!finished)
        {
            throw new IOException("The stream ended before the answer was complete.");
        }

        return Whole(id, model, answer);
    }

    private static string Whole(string? id, string? model, StringBuilder answer) =>
        CompletionBodies.Reply(id ?? "stream", isChat: true, answer.ToString(), model ?? "stream");

    private static (string? Piece, string? Id, string? Model, bool Finished, bool Error) ReadChunk(string data)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(data);
        }
        catch (JsonException e)
        {
            throw new IOException("A streamed piece is not JSON: " + e.Message, e);
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new IOException("A streamed piece is not a JSON object.");
            }

            if (root.TryGetProperty("error", out _))
            {
                return (null, null, null, false, true);
            }

            var id = root.TryGetProperty("id", out var idValue) && idValue.ValueKind == JsonValueKind.String ? idValue.GetString() : null;
            var model = root.TryGetProperty("model", out var modelValue) && modelValue.ValueKind == JsonValueKind.String ? modelValue.GetString() : null;
            if (!root.TryGetProperty("choices", out var choices) || choices.ValueKind != JsonValueKind.Array || choices.GetArrayLength() == 0)
            {
                return (null, id, model, false, false);
            }

            var choice = choices[0];
            if (choice.ValueKind != JsonValueKind.Object)
            {
                return (null, id, model, false, false);
            }

            var finished = choice.TryGetProperty("finish_reason", out var finish) && finish.ValueKind == JsonValueKind.String;
            string? piece = null;
            if (choice.TryGetProperty("delta", out var delta) && delta.ValueKind == JsonValueKind.Object
                && delta.TryGetProperty("content", out var content) && content.ValueKind == JsonValueKind.String)
            {
                piece = content.GetString();
            }
            else if (choice.TryGetProperty("text", out var text) && text.ValueKind == JsonValueKind.String)
            {
                piece = text.GetString();
            }

            return (piece, id, model, finished, false);
        }
    }
}
