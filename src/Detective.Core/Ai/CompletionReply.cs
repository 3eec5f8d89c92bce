using System.Text.Json;

namespace Detective.Ai;

/// <summary>Reads the answer out of a reply body; only "choices" matters, everything else is ignored.</summary>
internal static class CompletionReply
{
    /// <summary>
    /// The first choice's message content (chat) or text (prompt-style); null for a reply without an
    /// answer: not JSON, no or empty "choices" (the service's error object), or a choice without text.
    /// </summary>
    public static string? ReadAnswer(string body)
    {
        try
        {
            using var document = JsonDocument.Parse(body);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("choices", out var choices)
                || choices.ValueKind != JsonValueKind.Array
                || choices.GetArrayLength() == 0)
            {
                return null;
            }

            var first = choices[0];
            if (first.ValueKind != JsonValueKind.Object)
            {
                return null;
            }

            if (first.TryGetProperty("message", out var message)
                && message.ValueKind == JsonValueKind.Object
                && message.TryGetProperty("content", out var content)
                && content.ValueKind == JsonValueKind.String)
            {
                return content.GetString();
            }

            return first.TryGetProperty("text", out var text) && text.ValueKind == JsonValueKind.String ? text.GetString() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
