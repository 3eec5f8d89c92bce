using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Detective.Ai;

/// <summary>Writes request bodies member by member, so their order and number formats are fixed.</summary>
internal static class CompletionBodies
{
    // Non-ASCII text goes out as UTF-8 rather than \u escapes; the body is never embedded in HTML.
    private static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    // Every message writes a body; the writer and its buffer are kept per thread and only the finished body is copied out.
    [ThreadStatic]
    private static ArrayBufferWriter<byte>? _buffer;

    [ThreadStatic]
    private static Utf8JsonWriter? _writer;

    // The sampling numbers as last written, per member: they rarely change, and formatting a float is slow.
    [ThreadStatic]
    private static byte[]?[]? _numberText;

    [ThreadStatic]
    private static int[]? _numberBits;

    // Member names and roles, encoded once.
    private static readonly JsonEncodedText Model = JsonEncodedText.Encode("model");
    private static readonly JsonEncodedText Messages = JsonEncodedText.Encode("messages");
    private static readonly JsonEncodedText Role = JsonEncodedText.Encode("role");
    private static readonly JsonEncodedText Content = JsonEncodedText.Encode("content");
    private static readonly JsonEncodedText SystemRole = JsonEncodedText.Encode("system");
    private static readonly JsonEncodedText UserRole = JsonEncodedText.Encode("user");
    private static readonly JsonEncodedText AssistantRole = JsonEncodedText.Encode("assistant");
    private static readonly JsonEncodedText Temperature = JsonEncodedText.Encode("temperature");
    private static readonly JsonEncodedText MaxTokens = JsonEncodedText.Encode("max_tokens");
    private static readonly JsonEncodedText TopP = JsonEncodedText.Encode("top_p");
    private static readonly JsonEncodedText FrequencyPenalty = JsonEncodedText.Encode("frequency_penalty");
    private static readonly JsonEncodedText PresencePenalty = JsonEncodedText.Encode("presence_penalty");
    private static readonly JsonEncodedText Stop = JsonEncodedText.Encode("stop");
    private static readonly JsonEncodedText Stream = JsonEncodedText.Encode("stream");

    /// <summary>
    /// A chat body: the system message (left out when empty), the remembered exchanges from
    /// <paramref name="memoryStart"/> on, then the message; "stream" only when asked for, so the body
    /// stays as it always was otherwise.
    /// </summary>
    public static byte[] Chat(string model, OpenAI client, string system, string message, int memoryStart, bool stream)
    {
        var writer = Start();

        // The member order is part of the wire format: without a stop list the messages lead.
        if (client.StopStrings.Count > 0)
        {
            writer.WriteString(Model, model);
            WriteMessages(writer, client, system, message, memoryStart);
        }
        else
        {
            WriteMessages(writer, client, system, message, memoryStart);
            writer.WriteString(Model, model);
        }

        WriteSampling(writer, client);
        if (stream)
        {
            writer.WriteBoolean(Stream, true);
        }

        return FinishBytes(writer);
    }

    public static byte[] Prompt(string prompt, OpenAI client)
    {
        var writer = Start();
        writer.WriteString("prompt", prompt);
        writer.WriteString("model", client.Model);
        WriteSampling(writer, client);
        return FinishBytes(writer);
    }

    /// <summary>A reply body of the kind the service sends, for answers made in-process.</summary>
    public static string Reply(string id, bool isChat, string answer, string model = "offline")
    {
        var writer = Start();
        writer.WriteString("id", id);
        writer.WriteString("object", isChat ? "chat.completion" : "text_completion");
        writer.WriteNumber("created", DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        writer.WriteString("model", model);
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
        return Encoding.UTF8.GetString(Finish(writer));
    }

    private static void WriteMessages(Utf8JsonWriter writer, OpenAI client, string system, string message, int memoryStart)
    {
        writer.WriteStartArray(Messages);
        WriteIfAny(writer, SystemRole, system);
        var memory = client.Memory;
        for (var i = memoryStart; i < memory.Count; i++)
        {
            var entry = memory[i];
            WriteIfAny(writer, SystemRole, entry.System);
            WriteIfAny(writer, UserRole, entry.User);
            WriteIfAny(writer, AssistantRole, entry.Assistant);
        }

        WriteMessage(writer, UserRole, message);
        writer.WriteEndArray();
    }

    private static void WriteIfAny(Utf8JsonWriter writer, JsonEncodedText role, string text)
    {
        if (text.Length > 0)
        {
            WriteMessage(writer, role, text);
        }
    }

    private static void WriteMessage(Utf8JsonWriter writer, JsonEncodedText role, string content)
    {
        writer.WriteStartObject();
        writer.WriteString(Role, role);
        writer.WriteString(Content, content);
        writer.WriteEndObject();
    }

    // The float overloads write the shortest text that reads back the same: 0.7, not 0.699999988.
    private static void WriteSampling(Utf8JsonWriter writer, OpenAI client)
    {
        WriteNumber(writer, Temperature, 0, client.Temperature);
        writer.WriteNumber(MaxTokens, client.MaxTokens);
        WriteNumber(writer, TopP, 1, client.Top_P);
        WriteNumber(writer, FrequencyPenalty, 2, client.FrequencePenalty);
        WriteNumber(writer, PresencePenalty, 3, client.PresencePenalty);
        if (client.StopStrings.Count > 0)
        {
            writer.WriteStartArray(Stop);
            foreach (var stop in client.StopStrings)
            {
                writer.WriteStringValue(stop);
            }

            writer.WriteEndArray();
        }
    }

    // As WriteNumber(name, value) writes it; the text is made by the writer itself the first time, so it is the same.
    private static void WriteNumber(Utf8JsonWriter writer, JsonEncodedText name, int member, float value)
    {
        var texts = _numberText ??= new byte[]?[4];
        var bits = _numberBits ??= new int[4];
        var valueBits = BitConverter.SingleToInt32Bits(value);
        if (texts[member] is not { } text || bits[member] != valueBits)
        {
            var buffer = new ArrayBufferWriter<byte>(32);
            using (var single = new Utf8JsonWriter(buffer, Options))
            {
                single.WriteNumberValue(value);
            }

            text = texts[member] = buffer.WrittenSpan.ToArray();
            bits[member] = valueBits;
        }

        writer.WritePropertyName(name);
        writer.WriteRawValue(text, skipInputValidation: true);
    }

    private static Utf8JsonWriter Start()
    {
        var buffer = _buffer ??= new ArrayBufferWriter<byte>(1024);
        buffer.ResetWrittenCount();
        var writer = _writer ??= new Utf8JsonWriter(buffer, Options);
        writer.Reset(buffer);
        writer.WriteStartObject();
        return writer;
    }

    private static ReadOnlySpan<byte> Finish(Utf8JsonWriter writer)
    {
        writer.WriteEndObject();
        writer.Flush();
        return _buffer!.WrittenSpan;
    }

    private static byte[] FinishBytes(Utf8JsonWriter writer) => Finish(writer).ToArray();
}
