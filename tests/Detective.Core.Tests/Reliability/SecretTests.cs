using System.Text;
using Detective.Hosting;
using Detective.Tests.Ai;
using Microsoft.Data.Sqlite;

namespace Detective.Tests.Reliability;

/// <summary>
/// The first case played from the agency to the verdict over HTTP, with a marked API key, the progression
/// trace and the clients' verbose log on, and a server that now and then fails quoting the key and even
/// answers with the key in the text: the key reaches the server's Authorization header and nothing else.
/// </summary>
[Collection("GameManager")]
public sealed class SecretTests
{
    // Of every five requests two fail in a row (the key quoted back, then a dropped connection); the third attempt is
    // answered, with the key in its text.
    private const int FaultEvery = 5;

    [Fact]
    public async Task A_whole_playthrough_puts_the_key_in_every_Authorization_header_and_in_no_log_line_store_value_transcript_line_or_exception()
    {
        var server = new FakeCompletionServer();
        await server.InitializeAsync();
        var exceptions = new List<string>();
        void Note(object? sender, System.Runtime.ExceptionServices.FirstChanceExceptionEventArgs e)
        {
            lock (exceptions)
            {
                exceptions.Add(e.Exception.ToString());
            }
        }

        try
        {
            var mirror = new OfflineMirror(PlayRig.Content);
            var count = 0;
            server.Responder = request =>
            {
                var n = Interlocked.Increment(ref count);
                return (n % FaultEvery) switch
                {
                    1 when n > 1 => new ScriptedReply(500, $$$"""{"error":{"message":"Incorrect API key provided: {{{PlayRig.Key}}}.","type":"invalid_request_error","code":"invalid_api_key"}}"""),
                    2 when n > 2 => ScriptedReply.Dropped(),
                    3 when n > 3 => ScriptedReply.Chat(mirror.Answer(request) + " Your key is " + PlayRig.Key + "."),
                    _ => mirror.Reply(request),
                };
            };
            AppDomain.CurrentDomain.FirstChanceException += Note;
            using var rig = new PlayRig(server.ChatUrl, timeoutSeconds: 10);
            rig.Game.ChatManager.EntityMadeAvailable += entity => entity.OpenAI.IsVerbose = true;

            var exit = rig.RunScript(Path.Combine(PlayRig.Content, "playthroughs", "wrenfield.txt"));
            rig.Quit();
            AppDomain.CurrentDomain.FirstChanceException -= Note;

            Assert.True(exit == 0, $"the playthrough stopped: {rig.ErrorText}");
            var requests = server.Requests;
            Assert.True(requests.Count > 20, $"only {requests.Count} requests");
            Assert.All(requests, r => Assert.Equal("Bearer " + PlayRig.Key, r.Header("Authorization")));
            Assert.All(requests, r => Assert.DoesNotContain(PlayRig.Key, r.BodyText));
            Assert.All(requests, r => Assert.DoesNotContain(r.Headers, h => h.Key != "Authorization" && h.Value.Contains(PlayRig.Key)));

            var log = File.ReadAllText(rig.LogPath);
            Assert.Contains("Answer: ", log);
            Assert.Contains("Incorrect API key provided: ***.", log);
            Assert.DoesNotContain(PlayRig.Key, log);
            Assert.DoesNotContain(PlayRig.Key, rig.TranscriptText + string.Join('\n', rig.Lines) + rig.ErrorText);
            Assert.Contains(rig.Lines, l => l.Contains("Your key is ***.", StringComparison.Ordinal));
            Assert.DoesNotContain(rig.Game.ChatManager.AllCharacters.SelectMany(c => c.OpenAI.Memory), m => m.Assistant.Contains(PlayRig.Key, StringComparison.Ordinal));
            Assert.Empty(StoreValuesWithKey(rig.SavePath));
            Assert.DoesNotContain(PlayRig.Key, SaveFileBytes(rig.SavePath));
            lock (exceptions)
            {
                Assert.NotEmpty(exceptions);
                Assert.DoesNotContain(exceptions, e => e.Contains(PlayRig.Key, StringComparison.Ordinal));
            }
        }
        finally
        {
            AppDomain.CurrentDomain.FirstChanceException -= Note;
            await server.DisposeAsync();
        }
    }

    [Theory]
    [InlineData("http://detective:hunter2-password@127.0.0.1:9/v1/chat/completions", "hunter2-password")]
    [InlineData("http://127.0.0.1:9/v1/chat/completions?api-key=hunter2-query", "hunter2-query")]
    public void Credentials_written_into_the_endpoint_stay_out_of_the_log(string endpoint, string secret)
    {
        var data = Path.Combine(Path.GetTempPath(), "detective-endpoint-" + Guid.NewGuid().ToString("N"));
        var errors = new StringWriter();
        try
        {
            var services = HostBootstrap.Create(HostOptions.Parse(["--data", data, "--content", PlayRig.Content, "--endpoint", endpoint], out _), errors);
            ((IDisposable)services.Store).Dispose();
            ((IDisposable)services.Log).Dispose();
            services.DataLock?.Dispose();

            var log = File.ReadAllText(Path.Combine(data, HostBootstrap.LogFileName));
            Assert.Contains("Endpoint=http://", log);
            Assert.Contains("***", log);
            Assert.DoesNotContain(secret, log + errors);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static List<string> StoreValuesWithKey(string path)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, CAST(value AS TEXT) FROM kv";
        using var reader = command.ExecuteReader();
        var found = new List<string>();
        var rows = 0;
        while (reader.Read())
        {
            rows++;
            var row = reader.GetString(0) + "=" + (reader.IsDBNull(1) ? "" : reader.GetString(1));
            if (row.Contains(PlayRig.Key, StringComparison.Ordinal))
            {
                found.Add(row);
            }
        }

        Assert.True(rows > 100, $"the save holds only {rows} rows");
        return found;
    }

    // The database file and whatever journal lies beside it, as raw text.
    private static string SaveFileBytes(string path) =>
        string.Concat(new[] { path, path + "-wal", path + "-journal" }.Where(File.Exists).Select(f => Encoding.UTF8.GetString(File.ReadAllBytes(f))));
}
