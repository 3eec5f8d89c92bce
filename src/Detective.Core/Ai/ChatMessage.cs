namespace Detective.Ai;

/// <summary>One role-tagged message of a chat request: "system", "user" or "assistant".</summary>
internal readonly record struct ChatMessage(string Role, string Content);
