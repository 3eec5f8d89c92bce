using System.Globalization;
using System.Text.RegularExpressions;
using Detective.Diagnostics;
using Detective.Flow;
using Detective.Ui;

namespace Detective.Scripting;

/// <summary>
/// Plays the game from script commands, as a player would through the screens, and writes what the
/// screens show as transcript lines. Commands that need a control wait for it in game time, so waiting
/// costs no wall time.
/// </summary>
public sealed class ScriptRunner : IDisposable
{
    public const int ExitOk = 0;
    public const int ExitFailed = 2;

    /// <summary>How long, in game seconds, a command waits for its control to be visible and usable.</summary>
    public const double ControlWaitSeconds = 60;

    /// <summary>
    /// How long a press waits for its button: a mistyped label costs the story this much game time (a countdown
    /// runs on), so it is the few seconds a card or popup takes to come up, not a minute.
    /// </summary>
    public const double PressWaitSeconds = 10;

    /// <summary>One frame of the runner: the game runs at 60 frames per game second.</summary>
    public const float FrameStep = 1f / 60f;

    private readonly GameApplication _app;
    private readonly IScriptHost _host;
    private readonly TextWriter _transcript;
    private readonly List<string> _sinceExpect = [];
    private readonly Dictionary<string, Action<ScriptCommand>> _commands;

    public ScriptRunner(GameApplication app, IScriptHost host, TextWriter transcript)
    {
        _app = app;
        _host = host;
        _transcript = transcript;
        _commands = new Dictionary<string, Action<ScriptCommand>>(StringComparer.Ordinal)
        {
            ["press"] = Press,
            ["close"] = Close,
            ["back"] = Back,
            ["escape"] = Escape,
            ["wait"] = Wait,
            ["expect"] = Expect,
            ["screenshot"] = Screenshot,
        };
        app.Scene.Transcript.LineWritten += OnLine;
    }

    /// <summary>
    /// When false (interactive play), a failed command is reported and the next one is read;
    /// when true (a script file), the first failure ends the run with <see cref="ExitFailed"/>.
    /// </summary>
    public bool StopOnError { get; init; } = true;

    /// <summary>Where failures are reported; standard error by default.</summary>
    public TextWriter Errors { get; init; } = Console.Error;

    /// <summary>The game the script plays.</summary>
    public GameApplication App => _app;

    public Scene Scene => _app.Scene;

    /// <summary>
    /// Adds a command; the screens bring their own (<c>open</c>, <c>select</c>, <c>say</c>, …). The handler
    /// throws <see cref="ScriptException"/> to fail the script with its message.
    /// </summary>
    public void AddCommand(string name, Action<ScriptCommand> handler) => _commands[name] = handler;

    /// <summary>The handler registered under <paramref name="name"/>, so a screen that replaces it can hand on what it does not handle.</summary>
    public bool TryGetCommand(string name, out Action<ScriptCommand> handler) => _commands.TryGetValue(name, out handler!);

    /// <summary>Stops recording the game's transcript lines, for a game that goes on after its script.</summary>
    public void Dispose() => _app.Scene.Transcript.LineWritten -= OnLine;

    /// <summary>Ticks one frame of <see cref="FrameStep"/>.</summary>
    public void TickFrame() => _app.Tick(FrameStep);

    /// <summary>
    /// Waits in game time, up to <see cref="ControlWaitSeconds"/>, until <paramref name="find"/> gives something;
    /// fails the script with <paramref name="failure"/> otherwise.
    /// </summary>
    public T WaitFor<T>(Func<T?> find, string failure)
        where T : class => WaitFor(find, () => failure);

    /// <summary>As <see cref="WaitFor{T}(Func{T}, string)"/>, with a failure text made when the wait has failed.</summary>
    public T WaitFor<T>(Func<T?> find, Func<string> failure, double seconds = ControlWaitSeconds)
        where T : class
    {
        T? found = null;
        if (!Scene.Loop.TickUntil(() => (found = find()) is not null, seconds, FrameStep))
        {
            throw new ScriptException(failure());
        }

        return found!;
    }

