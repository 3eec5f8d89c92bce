/*
 * Turns four layers of raw text values, lowest first the content folder's file, the user's file,
 * environment variables and command-line entries, into one GameSettings. The first Load snapshots
 * the process environment and hands over to the second, which builds the configuration and pairs
 * each provider with a description of its source. Find walks those pairs from the top, and
 * numbers, switches and URLs are then parsed, a malformed one ending the load with a
 * SettingsException that names its source. ContentProblems sends the content file alone down the
 * same path and returns the failures as texts. Nothing is kept between calls.
 */
using System.Globalization;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Configuration.Json;

namespace Detective.Hosting;

/// <summary>Builds <see cref="GameSettings"/> from the content defaults, the user file, the environment and the command line.</summary>
public static class SettingsLoader
{
    /// <summary>The settings file's name, both in the content folder (defaults) and in the data folder (the user's).</summary>
    public const string FileName = "settings.json";

    /// <summary>
    /// These names are at once the JSON members, the command-line dictionary's keys and the words
    /// in error messages. HostOptions.Parse writes some of them as plain literals ("Offline",
    /// "Endpoint", "ChatModel", "TimeoutSeconds"), so a rename here must be made there too, or
    /// CheckCommandLine rejects the option.
    /// </summary>
    public const string ApiKeyName = "ApiKey";
    public const string EndpointName = "Endpoint";
    public const string CompletionsEndpointName = "CompletionsEndpoint";
    public const string ChatModelName = "ChatModel";
    public const string TimeoutSecondsName = "TimeoutSeconds";
    public const string OfflineName = "Offline";
    public const string HistoryBudgetCharactersName = "HistoryBudgetCharacters";
    public const string IntegrityOffsetName = "IntegrityOffset";
    public const string CompletionsModelName = "CompletionsModel";
    public const string StreamName = "Stream";
    public const string MaxAnswerCharactersName = "MaxAnswerCharacters";

    // HttpClient takes timeouts up to int.MaxValue milliseconds.
    private const double MaxTimeoutSeconds = int.MaxValue / 1000.0;

    private const string CompletionsPath = "/v1/completions";

    /// <summary>
    /// Kept as a Uri so that the offline decision compares parsed addresses, not text: a different
    /// letter case in the host still matches.
    /// </summary>
    private static readonly Uri HostedEndpoint = new(GameSettings.DefaultEndpoint);

    // Per setting, the variables that may give it, first found wins.
    private static readonly (string Setting, string[] Variables)[] EnvironmentVariables =
    [
        (ApiKeyName, ["DETECTIVE_API_KEY", "OPENAI_API_KEY"]),
        (EndpointName, ["DETECTIVE_ENDPOINT"]),
        (CompletionsEndpointName, ["DETECTIVE_COMPLETIONS_ENDPOINT"]),
        (ChatModelName, ["DETECTIVE_CHAT_MODEL"]),
        (TimeoutSecondsName, ["DETECTIVE_TIMEOUT"]),
        (OfflineName, ["DETECTIVE_OFFLINE"]),
        (HistoryBudgetCharactersName, ["DETECTIVE_HISTORY_BUDGET"]),
        (IntegrityOffsetName, ["DETECTIVE_INTEGRITY_OFFSET"]),
        (CompletionsModelName, ["DETECTIVE_COMPLETIONS_MODEL"]),
        (StreamName, ["DETECTIVE_STREAM"]),
        (MaxAnswerCharactersName, ["DETECTIVE_MAX_ANSWER"]),
    ];

    // No API key here: it would show in the process list.
    private static readonly string[] CommandLineSettings =
        [EndpointName, CompletionsEndpointName, ChatModelName, TimeoutSecondsName, OfflineName, HistoryBudgetCharactersName, IntegrityOffsetName,
            CompletionsModelName, StreamName, MaxAnswerCharactersName];

