using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Detective.Ai;

/// <summary>Writes request bodies member by member, so their order and number formats are fixed.</summary>
internal static class CompletionBodies
{
    // Non-ASCII text goes out as UTF-8 rather than \u escapes; the body is never embedded in HTML.
    private static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Chat(string model, IReadOnlyList<ChatMessage> messages, OpenAI client) =>
        Write(writer =>
        {
            // The member order is part of the wire format: without a stop list the messages lead.
            if (client.StopStrings.Count > 0)
            {
                writer.WriteString("model", model);
                WriteMessages(writer, messages);
            }
            else
            {
                WriteMessages(writer, messages);
                writer.WriteString("model", model);
            }

            WriteSampling(writer, client);
        });

    public static string Prompt(string prompt, OpenAI client) =>
        Write(writer =>
        {
            writer.WriteString("prompt", prompt);
            writer.WriteString("model", client.Model);
            WriteSampling(writer, client);
        });

    /// <summary>A reply body of the kind the service sends, for answers made in-process.</summary>
    public static string Reply(string id, bool isChat, string answer) =>
        Write(writer =>
        {
            writer.WriteString("id", id);
            writer.WriteString("object", isChat ? "chat.completion" : "text_completion");
            writer.WriteNumber("created", DateTimeOffset.UtcNow.ToUnixTimeSeconds());
            writer.WriteString("model", "offline");
            writer.WriteStartArray("choices");
            writer.WriteStartObject();
            writer.WriteNumber("index", 0);
            if (isChat)
            {
                writer.WriteStartObject("message");
                writer.WriteString("role", "assistant");
                writer.WriteString("content", answer);
                writer.WriteEndObject();
            }
            else
            {
                writer.WriteString("text", answer);
            }

            writer.WriteString("finish_reason", "stop");
            writer.WriteEndObject();
            writer.WriteEndArray();
        });

    private static void WriteMessages(Utf8JsonWriter writer, IReadOnlyList<ChatMessage> messages)
    {
        writer.WriteStartArray("messages");
        foreach (var message in messages)
        {
            writer.WriteStartObject();
            writer.WriteString("role", message.Role);
            writer.WriteString("content", message.Content);
            writer.WriteEndObject();
        }

        writer.WriteEndArray();
    }

    // The float overloads write the shortest text that reads back the same: 0.7, not 0.699999988.
    private static void WriteSampling(Utf8JsonWriter writer, OpenAI client)
    {
        writer.WriteNumber("temperature", client.Temperature);
        writer.WriteNumber("max_tokens", client.MaxTokens);
        writer.WriteNumber("top_p", client.Top_P);
        writer.WriteNumber("frequency_penalty", client.FrequencePenalty);
        writer.WriteNumber("presence_penalty", client.PresencePenalty);
        if (client.StopStrings.Count > 0)
        {
            writer.WriteStartArray("stop");
            foreach (var stop in client.StopStrings)
            {
                writer.WriteStringValue(stop);
            }

            writer.WriteEndArray();
        }
    }

    private static string Write(Action<Utf8JsonWriter> members)
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, Options))
        {
            writer.WriteStartObject();
            members(writer);
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
