using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Detective.Ai;

/// <summary>Reads the answer out of a reply body; only "choices" matters, everything else is ignored.</summary>
internal static class CompletionReply
{
    /// <summary>
    /// The first choice's message content (chat) or text (prompt-style); null for a reply without an
    /// answer: not JSON, no or empty "choices" (the service's error object), or a choice without text.
    /// A member given twice counts with its last value, as a parsed document reads it.
    /// </summary>
    public static string? ReadAnswer(string body)
    {
        // An ordinary reply gets room for its longest encoding, so it is read once rather than measured first.
        var size = body.Length <= 1 << 20 ? Encoding.UTF8.GetMaxByteCount(body.Length) : Encoding.UTF8.GetByteCount(body);
        var buffer = ArrayPool<byte>.Shared.Rent(size);
        try
        {
            // Text that is not valid UTF-16 cannot be JSON; without this check the encoder would mend it quietly.
            if (System.Text.Unicode.Utf8.FromUtf16(body, buffer, out _, out var written, replaceInvalidSequences: false) != OperationStatus.Done)
            {
                return null;
            }

            return Read(buffer.AsSpan(0, written));
        }
        catch (JsonException)
        {
            return null;
        }
        catch (InvalidOperationException)
        {
            // An answer escaping half a surrogate pair ("\ud800") reads as no text at all.
            return null;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static string? Read(ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
        {
            return null;
        }

        string? answer = null;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var isChoices = reader.ValueTextEquals("choices"u8);
            reader.Read();
            if (isChoices)
            {
                answer = ReadChoices(ref reader);
            }
            else
            {
                reader.Skip();
            }
        }

        // The whole body must be JSON, also after the answer.
        if (reader.Read())
        {
            throw new JsonException("Text after the reply object.");
        }

        return answer;
    }

    // At the start of a "choices" value: the answer of its first element; the reader ends on the value's last token.
    private static string? ReadChoices(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            reader.Skip();
            return null;
        }

        if (!reader.Read() || reader.TokenType == JsonTokenType.EndArray)
        {
            return null;
        }

        string? answer = null;
        if (reader.TokenType == JsonTokenType.StartObject)
        {
            answer = ReadChoice(ref reader);
        }
        else
        {
            reader.Skip();
        }

        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            reader.Skip();
        }

        return answer;
    }

    private static string? ReadChoice(ref Utf8JsonReader reader)
    {
        string? content = null;
        string? text = null;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var isMessage = reader.ValueTextEquals("message"u8);
            var isText = !isMessage && reader.ValueTextEquals("text"u8);
            reader.Read();
            if (isMessage)
            {
                content = reader.TokenType == JsonTokenType.StartObject ? ReadContent(ref reader) : null;
                reader.Skip();
            }
            else if (isText)
            {
                text = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
                reader.Skip();
            }
            else
            {
                reader.Skip();
            }
        }

        return content ?? text;
    }

    // Inside a "message" object: its last "content" when that is a string; the reader ends on the object's end.
    private static string? ReadContent(ref Utf8JsonReader reader)
    {
        string? content = null;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var isContent = reader.ValueTextEquals("content"u8);
            reader.Read();
            content = isContent ? (reader.TokenType == JsonTokenType.String ? reader.GetString() : null) : content;
            reader.Skip();
        }

        return content;
    }
}