    /// <summary>Loads the settings with the process's environment variables.</summary>
    public static GameSettings Load(
        string contentFolder,
        string dataFolder,
        IReadOnlyDictionary<string, string?> commandLine)
    {
        // Unset variables enter with a null value, which MapEnvironment skips. ToDictionary throws
        // on a repeated key, so a variable name may stand only once in the whole table.
        var environment = EnvironmentVariables
            .SelectMany(mapping => mapping.Variables)
            .ToDictionary(name => name, Environment.GetEnvironmentVariable);
        return Load(contentFolder, dataFolder, environment, commandLine);
    }

    /// <summary>
    /// Loads the settings, each taken from the highest of: <paramref name="commandLine"/> (keyed by setting name),
    /// <paramref name="environment"/>, the data folder's settings file, the content folder's. Empty values count as unset.
    /// </summary>
    /// <exception cref="SettingsException">A settings file is not valid JSON, or a value is malformed.</exception>
    public static GameSettings Load(
        string contentFolder,
        string dataFolder,
        IReadOnlyDictionary<string, string?> environment,
        IReadOnlyDictionary<string, string?> commandLine)
    {
        ArgumentNullException.ThrowIfNull(contentFolder);
        ArgumentNullException.ThrowIfNull(dataFolder);
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(commandLine);

        var contentFile = ContentSettingsFile(contentFolder);
        // The path must be absolute: ResolveFileProvider in ConfigureFile only acts on rooted
        // paths, and a relative one would be looked up under the configuration builder's own base
        // folder.
        var userFile = Path.GetFullPath(Path.Combine(dataFolder, FileName));
        // Checked before a file is opened, so a refused option is reported even when a settings
        // file is broken too.
        CheckCommandLine(commandLine, userFile);
        var (environmentValues, environmentSources) = MapEnvironment(environment);

        IConfigurationRoot root;
        try
        {
            // The order of these calls is the precedence, lowest first. The sources array below
            // and Find's special treatment of index 0 both depend on it, so a new layer means
            // changing all three. Build reads the files, and a parse failure leaves it as the
            // SettingsException thrown in ConfigureFile, which the catch below lets through.
            root = new ConfigurationBuilder()
                .AddJsonFile(source => ConfigureFile(source, contentFile))
                .AddJsonFile(source => ConfigureFile(source, userFile))
                .AddInMemoryCollection(environmentValues)
                .AddInMemoryCollection(commandLine)
                .Build();
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new SettingsException($"A settings file could not be read: {exception.Message}", exception);
        }

        // One entry per provider, in the order they were added; Zip pairs by position and stops at
        // the shorter list, so a provider without an entry would be dropped silently. The
        // environment lookup cannot miss, because FindIn asks for a source only after finding a
        // value, and MapEnvironment records both together.
        Func<string, string>[] sources =
        [
            _ => contentFile,
            _ => userFile,
            setting => "environment variable " + environmentSources[setting],
            setting => "command-line option " + setting,
        ];
        var layers = root.Providers.Zip(sources).ToArray();

        // Looked up before the other settings because Malformed needs it to blank the key out of
        // messages.
        var apiKey = Find(layers, ApiKeyName)?.Value;
        // Returns the exception instead of throwing it, so callers write "throw" themselves and
        // can use it inside expressions. A DETECTIVE_TIMEOUT of "abc" gives: TimeoutSeconds from
        // environment variable DETECTIVE_TIMEOUT: "abc" is not a number of seconds and so on.
        SettingsException Malformed(string setting, (string Value, string Source) found, string problem) =>
            new(Redact($"{setting} from {found.Source}: \"{found.Value}\" {problem}.", apiKey));

        // Both forms are needed: the Uri serves the derived completions address and the offline
        // test, while the text as given goes into GameSettings.
        var endpointSetting = Find(layers, EndpointName);
        var endpoint = endpointSetting is { } givenEndpoint
            ? ParseUrl(givenEndpoint, EndpointName, Malformed)
            : HostedEndpoint;

        string completionsEndpoint;
        if (Find(layers, CompletionsEndpointName) is { } givenCompletions)
        {
            // Called only for its check; the result is dropped and the text is kept as the user
            // wrote it.
            ParseUrl(givenCompletions, CompletionsEndpointName, Malformed);
            completionsEndpoint = givenCompletions.Value;
        }
        else
        {
            completionsEndpoint = endpoint.GetLeftPart(UriPartial.Authority) + CompletionsPath;
        }

        var timeoutSeconds = GameSettings.DefaultTimeoutSeconds;
        if (Find(layers, TimeoutSecondsName) is { } timeout)
        {
            // The range is written as a negated "inside" test because "NaN" parses as a double and
            // fails every comparison: this form rejects it, where "below or above" would let it
            // pass. Infinity fails the upper bound.
            if (!double.TryParse(timeout.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out timeoutSeconds)
                || !(timeoutSeconds > 0 && timeoutSeconds <= MaxTimeoutSeconds))
            {
                throw Malformed(
                    TimeoutSecondsName,
                    timeout,
                    string.Create(CultureInfo.InvariantCulture, $"is not a number of seconds above 0 and at most {MaxTimeoutSeconds:0}"));
            }
        }

        var historyBudget = GameSettings.DefaultHistoryBudgetCharacters;
        // With no value found, TryParse does not run and the default stays. "0" is accepted; "-1",
        // "12.5" and "3000000000" (too large for an int) are rejected.
        if (Find(layers, HistoryBudgetCharactersName) is { } budget
            && (!int.TryParse(budget.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out historyBudget) || historyBudget < 0))
        {
            throw Malformed(HistoryBudgetCharactersName, budget, "is not a whole number of characters, 0 or more");
        }

        var integrityOffset = GameSettings.DefaultIntegrityOffset;
        // Negative numbers are allowed here, so only text that is no int fails.
        if (Find(layers, IntegrityOffsetName) is { } offset
            && !int.TryParse(offset.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out integrityOffset))
        {
            throw Malformed(IntegrityOffsetName, offset, "is not a whole number");
        }

        var maxAnswer = GameSettings.DefaultMaxAnswerCharacters;
        // Unlike the history budget, 0 is refused: the smallest cap is 1.
        if (Find(layers, MaxAnswerCharactersName) is { } cap
            && (!int.TryParse(cap.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out maxAnswer) || maxAnswer < 1))
        {
            throw Malformed(MaxAnswerCharactersName, cap, "is not a whole number of characters, 1 or more");
        }

        var stream = Find(layers, StreamName) is { } streamSetting && ParseSwitch(streamSetting, StreamName, Malformed);

        // Forcing offline at any level wins over a "false" above it.
        var forcedOffline = false;
        // Visits the layers directly instead of through Find, which would stop at the highest
        // value. With true in the user's file and DETECTIVE_OFFLINE=0 the result is offline. Each
        // layer's value is parsed, so a malformed one fails the load even when a higher layer also
        // gives the setting.
        foreach (var layer in layers)
        {
            if (FindIn(layer, OfflineName) is { } offline)
            {
                forcedOffline |= ParseSwitch(offline, OfflineName, Malformed);
            }
        }

        // A missing key forces offline only for the default endpoint; with another endpoint the
        // game stays online without a key, as for a server that asks for none.
        var offlineMode = forcedOffline || (apiKey is null && endpoint == HostedEndpoint);
        return new GameSettings(
            apiKey,
            endpointSetting?.Value ?? GameSettings.DefaultEndpoint,
            completionsEndpoint,
            Find(layers, ChatModelName)?.Value ?? GameSettings.DefaultChatModel,
            timeoutSeconds,
            offlineMode)
        {
            HistoryBudgetCharacters = historyBudget,
            IntegrityOffset = integrityOffset,
            CompletionsModel = Find(layers, CompletionsModelName)?.Value ?? GameSettings.DefaultCompletionsModel,
            Stream = stream,
            MaxAnswerCharacters = maxAnswer,
        };
    }

