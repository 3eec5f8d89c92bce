using System.Globalization;

namespace Detective.Hosting;

/// <summary>The settings the game runs with, as resolved by <see cref="SettingsLoader"/>; the API key is a secret.</summary>
public sealed class GameSettings
{
    public const string DefaultEndpoint = "https://api.openai.com/v1/chat/completions";

    public const string DefaultChatModel = "gpt-3.5-turbo";

    public const double DefaultTimeoutSeconds = 30;

    public const int DefaultHistoryBudgetCharacters = 12_000;

    public const int DefaultIntegrityOffset = 7919;

    public const string DefaultCompletionsModel = "text-davinci-003";

    public const int DefaultMaxAnswerCharacters = 16_000;

    public GameSettings(
        string? apiKey,
        string endpoint,
        string completionsEndpoint,
        string chatModel,
        double timeoutSeconds,
        bool offline)
    {
        ArgumentNullException.ThrowIfNull(endpoint);
        ArgumentNullException.ThrowIfNull(completionsEndpoint);
        ArgumentNullException.ThrowIfNull(chatModel);
        ApiKey = string.IsNullOrEmpty(apiKey) ? null : apiKey;
        Endpoint = endpoint;
        CompletionsEndpoint = completionsEndpoint;
        ChatModel = chatModel;
        TimeoutSeconds = timeoutSeconds;
        Offline = offline;
    }

    /// <summary>The key sent to the completion service, or null for none. Never print it.</summary>
    public string? ApiKey { get; }

    public bool HasApiKey => ApiKey is not null;

    /// <summary>The chat-completions URL.</summary>
    public string Endpoint { get; }

    /// <summary>The prompt-style completions URL.</summary>
    public string CompletionsEndpoint { get; }

    public string ChatModel { get; }

    public double TimeoutSeconds { get; }

    public TimeSpan Timeout => TimeSpan.FromSeconds(TimeoutSeconds);

    /// <summary>
    /// How many characters of remembered exchanges a chat request carries at most, newest first; the
    /// memory itself keeps everything, so a long conversation never outgrows the service's context.
    /// </summary>
    public int HistoryBudgetCharacters { get; init; } = DefaultHistoryBudgetCharacters;

    /// <summary>
    /// The fixed offset of the saved energy's integrity value. Kept out of <see cref="ToString"/>, which goes
    /// to the debug log: it would tell a player how to forge the value.
    /// </summary>
    public int IntegrityOffset { get; init; } = DefaultIntegrityOffset;

    /// <summary>When on, answers come from the stories' authored offline replies and nothing goes over the network.</summary>
    public bool Offline { get; }

    /// <summary>The model of prompt-style requests (the hire's price question), unless a story names its own.</summary>
    public string CompletionsModel { get; init; } = DefaultCompletionsModel;

    /// <summary>Chat requests ask for a streamed reply, shown in its bubble as it arrives.</summary>
    public bool Stream { get; init; }

    /// <summary>Longest answer kept; a longer one is cut to it.</summary>
    public int MaxAnswerCharacters { get; init; } = DefaultMaxAnswerCharacters;

    /// <summary>
    /// Every secret these settings hold: the key, and a user name, password or query written into an
    /// endpoint. Texts from the service are cleaned of them before anything else sees them.
    /// </summary>
    public IReadOnlyList<string> Secrets => _secrets ??= FindSecrets();

    private IReadOnlyList<string>? _secrets;

    public override string ToString() =>
        string.Create(
            CultureInfo.InvariantCulture,
            $"ApiKey={(HasApiKey ? "<set>" : "<none>")}, Endpoint={Redacted(Endpoint)}, CompletionsEndpoint={Redacted(CompletionsEndpoint)}, " +
            $"ChatModel={ChatModel}, CompletionsModel={CompletionsModel}, TimeoutSeconds={TimeoutSeconds}, Stream={Stream}, " +
            $"MaxAnswerCharacters={MaxAnswerCharacters}, HistoryBudgetCharacters={HistoryBudgetCharacters}, Offline={Offline}");

    /// <summary>
    /// <paramref name="url"/> fit for the log: a user name and password in it, or a query (where some
    /// gateways take their key), show as ***.
    /// </summary>
    public static string Redacted(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            return url.Contains('@', StringComparison.Ordinal) || url.Contains('?', StringComparison.Ordinal) ? "***" : url;
        }

        var userInfo = uri.UserInfo.Length > 0 ? "***@" : "";
        var query = uri.Query.Length > 0 ? "?***" : "";
        return uri.Scheme + "://" + userInfo + uri.Authority + uri.AbsolutePath + query;
    }

    private List<string> FindSecrets()
    {
        var secrets = new List<string>();
        if (ApiKey is not null)
        {
            secrets.Add(ApiKey);
        }

        foreach (var url in (string[])[Endpoint, CompletionsEndpoint])
        {
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
            {
                continue;
            }

            // A user name alone may be a token; beside a password it is only a name.
            if (uri.UserInfo.Length > 0)
            {
                secrets.Add(Uri.UnescapeDataString(uri.UserInfo));
                var colon = uri.UserInfo.IndexOf(':');
                if (colon >= 0)
                {
                    secrets.Add(Uri.UnescapeDataString(uri.UserInfo[(colon + 1)..]));
                }
            }

            foreach (var pair in uri.Query.TrimStart('?').Split('&'))
            {
                var value = pair[(pair.IndexOf('=') + 1)..];
                secrets.Add(Uri.UnescapeDataString(value));
            }
        }

        // Longest first, so a secret that holds another is masked whole.
        return [.. secrets.Where(s => s.Length >= 4).Distinct(StringComparer.Ordinal).OrderByDescending(s => s.Length)];
    }
}
