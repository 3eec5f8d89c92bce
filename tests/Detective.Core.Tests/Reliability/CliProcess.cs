using System.Diagnostics;
using Detective.Tests.Hosting;

namespace Detective.Tests.Reliability;

/// <summary>The real <c>detective</c> command line in a process of its own, as a player runs it.</summary>
internal static class CliProcess
{
    private static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(90);

    /// <summary>
    /// The command line in its own build folder. This folder's copy lacks libraries that the web framework the
    /// tests run on supplies itself, and the command line does not run on that framework.
    /// </summary>
    public static string Assembly
    {
        get
        {
            var binaries = new DirectoryInfo(AppContext.BaseDirectory);
            var (framework, configuration) = (binaries.Name, binaries.Parent!.Name);
            return Path.Combine(RepositoryFolder.Root, "src", "Detective.Cli", "bin", configuration, framework, "detective.dll");
        }
    }

    /// <summary>Starts it with standard input open, so a test can hold it running; the caller reads and ends it.</summary>
    public static Process Start(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Assembly);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        // A key or an endpoint of the machine running the tests must not reach the game under test.
        foreach (var name in (string[])["DETECTIVE_API_KEY", "OPENAI_API_KEY", "DETECTIVE_ENDPOINT", "DETECTIVE_COMPLETIONS_ENDPOINT", "DETECTIVE_OFFLINE"])
        {
            start.Environment.Remove(name);
        }

        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }

        return Process.Start(start) ?? throw new InvalidOperationException("could not start detective");
    }

    /// <summary>Runs it to its end with <paramref name="input"/> on standard input; its exit code and what it wrote.</summary>
    public static async Task<(int Exit, string Output, string Errors)> Run(
        IEnumerable<string> args, string input = "", IReadOnlyDictionary<string, string>? environment = null, TimeSpan? timeout = null)
    {
        using var process = Start(args, environment);
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        try
        {
            await process.StandardInput.WriteAsync(input);
            process.StandardInput.Close();
        }
        catch (IOException)
        {
            // A run that fails at once may have exited before reading its input: what it wrote and its exit code tell.
            try
            {
                process.StandardInput.Close();
            }
            catch (IOException)
            {
                // The pipe's far end is gone; closing still frees this end.
            }
        }

        using var cancel = new CancellationTokenSource(timeout ?? DefaultTimeout);
        try
        {
            await process.WaitForExitAsync(cancel.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"detective {string.Join(' ', args)} did not finish within {(timeout ?? DefaultTimeout).TotalSeconds} s: {await errors}");
        }

        return (process.ExitCode, await output, await errors);
    }
}