    /// <summary>
    /// What is wrong with the content folder's settings file, one text per problem; empty when it is sound or absent.
    /// It may not choose where the key goes (<see cref="KeySteeringSettings"/>), and its values must be well formed.
    /// </summary>
    public static IReadOnlyList<string> ContentProblems(string contentFolder)
    {
        ArgumentNullException.ThrowIfNull(contentFolder);
        var problems = new List<string>();
        try
        {
            var file = ContentSettingsFile(contentFolder);
            // Read separately because Load ignores the key-steering settings in the content layer
            // and so would not report them.
            var root = new ConfigurationBuilder().AddJsonFile(source => ConfigureFile(source, file)).Build();
            foreach (var setting in KeySteeringSettings)
            {
                if (!string.IsNullOrWhiteSpace(root[setting]))
                {
                    problems.Add($"{setting} may not be set here: where the key is sent comes only from the player's own settings file, the environment or the command line");
                }
            }

            // The values' own checks, with nothing else to override them: a data folder that holds no settings file.
            var noUserFile = Path.Combine(Path.GetTempPath(), "detective-no-settings-" + Guid.NewGuid().ToString("N"));
            // Environment and command line are empty so that this machine's own values cannot hide
            // a bad one in the file; the random folder name does the same for the user layer. The
            // returned settings are dropped. Load throws at the first malformed value, so one call
            // reports at most one of those.
            Load(contentFolder, noUserFile, new Dictionary<string, string?>(), new Dictionary<string, string?>());
        }
        catch (SettingsException e)
        {
            // Covers a refused path, invalid JSON and malformed values alike. Problems added
            // before the throw stay in the list.
            problems.Add(e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add($"the file cannot be read: {e.Message}");
        }

        return problems;
    }

    /// <summary>Settings a content folder's file may not give, since they decide where the API key is sent.</summary>
    public static IReadOnlyList<string> KeySteeringSettings { get; } = [ApiKeyName, EndpointName, CompletionsEndpointName];

    // Through the content folder's own path check, as every content file: a link out of the folder is refused.
    private static string ContentSettingsFile(string contentFolder)
    {
        // Translated so that callers of Load meet one exception type for a bad settings file, and
        // ContentProblems can list the refusal.
        try
        {
            return new ContentFolder(contentFolder).Resolve(FileName)!;
        }
        catch (ContentPathException e)
        {
            throw new SettingsException($"The content folder's settings file is refused: {e.Message}.", e);
        }
    }

    /// <summary>
    /// A missing file counts as an empty layer, and files are read once, without a watcher. Path
    /// must be set before ResolveFileProvider, which splits it into the nearest existing folder and
    /// the remainder; the data folder therefore need not exist yet.
    /// </summary>
    private static void ConfigureFile(JsonConfigurationSource source, string path)
    {
        source.Path = path;
        source.Optional = true;
        source.ReloadOnChange = false;
        source.ResolveFileProvider();
        source.OnLoadException = context =>
        {
            // The innermost error says what is wrong and where; JSON parse errors quote at most a few characters.
            var cause = context.Exception;
            // The configuration library wraps the parser's error in more general ones, so the loop
            // goes down to the last; the full chain is still attached as the inner exception.
            while (cause.InnerException is not null)
            {
                cause = cause.InnerException;
            }

            throw new SettingsException($"Settings file {path} is not valid: {cause.Message}", context.Exception);
        };
    }

    /// <summary>
    /// Names are compared without case because configuration keys are: "apikey" would otherwise get
    /// past the first test and still set the key. The key has its own test ahead of the general one
    /// so that the user learns where to put it; other unknown names are a caller's error, hence
    /// ArgumentException.
    /// </summary>
    private static void CheckCommandLine(IReadOnlyDictionary<string, string?> commandLine, string userFile)
    {
        foreach (var key in commandLine.Keys)
        {
            if (string.Equals(key, ApiKeyName, StringComparison.OrdinalIgnoreCase))
            {
                throw new SettingsException(
                    "The API key is not taken from the command line, where it would show in the process list; " +
                    $"set DETECTIVE_API_KEY or {ApiKeyName} in {userFile}.");
            }

            if (!CommandLineSettings.Contains(key, StringComparer.OrdinalIgnoreCase))
            {
                throw new ArgumentException(
                    $"Unknown command-line setting \"{key}\"; known: {string.Join(", ", CommandLineSettings)}.",
                    nameof(commandLine));
            }
        }
    }

    /// <summary>
    /// Translates variable names to setting names and remembers which variable won, for error
    /// messages. A blank variable does not count: with DETECTIVE_API_KEY=" " and
    /// OPENAI_API_KEY="k", the value is "k" and the source OPENAI_API_KEY.
    /// </summary>
    private static (Dictionary<string, string?> Values, Dictionary<string, string> Sources) MapEnvironment(
        IReadOnlyDictionary<string, string?> environment)
    {
        var values = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        var sources = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (setting, variables) in EnvironmentVariables)
        {
            foreach (var variable in variables)
            {
                if (environment.TryGetValue(variable, out var value) && !string.IsNullOrWhiteSpace(value))
                {
                    values[setting] = value;
                    sources[setting] = variable;
                    break;
                }
            }
        }

        return (values, sources);
    }

