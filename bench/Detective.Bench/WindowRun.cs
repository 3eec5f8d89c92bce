using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Detective.Bench;

/// <summary>One run of a window program: how long it took from start to exit, what it printed, and its peak resident memory.</summary>
public sealed partial record WindowRun(TimeSpan WallTime, string Output, long PeakResidentKilobytes)
{
    /// <summary>The frame rate the program printed as "fps N".</summary>
    public double Fps => FpsLine().Match(Output) is { Success: true } m
        ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)
        : throw new InvalidOperationException("The program printed no \"fps N\" line:\n" + Output);

    /// <summary>
    /// Runs <c>dotnet <paramref name="dll"/> <paramref name="args"/></c> under <c>/usr/bin/time</c>, which
    /// reports the peak resident memory of the process it waits for.
    /// </summary>
    public static WindowRun Start(string dll, IEnumerable<string> args, string workingFolder)
    {
        var info = new ProcessStartInfo("/usr/bin/time")
        {
            WorkingDirectory = workingFolder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in (string[])["-f", "peak-rss-kb %M", "dotnet", dll, .. args])
        {
            info.ArgumentList.Add(arg);
        }

        // No sound device on the measuring machines; the null driver plays silently.
        info.Environment["ALSOFT_DRIVERS"] = "null";
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(info) ?? throw new InvalidOperationException("/usr/bin/time could not be started.");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{Path.GetFileName(dll)} {string.Join(' ', args)} did not finish within 3 minutes.");
        }

        var wall = watch.Elapsed;
        var text = output.Result + errors.Result;
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{Path.GetFileName(dll)} {string.Join(' ', args)} exited with {process.ExitCode}:\n{text}");
        }

        var peak = PeakLine().Match(text) is { Success: true } m ? long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : 0;
        return new WindowRun(wall, text, peak);
    }

    [GeneratedRegex(@"^fps (\d+(?:\.\d+)?)\s*$", RegexOptions.Multiline)]
    private static partial Regex FpsLine();

    [GeneratedRegex(@"peak-rss-kb (\d+)")]
    private static partial Regex PeakLine();
}
