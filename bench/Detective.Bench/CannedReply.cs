using System.Text.Json.Nodes;

namespace Detective.Bench;

/// <summary>A chat-completion reply body of the kind the service sends, with an answer of a given length.</summary>
public static class CannedReply
{
    public static string Chat(int answerCharacters)
    {
        // Words and sentences, not one long run of a letter, so the answer rules scan text like a real answer.
        var sentence = "The lamp in the hall was still burning when I went up, and nobody came past me on the stairs. ";
        var answer = string.Concat(Enumerable.Repeat(sentence, (answerCharacters / sentence.Length) + 1))[..answerCharacters];
        return new JsonObject
        {
            ["id"] = "chatcmpl-bench",
            ["object"] = "chat.completion",
            ["created"] = 1_700_000_000,
            ["model"] = "bench",
            ["choices"] = new JsonArray(new JsonObject
            {
                ["index"] = 0,
                ["message"] = new JsonObject { ["role"] = "assistant", ["content"] = answer },
                ["finish_reason"] = "stop",
            }),
            ["usage"] = new JsonObject { ["prompt_tokens"] = 100, ["completion_tokens"] = 250, ["total_tokens"] = 350 },
        }.ToJsonString();
    }
}
