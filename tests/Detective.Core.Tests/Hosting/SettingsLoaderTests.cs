/*
 * Checks how SettingsLoader merges settings from the content file, the player's file, the
 * environment and the command line. Tests write the two JSON files into a temporary folder when
 * they need them, pass the other two sources as dictionaries through the Load helper, and compare
 * the resulting GameSettings. Many of them put a recognisable key in one source and search
 * messages for it, because errors must name the setting and its source without showing the key.
 */
using System.Text.Json;
using Detective.Hosting;

namespace Detective.Tests.Hosting;

public sealed class SettingsLoaderTests : IDisposable
{
    /// <summary>
    /// A made-up key, distinctive enough that finding it in a message proves a leak.
    /// </summary>
    private const string Secret = "sk-test-0123456789abcdef";
    /// <summary>
    /// Differs from the default endpoint, which is enough to put the game online without a key.
    /// </summary>
    private const string LocalEndpoint = "http://127.0.0.1:11434/v1/chat/completions";

    /// <summary>
    /// Not created here; WriteText makes the subfolders as needed, so a test without files also
    /// covers missing folders.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "detective-settings-" + Guid.NewGuid().ToString("N"));

    private string ContentFolder => Path.Combine(_folder, "content");

    private string DataFolder => Path.Combine(_folder, "data");

    /// <summary>
    /// Both files have the same name; the folder alone decides which rules apply to them.
    /// </summary>
    private string ContentFile => Path.Combine(ContentFolder, SettingsLoader.FileName);

    private string UserFile => Path.Combine(DataFolder, SettingsLoader.FileName);

