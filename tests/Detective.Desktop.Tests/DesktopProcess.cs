using System.Diagnostics;

namespace Detective.Desktop.Tests;

/// <summary>Runs the built window program as a child process, under Xvfb when it is installed.</summary>
public static class DesktopProcess
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    /// <summary>The program beside the tests: the project reference copies it and its content here.</summary>
    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "detective-desktop.dll");

    /// <summary>Why a window cannot be opened here, or null when it can.</summary>
    public static string? NoDisplayReason() =>
        XvfbRun is null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            ? "no DISPLAY and no xvfb-run: the window cannot be opened on this machine"
            : null;

    /// <summary>Whether windows open on a screen of the test's choosing.</summary>
    public static bool HasXvfb => XvfbRun is not null;

    private static string? XvfbRun => FindOnPath("xvfb-run");

    public static Task<(int ExitCode, string Output, string Errors)> RunAsync(params string[] args) => RunInAsync(null, args);

    /// <summary>Runs the program in <paramref name="workingDirectory"/> (the test's own when null), so relative paths in a script land there.</summary>
    public static Task<(int ExitCode, string Output, string Errors)> RunInAsync(string? workingDirectory, params string[] args) =>
        RunAsync(new Run(), workingDirectory, args);

    /// <summary>Runs the program under Xvfb with a screen of <paramref name="screen"/> pixels ("1366x768").</summary>
    public static Task<(int ExitCode, string Output, string Errors)> RunOnScreenAsync(string screen, params string[] args) =>
        RunAsync(new Run { Screen = screen }, null, args);

    /// <summary>Runs the program itself, never under Xvfb, with <paramref name="environment"/>'s variables set (null removes one).</summary>
    public static Task<(int ExitCode, string Output, string Errors)> RunBareAsync(IReadOnlyDictionary<string, string?> environment, TimeSpan timeout, params string[] args) =>
        RunAsync(new Run { UseXvfb = false, Environment = environment, Timeout = timeout }, null, args);

    private static async Task<(int ExitCode, string Output, string Errors)> RunAsync(Run run, string? workingDirectory, string[] args)
    {
        // xvfb-run's own temporary folder sometimes cannot be removed as it cleans up, and it then exits 5 in place
        // of the program's code; with an authority file of ours it makes no folder.
        var authority = Path.Combine(Path.GetTempPath(), "detective-xauth-" + Guid.NewGuid().ToString("N"));
        var start = run.UseXvfb && XvfbRun is { } xvfb
            ? new ProcessStartInfo(xvfb) { ArgumentList = { "-a", "-f", authority, "-s", $"-screen 0 {run.Screen}x24", "dotnet", ProgramPath } }
            : new ProcessStartInfo("dotnet") { ArgumentList = { ProgramPath } };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        if (workingDirectory is not null)
        {
            start.WorkingDirectory = workingDirectory;
        }

        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;

        // Audio "plays" into nothing, so the run does not depend on the machine having a sound card.
        start.Environment["ALSOFT_DRIVERS"] = "null";
        foreach (var (name, value) in run.Environment)
        {
            if (value is null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start the program");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(run.Timeout);
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the program did not finish within {run.Timeout.TotalSeconds} s; its errors so far: {await errors}");
        }

        File.Delete(authority);
        return (process.ExitCode, await output, await errors);
    }

    private sealed record Run
    {
        public bool UseXvfb { get; init; } = true;

        public string Screen { get; init; } = "1280x1024";

        public IReadOnlyDictionary<string, string?> Environment { get; init; } = new Dictionary<string, string?>();

        public TimeSpan Timeout { get; init; } = DesktopProcess.Timeout;
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, name))
            .FirstOrDefault(File.Exists);
}
