using System.Diagnostics;
using System.Globalization;
using Detective.Hosting;
using Detective.Storage;

namespace Detective.Bench;

/// <summary>
/// <c>window</c>: runs the desktop game and the empty window, alternately and several times, under Xvfb, and
/// compares start-up to the first drawn frame, frames per second with a 500-bubble chat open and on the hub's
/// first screen, and peak resident memory after the first case's playthrough. Needs both built in Release first.
/// </summary>
public static class WindowDriver
{
    private const int Rounds = 3;

    // A start takes about a second and varies by a quarter from run to run on a shared machine, so the median of
    // three starts moved the ratio by as much as the target allows; starts are cheap, so each round makes seven.
    private const int StartsPerRound = 7;
    private const string FpsSeconds = "10";

    public static int Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return RunUnderXvfb(args);
        }

        var game = Path.Combine(RepoFolder.Root, "src", "Detective.Desktop", "bin", "Release", "net10.0", "detective-desktop.dll");
        var empty = Path.Combine(RepoFolder.Root, "bench", "Detective.EmptyWindow", "bin", "Release", "net10.0", "Detective.EmptyWindow.dll");
        foreach (var dll in (string[])[game, empty])
        {
            if (!File.Exists(dll))
            {
                Console.Error.WriteLine($"{dll} is missing; build first: dotnet build Detective.slnx -c Release");
                return 1;
            }
        }

        var work = Path.Combine(Path.GetTempPath(), "detective-bench-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        try
        {
            var openChat = Path.Combine(work, "open-chat.txt");
            File.WriteAllLines(openChat, ["open messages", "select Agatha"]);
            var openNotebook = Path.Combine(work, "open-notebook.txt");
            File.WriteAllLines(openNotebook, ["open notebook"]);
            var firstCase = Path.Combine(RepoFolder.Content, "playthroughs", "wrenfield.txt");

            var startGame = new List<double>();
            var startEmpty = new List<double>();
            var fpsGame = new List<double>();
            var fpsEmpty = new List<double>();
            var fpsHub = new List<double>();
            var fpsHubEmpty = new List<double>();
            var fpsNotebook = new List<double>();
            var fpsNotebookEmpty = new List<double>();
            var rssGame = new List<double>();
            var rssEmpty = new List<double>();
            for (var round = 1; round <= Rounds; round++)
            {
                Console.WriteLine($"round {round} of {Rounds}");
                for (var start = 0; start < StartsPerRound; start++)
                {
                    startEmpty.Add(WindowRun.Start(empty, ["--frames", "1", "--no-vsync"], work).WallTime.TotalMilliseconds);
                    startGame.Add(WindowRun.Start(game, ["--offline", "--data", FreshData(work), "--frames", "1", "--no-vsync"], work).WallTime.TotalMilliseconds);
                }

                fpsEmpty.Add(WindowRun.Start(empty, ["--measure-fps", FpsSeconds, "--no-vsync"], work).Fps);
                fpsGame.Add(WindowRun.Start(game, ["--offline", "--data", ChatData(work), "--script", openChat, "--measure-fps", FpsSeconds, "--no-vsync"], work).Fps);

                // The first screen of a new game: the introduction's card fading in and the first notification.
                fpsHubEmpty.Add(WindowRun.Start(empty, ["--measure-fps", FpsSeconds, "--no-vsync"], work).Fps);
                fpsHub.Add(WindowRun.Start(game, ["--offline", "--data", FreshData(work), "--measure-fps", FpsSeconds, "--no-vsync"], work).Fps);

                fpsNotebookEmpty.Add(WindowRun.Start(empty, ["--measure-fps", FpsSeconds, "--no-vsync"], work).Fps);
                fpsNotebook.Add(WindowRun.Start(game, ["--offline", "--data", ChatData(work), "--script", openNotebook, "--measure-fps", FpsSeconds, "--no-vsync"], work).Fps);

                rssEmpty.Add(WindowRun.Start(empty, ["--frames", "60", "--no-vsync"], work).PeakResidentKilobytes / 1024.0);
                rssGame.Add(WindowRun.Start(game, ["--offline", "--data", FreshData(work), "--script", firstCase, "--no-vsync"], work).PeakResidentKilobytes / 1024.0);
            }

            Console.WriteLine();
            Console.WriteLine("| figure | game | empty window | ratio | target |");
            Console.WriteLine("|---|---|---|---|---|");
            Row("start-up to the first drawn frame (--frames 1), ms", startGame, startEmpty, "≤ 1.30");
            Row("frames per second, 500-bubble chat, no vsync", fpsGame, fpsEmpty, "≥ 0.90");
            Row("frames per second, hub's first screen (fresh game), no vsync", fpsHub, fpsHubEmpty, "≥ 0.95");
            Row("frames per second, notebook open, no vsync", fpsNotebook, fpsNotebookEmpty, "≥ 0.90");
            Row("peak resident memory after the first case's playthrough, MB", rssGame, rssEmpty, "≤ 1.50");
            Console.WriteLine($"(medians of alternate runs under Xvfb: {Rounds * StartsPerRound} starts, {Rounds} of the others)");
            return 0;
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    private static void Row(string figure, List<double> game, List<double> empty, string target)
    {
        var g = Median(game);
        var e = Median(empty);
        // Each game run against the empty window's run beside it, too: a target holds in every run, not only in the median.
        var pairs = string.Join(", ", game.Zip(empty, (a, b) => (a / b).ToString("F2", CultureInfo.InvariantCulture)));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {figure} | {g:F0} | {e:F0} | {g / e:F2} (runs: {pairs}) | {target} |"));
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    private static string FreshData(string work)
    {
        var data = Path.Combine(work, "data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        return data;
    }

    /// <summary>A data folder whose saved game is past the hub's introduction, with 500 lines in Agatha's chat.</summary>
    private static string ChatData(string work)
    {
        var data = FreshData(work);
        WriteChatData(data);
        return data;
    }

    /// <summary>Writes the saved game of <see cref="ChatData"/> into <paramref name="data"/>.</summary>
    public static void WriteChatData(string data)
    {
        Directory.CreateDirectory(data);
        using var store = new SqliteKeyValueStore(Path.Combine(data, HostBootstrap.SaveFileName));
        using (var game = new HeadlessGame(RepoFolder.Content, store))
        {
            game.Play("press Next", "press Next", "wait 3");
            FrameBenchmarks.FillLog(game.Game.ChatManager.AllCharactersDictionary["Agatha"]);

            // The script has quit (saved) already; the filled log is saved on top, as the next quit would.
            game.Game.PersistenceManager.Save(false);
        }
    }

    private static int RunUnderXvfb(string[] args)
    {
        var info = new ProcessStartInfo("xvfb-run") { UseShellExecute = false };
        foreach (var arg in (string[])["-a", "-s", "-screen 0 1280x1024x24", "dotnet", typeof(WindowDriver).Assembly.Location, "window", .. args])
        {
            info.ArgumentList.Add(arg);
        }

        try
        {
            using var process = Process.Start(info)!;
            process.WaitForExit();
            return process.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Console.Error.WriteLine("xvfb-run is missing (apt-get install xvfb xauth), and there is no DISPLAY to draw on.");
            return 1;
        }
    }
}