    /// <summary>
    /// Returns the value from the highest layer that has one, with its source, or null when none
    /// does, which callers turn into the default. For key-steering settings the walk ends at index
    /// 1, the user's file.
    /// </summary>
    private static (string Value, string Source)? Find(
        (IConfigurationProvider Provider, Func<string, string> Source)[] layers,
        string setting)
    {
        // The content layer (the first) never chooses where the key goes, whatever its file says.
        var lowest = KeySteeringSettings.Contains(setting, StringComparer.OrdinalIgnoreCase) ? 1 : 0;
        for (var i = layers.Length - 1; i >= lowest; i--)
        {
            if (FindIn(layers[i], setting) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// A blank value is treated as absent, so the search goes on to the layer below instead of
    /// yielding an empty setting. Trimming here means the parsers and GameSettings get text without
    /// outer spaces.
    /// </summary>
    private static (string Value, string Source)? FindIn(
        (IConfigurationProvider Provider, Func<string, string> Source) layer,
        string setting) =>
        layer.Provider.TryGet(setting, out var value) && !string.IsNullOrWhiteSpace(value)
            ? (value.Trim(), layer.Source(setting))
            : null;

    /// <summary>
    /// The scheme test is needed beside the absolute test: "localhost:8080" parses as an absolute
    /// URI whose scheme is "localhost", and is rejected only by it.
    /// </summary>
    private static Uri ParseUrl(
        (string Value, string Source) found,
        string setting,
        Func<string, (string Value, string Source), string, SettingsException> malformed) =>
        Uri.TryCreate(found.Value, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? uri
            : throw malformed(setting, found, "is not an absolute http or https URL");

    /// <summary>
    /// Lower-casing also matters for the JSON files, where the configuration library hands over a
    /// literal true as "True". Other words, such as "yes", throw instead of counting as false.
    /// </summary>
    private static bool ParseSwitch(
        (string Value, string Source) found,
        string setting,
        Func<string, (string Value, string Source), string, SettingsException> malformed) =>
        found.Value.ToLowerInvariant() switch
        {
            "1" or "true" => true,
            "0" or "false" => false,
            _ => throw malformed(setting, found, "is not true, false, 1 or 0"),
        };

    /// <summary>
    /// Error texts quote the found value, and a key pasted into the wrong setting would show there;
    /// each exact occurrence becomes "***". The empty test is required because string.Replace
    /// throws on an empty search text.
    /// </summary>
    private static string Redact(string text, string? secret) =>
        string.IsNullOrEmpty(secret) ? text : text.Replace(secret, "***", StringComparison.Ordinal);
}