    public void Dispose()
    {
        // A test that wrote no file has no folder, and Directory.Delete would throw.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// Columns run from the weakest source to the strongest. Blank counts as not set: with
    /// "content", "user", "" and "" the result is "user", and a user value of two spaces falls back
    /// to "content".
    /// </summary>
    [Theory]
    [InlineData(null, null, null, null, GameSettings.DefaultChatModel)]
    [InlineData("content", null, null, null, "content")]
    [InlineData("content", "user", null, null, "user")]
    [InlineData("content", "user", "env", null, "env")]
    [InlineData("content", "user", "env", "line", "line")]
    [InlineData(null, "user", null, "line", "line")]
    [InlineData("content", null, "env", null, "env")]
    [InlineData("content", "user", "", "", "user")]
    [InlineData("content", "  ", null, null, "content")]
    public void Each_source_overrides_the_lower_ones_unless_empty(
        string? content, string? user, string? environment, string? commandLine, string expected)
    {
        if (content is not null)
        {
            WriteJson(ContentFile, new { ChatModel = content });
        }

        if (user is not null)
        {
            WriteJson(UserFile, new { ChatModel = user });
        }

        // Null leaves the name out of the dictionary, while an empty string is passed on as a
        // blank value; both must fall through to the weaker source.
        var settings = Load(
            environment is null ? [] : new() { ["DETECTIVE_CHAT_MODEL"] = environment },
            commandLine is null ? [] : new() { ["ChatModel"] = commandLine });

        Assert.Equal(expected, settings.ChatModel);
    }

    [Fact]
    public void The_content_file_never_chooses_the_key_or_where_it_goes_but_the_players_file_may()
    {
        // The content file offers a key and two endpoints beside a harmless model name. If content
        // could set the endpoint, a downloaded story could decide where the player's key is sent.
        WriteJson(ContentFile, new { ApiKey = Secret, Endpoint = "http://127.0.0.1:9/v1/chat/completions", CompletionsEndpoint = "http://127.0.0.1:9/v1/completions", ChatModel = "from content" });

        var fromContent = Load();
        WriteJson(UserFile, new { Endpoint = "http://127.0.0.1:8/v1/chat/completions" });
        var fromUser = Load();

        // Of the content file only the model gets through. No key and the default endpoint
        // together also make the game offline.
        Assert.Equal((null, GameSettings.DefaultEndpoint, "https://api.openai.com/v1/completions", "from content", true), (fromContent.ApiKey, fromContent.Endpoint, fromContent.CompletionsEndpoint, fromContent.ChatModel, fromContent.Offline));
        Assert.Equal("http://127.0.0.1:8/v1/chat/completions", fromUser.Endpoint);
        // Three of the four members are reported as problems; ChatModel is allowed there.
        Assert.Equal(3, SettingsLoader.ContentProblems(ContentFolder).Count);
    }

    [Fact]
    public void Every_setting_is_read_from_the_environment_and_from_files()
    {
        var fromEnvironment = Load(new()
        {
            ["DETECTIVE_API_KEY"] = Secret,
            ["DETECTIVE_ENDPOINT"] = " http://localhost:8000/v1/chat/completions ",
            ["DETECTIVE_COMPLETIONS_ENDPOINT"] = "http://localhost:9000/v1/completions",
            ["DETECTIVE_CHAT_MODEL"] = "local-model",
            ["DETECTIVE_TIMEOUT"] = "12.5",
            ["DETECTIVE_HISTORY_BUDGET"] = "4000",
            ["DETECTIVE_INTEGRITY_OFFSET"] = "-42",
        });

        Assert.Equal(Secret, fromEnvironment.ApiKey);
        // The value was given with a space on either side, and these are trimmed.
        Assert.Equal("http://localhost:8000/v1/chat/completions", fromEnvironment.Endpoint);
        Assert.Equal("http://localhost:9000/v1/completions", fromEnvironment.CompletionsEndpoint);
        Assert.Equal("local-model", fromEnvironment.ChatModel);
        Assert.Equal(12.5, fromEnvironment.TimeoutSeconds);
        Assert.Equal(4000, fromEnvironment.HistoryBudgetCharacters);
        Assert.Equal(-42, fromEnvironment.IntegrityOffset);
        // Offline was not set; having a key is what makes it false.
        Assert.False(fromEnvironment.Offline);

        WriteText(
            UserFile,
            $$"""{ "ApiKey": "{{Secret}}", "Endpoint": "{{LocalEndpoint}}", "ChatModel": "m", "TimeoutSeconds": 45, "Offline": false, "IntegrityOffset": 31337 }""");
        var fromFile = Load();

        Assert.Equal(Secret, fromFile.ApiKey);
        Assert.Equal(LocalEndpoint, fromFile.Endpoint);
        Assert.Equal("m", fromFile.ChatModel);
        Assert.Equal(45, fromFile.TimeoutSeconds);
        // The file leaves this member out, so the default holds.
        Assert.Equal(GameSettings.DefaultHistoryBudgetCharacters, fromFile.HistoryBudgetCharacters);
        Assert.Equal(31337, fromFile.IntegrityOffset);
        Assert.False(fromFile.Offline);
    }

    /// <summary>
    /// The first source that is not blank wins. An empty DETECTIVE_API_KEY does not hide
    /// OPENAI_API_KEY, and the file is asked last.
    /// </summary>
    [Theory]
    [InlineData("detective", "openai", null, "detective")]
    [InlineData(null, "openai", null, "openai")]
    [InlineData("", "openai", null, "openai")]
    [InlineData(null, null, "from-file", "from-file")]
    [InlineData("detective", null, "from-file", "detective")]
    [InlineData(null, null, null, null)]
    public void The_api_key_comes_from_DETECTIVE_API_KEY_then_OPENAI_API_KEY_then_the_user_file(
        string? detectiveKey, string? openAiKey, string? fileKey, string? expected)
    {
        if (fileKey is not null)
        {
            WriteJson(UserFile, new { ApiKey = fileKey });
        }

        // Null values stay in the dictionary here, so a name present without a value must count as
        // not set.
        var settings = Load(new() { ["DETECTIVE_API_KEY"] = detectiveKey, ["OPENAI_API_KEY"] = openAiKey });

        Assert.Equal(expected, settings.ApiKey);
        Assert.Equal(expected is not null, settings.HasApiKey);
    }

    /// <summary>
    /// Unless forced, the game is offline only with no key and the default endpoint. Forcing takes
    /// "1" or "true" in either case. Unlike other settings, a weaker source is not overruled by a
    /// stronger "false": the file's true with "false" on the command line stays offline.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, null, null, true)]
    [InlineData(Secret, null, null, null, null, false)]
    [InlineData(null, LocalEndpoint, null, null, null, false)]
    [InlineData(null, GameSettings.DefaultEndpoint, null, null, null, true)]
    [InlineData(Secret, null, "1", null, null, true)]
    [InlineData(Secret, null, "TRUE", null, null, true)]
    [InlineData(Secret, null, "0", null, null, false)]
    [InlineData(Secret, null, null, "true", null, true)]
    [InlineData(Secret, null, null, null, true, true)]
    [InlineData(Secret, null, null, "false", true, true)]
    [InlineData(null, LocalEndpoint, "1", null, null, true)]
    public void Offline_is_forced_or_follows_from_having_no_key_and_the_hosted_endpoint(
        string? key, string? endpoint, string? environmentOffline, string? commandLineOffline, bool? userFileOffline, bool expected)
    {
        if (userFileOffline is { } offline)
        {
            WriteJson(UserFile, new { Offline = offline });
        }

        var settings = Load(
            new() { ["DETECTIVE_API_KEY"] = key, ["DETECTIVE_ENDPOINT"] = endpoint, ["DETECTIVE_OFFLINE"] = environmentOffline },
            commandLineOffline is null ? [] : new() { ["Offline"] = commandLineOffline });

        Assert.Equal(expected, settings.Offline);
    }

    /// <summary>
    /// Scheme, host and port are kept, while the whole path and the query are replaced:
    /// "/tenant/v1/chat/completions?x=1" on port 8443 becomes "/v1/completions" on the same port. A
    /// blank override counts as none, and an explicit one is used unchanged.
    /// </summary>
    [Theory]
    [InlineData(null, null, "https://api.openai.com/v1/completions")]
    [InlineData(LocalEndpoint, null, "http://127.0.0.1:11434/v1/completions")]
    [InlineData("https://proxy.test:8443/tenant/v1/chat/completions?x=1", null, "https://proxy.test:8443/v1/completions")]
    [InlineData("http://[::1]:8080/v1/chat/completions", "", "http://[::1]:8080/v1/completions")]
    [InlineData(LocalEndpoint, "http://other.test:9/v1/completions", "http://other.test:9/v1/completions")]
    public void The_completions_endpoint_defaults_to_the_chat_endpoint_with_the_completions_path(
        string? endpoint, string? completions, string expected)
    {
        var settings = Load(new() { ["DETECTIVE_ENDPOINT"] = endpoint, ["DETECTIVE_COMPLETIONS_ENDPOINT"] = completions });

        Assert.Equal(expected, settings.CompletionsEndpoint);
    }

    /// <summary>
    /// Timeouts must be finite, above zero and not huge; endpoints must be absolute http or https
    /// addresses. "localhost:8080/..." fails because a URI parser reads "localhost" as the scheme.
    /// 99999999999 is too large for a 32-bit integer. Two rows put the key itself where a value
    /// belongs, so the message cannot simply repeat what it was given.
    /// </summary>
    [Theory]
    [InlineData("env", "DETECTIVE_TIMEOUT", "abc")]
    [InlineData("env", "DETECTIVE_TIMEOUT", "0")]
    [InlineData("env", "DETECTIVE_TIMEOUT", "-5")]
    [InlineData("env", "DETECTIVE_TIMEOUT", "NaN")]
    [InlineData("env", "DETECTIVE_TIMEOUT", "Infinity")]
    [InlineData("env", "DETECTIVE_TIMEOUT", "1e10")]
    [InlineData("env", "DETECTIVE_TIMEOUT", Secret)]
    [InlineData("line", "TimeoutSeconds", "soon")]
    [InlineData("file", "TimeoutSeconds", "thirty")]
    [InlineData("env", "DETECTIVE_ENDPOINT", "not a url")]
    [InlineData("env", "DETECTIVE_ENDPOINT", "/v1/chat/completions")]
    [InlineData("env", "DETECTIVE_ENDPOINT", "ftp://host.test/v1")]
    [InlineData("line", "Endpoint", "localhost:8080/v1/chat/completions")]
    [InlineData("file", "Endpoint", $"{Secret}/v1/chat/completions")]
    [InlineData("env", "DETECTIVE_COMPLETIONS_ENDPOINT", "file:///etc/passwd")]
    [InlineData("env", "DETECTIVE_OFFLINE", "yes")]
    [InlineData("env", "DETECTIVE_HISTORY_BUDGET", "-1")]
    [InlineData("file", "HistoryBudgetCharacters", "lots")]
    [InlineData("env", "DETECTIVE_INTEGRITY_OFFSET", "1.5")]
    [InlineData("line", "IntegrityOffset", "99999999999")]
    public void A_malformed_value_names_setting_and_source_but_never_the_key(string source, string name, string value)
    {
        // The key is set in every case, so an error message that lists the environment would be
        // caught too.
        var environment = new Dictionary<string, string?> { ["DETECTIVE_API_KEY"] = Secret };
        var commandLine = new Dictionary<string, string?>();
        string expectedSource;
        switch (source)
        {
            case "env":
                environment[name] = value;
                expectedSource = name;
                break;
            case "line":
                commandLine[name] = value;
                expectedSource = "command-line option " + name;
                break;
            default:
                // The value is written as a JSON string, so the file itself parses and the failure
                // comes from reading the setting.
                WriteJson(UserFile, new Dictionary<string, string> { [name] = value });
                expectedSource = UserFile;
                break;
        }

        var thrown = Assert.Throws<SettingsException>(() => Load(environment, commandLine));

        Assert.Contains(expectedSource, thrown.Message);
        // The pattern is case-sensitive, so DETECTIVE_TIMEOUT alone does not match; for
        // environment values the message must also carry the setting's own name.
        Assert.Matches("Timeout|Endpoint|Offline|HistoryBudget|IntegrityOffset", thrown.Message);
        // ToString includes inner exceptions, whose text could quote the value as well.
        Assert.DoesNotContain(Secret, thrown.ToString());
    }

    /// <summary>
    /// Covers a missing value, a key without quotes, a repeated member, and valid JSON that is not
    /// an object. A parser's own message may quote the text it stopped at, so it must not reach the
    /// player.
    /// </summary>
    [Theory]
    [InlineData(false, $$"""{ "ApiKey": "{{Secret}}", "TimeoutSeconds": }""")]
    [InlineData(false, $$"""{ "ApiKey": {{Secret}} }""")]
    [InlineData(false, $$"""{ "ApiKey": "{{Secret}}", "ApiKey": "{{Secret}}" }""")]
    [InlineData(true, "[1, 2]")]
    public void A_malformed_settings_file_is_named_without_quoting_the_key(bool contentFile, string text)
    {
        var file = contentFile ? ContentFile : UserFile;
        WriteText(file, text);

        var thrown = Assert.Throws<SettingsException>(() => Load());

        Assert.Contains(file, thrown.Message);
        Assert.DoesNotContain(Secret, thrown.ToString());
    }

    /// <summary>
    /// An object, array, null or empty string in place of a value leaves the default standing
    /// instead of failing. The last row also allows a trailing comma.
    /// </summary>
    [Theory]
    [InlineData("""{ "chatmodel": "lower", "TIMEOUTSECONDS": 12 }""", "lower", 12.0)]
    [InlineData("""{ "ChatModel": { "Name": "nested" }, "TimeoutSeconds": [5] }""", GameSettings.DefaultChatModel, GameSettings.DefaultTimeoutSeconds)]
    [InlineData("""{ "ChatModel": null, "TimeoutSeconds": "" }""", GameSettings.DefaultChatModel, GameSettings.DefaultTimeoutSeconds)]
    [InlineData("\uFEFF{ \"ChatModel\": \"after a byte-order mark\", }", "after a byte-order mark", GameSettings.DefaultTimeoutSeconds)]
    public void File_members_match_in_any_case_and_only_plain_values_count(string text, string model, double timeout)
    {
        // WriteAllText adds no byte-order mark of its own, so the one in the last row comes from
        // the text.
        WriteText(UserFile, text);

        var settings = Load();

        Assert.Equal((model, timeout), (settings.ChatModel, settings.TimeoutSeconds));
    }

    [Fact]
    public void A_member_repeated_in_another_case_is_refused()
    {
        // Names match in any case, so these two members are the same setting with two values, and
        // neither may win silently.
        WriteText(UserFile, """{ "ChatModel": "a", "CHATMODEL": "b" }""");

        var thrown = Assert.Throws<SettingsException>(() => Load());

        Assert.Contains(UserFile, thrown.Message);
        Assert.Contains("CHATMODEL", thrown.Message);
    }

    [Fact]
    public void The_key_cannot_come_from_the_command_line_and_unknown_options_are_refused()
    {
        // The refusal points the player to the environment variable to use instead. A known but
        // forbidden option gives a SettingsException, an unknown one an ArgumentException.
        var keyOnLine = Assert.Throws<SettingsException>(() => Load([], new() { ["ApiKey"] = Secret }));
        Assert.DoesNotContain(Secret, keyOnLine.Message);
        Assert.Contains("DETECTIVE_API_KEY", keyOnLine.Message);

        var unknown = Assert.Throws<ArgumentException>(() => Load([], new() { ["Model"] = "x" }));
        Assert.Contains("\"Model\"", unknown.Message);
    }

    [Fact]
    public void ToString_never_shows_the_key()
    {
        var withKey = Load(new() { ["OPENAI_API_KEY"] = Secret });
        var withoutKey = Load();

        Assert.DoesNotContain(Secret, withKey.ToString());
        Assert.Contains("ApiKey=<set>", withKey.ToString());
        // The markers tell whether a key is present, which is enough to diagnose a setup without
        // printing it.
        Assert.Contains("ApiKey=<none>", withoutKey.ToString());
        Assert.Contains(GameSettings.DefaultEndpoint, withoutKey.ToString());
    }

    [Fact]
    public void The_shipped_defaults_file_gives_the_documented_defaults()
    {
        // Uses the content folder of the checkout with an empty data folder and empty
        // dictionaries, so the shipped file is the only source and must agree with the constants
        // in code.
        var settings = SettingsLoader.Load(Path.Combine(RepositoryFolder.Root, "content"), DataFolder, new Dictionary<string, string?>(), new Dictionary<string, string?>());

        Assert.Null(settings.ApiKey);
        Assert.Equal(GameSettings.DefaultEndpoint, settings.Endpoint);
        Assert.Equal("https://api.openai.com/v1/completions", settings.CompletionsEndpoint);
        Assert.Equal(GameSettings.DefaultChatModel, settings.ChatModel);
        Assert.Equal(GameSettings.DefaultTimeoutSeconds, settings.TimeoutSeconds);
        Assert.Equal(GameSettings.DefaultIntegrityOffset, settings.IntegrityOffset);
        Assert.True(settings.Offline);
    }

    /// <summary>
    /// A source that is left out becomes an empty dictionary, so a test states just what it sets.
    /// </summary>
    private GameSettings Load(Dictionary<string, string?>? environment = null, Dictionary<string, string?>? commandLine = null) =>
        SettingsLoader.Load(ContentFolder, DataFolder, environment ?? [], commandLine ?? []);

    /// <summary>
    /// Property names are written as they stand, so the anonymous objects above must use the
    /// setting names.
    /// </summary>
    private static void WriteJson(string path, object content) => WriteText(path, JsonSerializer.Serialize(content));

    private static void WriteText(string path, string text)
    {
        // Creates the parent folder on first use, which is why the constructor has nothing to
        // prepare.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
