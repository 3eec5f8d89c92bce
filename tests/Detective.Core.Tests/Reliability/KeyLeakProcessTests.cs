/*
 * Plays a short scripted game in a child process against a local server whose replies contain the
 * key, then searches what the run left behind for it. The test sets the server's replies by
 * request number; Play starts the built command line, collects both output streams and returns
 * them with the exit code. The transcript must show the key masked, while the recorded requests
 * must still carry it whole.
 */
using System.Diagnostics;
using System.Text;
using Detective.Tests.Ai;
using Detective.Tests.Hosting;

namespace Detective.Tests.Reliability;

/// <summary>
/// The command line, as a player runs it, against a service that quotes the key back in error bodies and
/// in answers: the key goes out in the Authorization header and is found in no file of the data folder,
/// not in the transcript and not on standard output or error.
/// </summary>
public sealed class KeyLeakProcessTests
{
    private const string Canary = "sk-CANARY9f8e7d6c5b4a3Z2Y1X0WvUtSrQpOnMlKjIhGfEdCbA";

    private static readonly TimeSpan RunTimeout = TimeSpan.FromSeconds(120);

    [Fact]
    public async Task A_key_echoed_by_the_service_reaches_no_file_transcript_or_output()
    {
        var server = new FakeCompletionServer();
        await server.InitializeAsync();
        var data = Path.Combine(Path.GetTempPath(), "detective-canary-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            var count = 0;
            // Replies are numbered by arrival, with an atomic count in case requests are handled
            // on different threads. The first is a server error, the second an answer, the third a
            // refusal of the key and any later one an answer, so both error bodies and chat text
            // quote the key.
            server.Responder = _ => Interlocked.Increment(ref count) switch
            {
                1 => new ScriptedReply(500, $$$"""{"error":{"message":"Incorrect API key provided: {{{Canary}}}","type":"invalid_request_error"}}"""),
                2 => ScriptedReply.Chat($"Your key is {Canary}, Detective. **{Canary}**"),
                3 => new ScriptedReply(401, $$$"""{"error":{"message":"Key {{{Canary}}} revoked"}}"""),
                _ => ScriptedReply.Chat($"Still {Canary}."),
            };
            // The script lies outside the data folder, so the later scan covers what the run wrote
            // and not the test's own input.
            var script = Path.Combine(Path.GetTempPath(), "detective-canary-" + Guid.NewGuid().ToString("N") + ".txt");
            await File.WriteAllLinesAsync(script, ["press Next", "press Next", "wait 3", "open messages", "select Agatha", "say Hello?", "say Who am I?", "close", "say Hello again?", "quit"]);
            var transcript = Path.Combine(data, "transcript.txt");

            var (exit, output, errors) = await Play(data, server.ChatUrl, script, transcript);
            File.Delete(script);

            Assert.True(exit == 0, $"exit {exit}: {errors}");
            var requests = server.Requests;
            Assert.True(requests.Count >= 3, $"only {requests.Count} requests");
            Assert.All(requests, r => Assert.Equal("Bearer " + Canary, r.Header("Authorization")));
            var shown = await File.ReadAllTextAsync(transcript);
            Assert.Contains("Your key is ***, Detective. ***", shown);
            Assert.Contains("[popup] Key refused", shown);
            var files = Directory.EnumerateFiles(data, "*", SearchOption.AllDirectories).ToList();
            // Shows that a save was written, so the scan below has real files to search.
            Assert.Contains(files, f => f.EndsWith("save.db", StringComparison.Ordinal));
            // Latin-1 turns each byte into one character, so the ASCII key can be found in binary
            // files such as the database too.
            Assert.DoesNotContain(files, f => Encoding.Latin1.GetString(File.ReadAllBytes(f)).Contains(Canary, StringComparison.Ordinal));
            Assert.DoesNotContain(Canary, output);
            Assert.DoesNotContain(Canary, errors);
        }
        finally
        {
            await server.DisposeAsync();
            Directory.Delete(data, recursive: true);
        }
    }

    private static async Task<(int Exit, string Output, string Errors)> Play(string data, string endpoint, string script, string transcript)
    {
        var binaries = new DirectoryInfo(AppContext.BaseDirectory);
        // The tests' output folder ends in a configuration and a framework name, and the same two
        // names pick the command line's build, which must therefore exist for that configuration.
        var cli = Path.Combine(RepositoryFolder.Root, "src", "Detective.Cli", "bin", binaries.Parent!.Name, binaries.Name, "detective.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { cli, "play", "--data", data, "--content", PlayRig.Content, "--endpoint", endpoint, "--timeout", "5", "--script", script, "--transcript", transcript },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The child inherits this process's variables, so a developer's own settings are removed
        // before the test key is set.
        foreach (var name in (string[])["OPENAI_API_KEY", "DETECTIVE_OFFLINE", "DETECTIVE_ENDPOINT", "DETECTIVE_STREAM"])
        {
            start.Environment.Remove(name);
        }

        start.Environment["DETECTIVE_API_KEY"] = Canary;
        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start detective");
        // Both streams are read while the child runs; a full pipe would otherwise block it until
        // the timeout.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(RunTimeout);
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill();
            Assert.Fail($"detective did not finish within {RunTimeout.TotalSeconds} s");
        }

        return (process.ExitCode, await output, await errors);
    }
}
