/*
 * Plays the game in the terminal: script lines drive its screens, and the transcript goes to a
 * file or to the given output. Run parses the options, creates the services, builds the game on
 * them, and hands it to a ScriptRunner that carries out the lines and supplies the exit code. The
 * chat, map, plane and save commands are registered on that runner before the game starts.
 * Everything opened on the way is closed in one finally block, whose order matters.
 */
using Detective.Ai;
using Detective.Diagnostics;
using Detective.Flow;
using Detective.Hosting;
using Detective.Scripting;

namespace Detective.Cli;

/// <summary><c>detective play</c>: runs a script (or standard input) through the game's screens and writes the transcript.</summary>
public static class PlayCommand
{
    /// <param name="sentenceEncoder">The offline sentence model; none: the built-in one.</param>
    public static int Run(string[] args, TextReader input, TextWriter output, TextWriter errors, Func<ISentenceEncoder>? sentenceEncoder = null)
    {
        var options = HostOptions.Parse(args, out var rest);
        string? script = null;
        string? transcriptFile = null;
        var trace = false;
        var verbose = false;
        for (var i = 0; i < rest.Count; i++)
        {
            // An option takes its value with ++i, so the loop never sees that value as an option;
            // a trailing "--script" fails its guard and ends in default.
            switch (rest[i])
            {
                case "--script" when i + 1 < rest.Count:
                    script = rest[++i];
                    break;
                case "--transcript" when i + 1 < rest.Count:
                    transcriptFile = rest[++i];
                    break;
                case "--trace":
                    trace = true;
                    break;
                case "--verbose":
                    verbose = true;
                    break;
                default:
                    throw new ArgumentException($"unknown option \"{rest[i]}\" for play");
            }
        }

        // File.ReadLines opens the script here, so a missing file throws before any service exists
        // to be cleaned up.
        var lines = script is null ? ReadLines(input) : File.ReadLines(script);
        // The log file gets every line; the terminal only what a player must see, unless asked for more.
        var services = HostBootstrap.Create(options, errors, echoLevel: verbose ? LogLevel.Information : LogLevel.Warning, sentenceEncoder: sentenceEncoder);
        var previousContext = SynchronizationContext.Current;
        // Declared outside the try and null until made, so the finally block closes only what was
        // reached.
        StreamWriter? transcript = null;
        GameApplication? app = null;
        try
        {
            // Opened inside the try: if the path cannot be written, the store, log and data lock
            // are still released.
            transcript = transcriptFile is null ? null : new StreamWriter(transcriptFile);
            app = new GameApplication(services) { Trace = trace };
            var runner = new ScriptRunner(app, new HeadlessScriptHost(), transcript ?? output)
            {
                StopOnError = script is not null,
                Errors = errors,
            };
            ChatScriptCommands.Register(runner);
            MapScriptCommands.Register(runner);
            PlaneScriptCommands.Register(runner);
            SaveScriptCommand.Register(runner, transcript ?? output);
            app.Start();
            app.Tick(ScriptRunner.FrameStep);
            return runner.Run(lines, script ?? "stdin");
        }
        finally
        {
            // The game first: a sentence model still loading logs its end before the log closes.
            app?.Dispose();
            transcript?.Dispose();
            services.Store.Dispose();
            SynchronizationContext.SetSynchronizationContext(previousContext);
            (services.Log as IDisposable)?.Dispose();
            services.DataLock?.Dispose();
        }
    }

    /// <summary>
    /// Lazy, so standard input is read only as the runner asks for lines; an empty line is passed
    /// on, and only the end of input stops it.
    /// </summary>
    private static IEnumerable<string> ReadLines(TextReader input)
    {
        while (input.ReadLine() is { } line)
        {
            yield return line;
        }
    }
}
