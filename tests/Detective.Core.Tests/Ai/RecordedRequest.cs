using System.Text;
using System.Text.Json;

namespace Detective.Tests.Ai;

/// <summary>One request as <see cref="FakeCompletionServer"/> received it.</summary>
public sealed record RecordedRequest(string Method, string Path, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    public string BodyText => Encoding.UTF8.GetString(Body);

    public string? Header(string name) => Headers.TryGetValue(name, out var value) ? value : null;

    /// <summary>The "messages" of a chat body as (role, content) pairs.</summary>
    public List<(string Role, string Content)> Messages()
    {
        using var document = JsonDocument.Parse(Body);
        return [.. document.RootElement.GetProperty("messages").EnumerateArray()
            .Select(m => (m.GetProperty("role").GetString()!, m.GetProperty("content").GetString()!))];
    }
}