    /// <summary>Runs the commands, then quits the game as the application does. Returns the exit code.</summary>
    public int Run(IEnumerable<string> lines, string sourceName)
    {
        var exit = ExitOk;
        var number = 0;
        foreach (var line in lines)
        {
            number++;
            if (ScriptCommand.Parse(line, number) is not { } command)
            {
                continue;
            }

            if (command.Name == "quit")
            {
                break;
            }

            try
            {
                if (!_commands.TryGetValue(command.Name, out var run))
                {
                    throw new ScriptException($"unknown command \"{command.Name}\"; known: {string.Join(", ", _commands.Keys.Append("quit"))}");
                }

                run(command);
                _transcript.Flush();
            }
            catch (ScriptException e)
            {
                Errors.WriteLine($"{sourceName}:{command.LineNumber}: {e.Message}");
                if (StopOnError)
                {
                    exit = ExitFailed;
                    break;
                }
            }
        }

        _app.Quit();
        _transcript.Flush();
        return exit;
    }

    private void OnLine(string tag, string text)
    {
        var line = $"[{tag}] {text}";
        _sinceExpect.Add(line);
        _transcript.WriteLine(line);
    }

    private void Press(ScriptCommand command)
    {
        var label = Required(command, "a button label");
        var button = WaitFor(
            () => Scene.ReachableButtons().LastOrDefault(b => b.IsUsable && b.Caption == label),
            () => $"no usable button \"{label}\" appeared within {PressWaitSeconds} game seconds{VisibleButtonsHint()}",
            PressWaitSeconds);
        button.Press();
        _app.Tick(FrameStep);
        ChatScriptCommands.WaitWhileTheChatWaits(this);
    }

    private void Close(ScriptCommand command)
    {
        var popup = WaitFor(() => Scene.Popups.TopPopup, $"no popup to close appeared within {ControlWaitSeconds} game seconds");
        popup.Close();
        _app.Tick(FrameStep);
    }

    private void Back(ScriptCommand command)
    {
        var panel = WaitFor(
            () => Scene.Root.DescendantsAndSelf().OfType<SlidingPanel>().LastOrDefault(p => p.ActiveInHierarchy && p.ShowingSecond),
            $"no open panel to go back in appeared within {ControlWaitSeconds} game seconds");
        panel.Back();
        _app.Tick(FrameStep);
    }

    private void Escape(ScriptCommand command)
    {
        if (!_app.GoBack())
        {
            throw new ScriptException("escape: no popup is open");
        }

        _app.Tick(FrameStep);
    }

    private void Wait(ScriptCommand command)
    {
        if (!double.TryParse(command.Argument, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || seconds < 0 || double.IsInfinity(seconds))
        {
            throw new ScriptException($"wait needs a number of seconds, not \"{command.Argument}\"");
        }

        var until = Scene.Loop.Clock.Time + seconds;
        while (Scene.Loop.Clock.Time + 1e-9 < until)
        {
            _app.Tick((float)Math.Min(FrameStep, until - Scene.Loop.Clock.Time));
        }
    }

    private void Expect(ScriptCommand command)
    {
        var pattern = Required(command, "a pattern");
        Regex regex;
        try
        {
            regex = new Regex(pattern, RegexOptions.IgnoreCase | RegexOptions.CultureInvariant, TimeSpan.FromSeconds(1));
        }
        catch (ArgumentException e)
        {
            throw new ScriptException($"expect: \"{pattern}\" is not a valid pattern: {e.Message}");
        }

        // Lines after the matched one stay for the next expect: a notification raised with an answer is written
        // before the answer's bubble, and a script may expect the two in either order.
        var at = _sinceExpect.FindIndex(regex.IsMatch);
        if (at < 0)
        {
            var seen = _sinceExpect.Count == 0 ? " (no lines)" : ":\n  " + string.Join("\n  ", _sinceExpect);
            _sinceExpect.Clear();
            throw new ScriptException($"expected a line matching \"{pattern}\" since the previous expect; saw{seen}");
        }

        _sinceExpect.RemoveRange(0, at + 1);
    }

    private void Screenshot(ScriptCommand command)
    {
        var path = Required(command, "a file name");
        if (!_host.CanTakeScreenshots)
        {
            throw new ScriptException("screenshot works only in the window; the headless runner draws nothing");
        }

        _host.Screenshot(path);
    }

    private string VisibleButtonsHint()
    {
        var captions = Scene.ReachableButtons().Select(b => b.Caption).Where(c => c.Length > 0).Distinct().ToList();
        var where = Scene.Popups.TopPopup is null ? "visible" : "a popup is open; its buttons";
        return captions.Count == 0 ? "; no button is visible" : $"; {where}: " + string.Join(", ", captions);
    }

    /// <summary>The command's argument, or a failure saying that <paramref name="what"/> is missing.</summary>
    public static string Required(ScriptCommand command, string what) =>
        command.Argument.Length > 0 ? command.Argument : throw new ScriptException($"{command.Name} needs {what}");
}
