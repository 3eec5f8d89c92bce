/*
 * Turns the command line into a set of choices for the window's run: what to play, when to stop,
 * how to draw and log. Parse walks the arguments once, left to right; Value takes the argument
 * after an option, small parsers check its form and range, and the object is built at the end.
 * Input it refuses ends in an ArgumentException that quotes the option, so no half-read result
 * comes out.
 */
using System.Globalization;

namespace Detective.Desktop;

/// <summary>The window's own command-line options, after the shared ones are taken out.</summary>
public sealed class DesktopOptions
{
    /// <summary>
    /// The raw string drops the indentation of its closing quotes from each line, so no text line
    /// may start further left. The text is separate from Parse: a new option needs adding in both.
    /// </summary>
    public const string Usage = """
        usage: detective-desktop [--content DIR] [--data DIR] [--offline] [--endpoint URL] [--model NAME] [--timeout SECONDS]
                                 [--script FILE] [--screenshot FILE] [--frames N] [--measure-fps SECONDS] [--window WxH] [--no-vsync]
                                 [--verbose]
          --script FILE          play the script's commands first (adds: screenshot FILE); the window closes after it
          --screenshot FILE      save the window as PNG after --frames N drawn frames (1 if not given), then close
          --frames N             close after N drawn frames
          --measure-fps SECONDS  once the script (if any) has run, count drawn frames for that long, print "fps N", close
          --window WxH           open the window at that size in pixels (if not given: 540x960, or smaller to fit the screen)
          --no-vsync             draw frames as fast as they come instead of waiting for the display's refresh
          --verbose              echo the whole debug log to the console, not only its warnings and errors
        """;

    public string? ScriptPath { get; private init; }

    public string? ScreenshotPath { get; private init; }

    /// <summary>
    /// Null when not given, which FrameTarget and RunsToCompletion tell apart from a number; a
    /// parsed value is at least 1.
    /// </summary>
    public int? Frames { get; private init; }

    public double? MeasureFpsSeconds { get; private init; }

    public bool ShowHelp { get; private init; }

    /// <summary>The window's starting size in pixels, or null for the default.</summary>
    public (int Width, int Height)? WindowSize { get; private init; }
    /// <summary>Whether frames are drawn without waiting for the display's refresh (for measuring the frame rate).</summary>
    public bool NoVsync { get; private init; }

    /// <summary>Whether every line of the debug log is echoed to the console; otherwise only warnings and errors are.</summary>
    public bool Verbose { get; private init; }

    /// <summary>How many drawn frames the screenshot waits for, or the run lasts.</summary>
    public int? FrameTarget => Frames ?? (ScreenshotPath is null ? null : 1);

    /// <summary>Whether the window closes by itself once the requested frames, shot and measurement are done.</summary>
    public bool RunsToCompletion => ScreenshotPath is not null || Frames is not null || MeasureFpsSeconds is not null;

    /// <exception cref="ArgumentException">An unknown option, a missing value or a value out of range.</exception>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        string? script = null, screenshot = null;
        int? frames = null;
        double? measure = null;
        var help = false;
        (int, int)? window = null;
        var noVsync = false;
        var verbose = false;
        // Value advances i past what it consumes, so the loop's own step lands on the next option.
        // When an option is repeated, the last one wins.
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--script":
                    script = Value(args, ref i);
                    break;
                case "--screenshot":
                    screenshot = Value(args, ref i);
                    break;
                case "--frames":
                    // Arguments are evaluated left to right, so args[i] is still the option's name
                    // here; after Value has run, i points at its value.
                    frames = PositiveInt(args[i], Value(args, ref i));
                    break;
                case "--measure-fps":
                    measure = PositiveSeconds(args[i], Value(args, ref i));
                    break;
                case "--window":
                    window = Size(args[i], Value(args, ref i));
                    break;
                case "--no-vsync":
                    noVsync = true;
                    break;
                case "--verbose":
                    verbose = true;
                    break;
                case "-h" or "--help":
                    // Parsing goes on after this, so a bad option later in the line still throws.
                    help = true;
                    break;
                default:
                    throw new ArgumentException($"unknown option \"{args[i]}\"");
            }
        }

        return new DesktopOptions { ScriptPath = script, ScreenshotPath = screenshot, Frames = frames, MeasureFpsSeconds = measure, ShowHelp = help, WindowSize = window, NoVsync = noVsync, Verbose = verbose };
    }

    /// <summary>
    /// Returns the argument after the option and leaves i on it. A following "--" word counts as a
    /// missing value, so "--script --verbose" is refused instead of taking "--verbose" as the path;
    /// a single dash, as in "-5", passes and is left to the caller's parser.
    /// </summary>
    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            throw new ArgumentException($"option {args[i]} needs a value");
        }

        return args[++i];
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so "+5", "-5" and " 5" are refused, as are "0" and
    /// numbers too large for an int.
    /// </summary>
    private static int PositiveInt(string option, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new ArgumentException($"option {option} needs a whole number above 0, not \"{text}\"");

    /// <summary>
    /// Needs exactly two parts around a lowercase x: "540x960" gives (540, 960), while "540X960"
    /// has one part and "540x960x2" three, and both throw.
    /// </summary>
    private static (int, int) Size(string option, string text)
    {
        var parts = text.Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) && w is >= 100 and <= 8192
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) && h is >= 100 and <= 8192
            ? (w, h)
            : throw new ArgumentException($"option {option} needs a size like 540x960 (100 to 8192 pixels a side), not \"{text}\"");
    }

    /// <summary>
    /// Accepts fractions and exponents with a point in any locale, such as "1.5" or "2e1" for 20.
    /// NaN fails the comparison with 0, and infinity needs the IsFinite check.
    /// </summary>
    private static double PositiveSeconds(string option, string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 && double.IsFinite(s)
            ? s
            : throw new ArgumentException($"option {option} needs a number of seconds above 0, not \"{text}\"");
}
