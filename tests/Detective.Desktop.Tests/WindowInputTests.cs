using System.Diagnostics;
using System.Text;
using Detective.Economy;

namespace Detective.Desktop.Tests;

/// <summary>
/// Real input in the real window: an X server of the test's own, the program in it, and the operating system's mouse
/// and keyboard events made by xdotool; what the window shows is read back with ImageMagick's import.
/// </summary>
public sealed class WindowInputTests : IDisposable
{
    private const int WindowWidth = 540;
    private const int WindowHeight = 960;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "detective-input-" + Guid.NewGuid().ToString("N"));
    private readonly StringBuilder _output = new();
    private Process? _xvfb;
    private Process? _game;
    private string _display = "";
    private (int X, int Y) _origin;

    public WindowInputTests()
    {
        Directory.CreateDirectory(_folder);
    }

    public void Dispose()
    {
        foreach (var process in new[] { _game, _xvfb })
        {
            if (process is { HasExited: false })
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit(5000);
            }

            process?.Dispose();
        }

        Directory.Delete(_folder, recursive: true);
    }

    [SkippableFact]
    public async Task The_chat_box_a_text_drag_the_wheel_and_a_slider_drag_answer_real_input()
    {
        SkipWithoutTools();
        await StartAsync("chat-open.txt", "[Agatha] There you are, Detective.");

        // Typing and Enter send the question; a blank Enter sends nothing.
        await XdoAsync("type", "--delay", "30", "Where were you last night?");
        await PressAsync("Return");
        // The first answer may wait on a worker while its prompt's examples are embedded; a line typed meanwhile would not go.
        await WaitForOutputAsync("[you] Where were you last night?");
        await WaitForOutputAsync("[Agatha] ", after: "[you] Where were you last night?");
        await PressAsync("space");
        await PressAsync("Return");
        for (var i = 0; i < 3; i++)
        {
            await XdoAsync("type", "--delay", "30", $"And what did you see out of the window at {i} o'clock, when the rain had stopped and the road was quiet again?");
            await PressAsync("Return");
            await WaitForOutputAsync($"at {i} o'clock");
            await Task.Delay(1500);
        }

        // A drag across the box selects its text: cut, then pasted twice, it is sent doubled.
        await XdoAsync("type", "--delay", "30", "Who");
        await XdoAsync("mousemove", X(300), Y(912), "mousedown", "1");
        foreach (var x in new[] { 220, 140, 60, 20 })
        {
            await Task.Delay(80);
            await XdoAsync("mousemove", X(x), Y(912));
        }

        await Task.Delay(150);
        await XdoAsync("mouseup", "1");
        await PressAsync("ctrl+x");
        await PressAsync("ctrl+v");
        await PressAsync("ctrl+v");
        await PressAsync("Return");
        await WaitForOutputAsync("[you] WhoWho\n");

        Assert.DoesNotContain("[you] \n", Output());
        Assert.DoesNotContain("[you]  \n", Output());

        // The wheel scrolls the messages: the list looks different a few notches up.
        await Task.Delay(500);
        var before = await ShotAsync("before-wheel");
        await XdoAsync("mousemove", X(270), Y(500));
        await XdoAsync("click", "--repeat", "3", "--delay", "80", "4");
        await Task.Delay(500);
        var after = await ShotAsync("after-wheel");
        Assert.True(Differs(before, after, 0.1f, 0.5f), "three notches of the wheel did not scroll the chat");

        // Out of the chat and into the settings, where the volume knob is dragged from the far right to the left.
        await PressAsync("Escape");
        await Task.Delay(600);
        await PressAsync("Escape");
        await Task.Delay(800);
        await XdoAsync("mousemove", X(470), Y(35), "click", "1");
        await Task.Delay(1500);
        var settings = await ShotAsync("settings");
        var knob = KnobAt(settings);
        Assert.True(knob > WindowWidth / 2, $"the volume knob is not at the right of its track to start with (at {knob})");
        await XdoAsync("mousemove", X(knob), Y(VolumeRow), "mousedown", "1", "mousemove", X(knob - 100), Y(VolumeRow), "mousemove", X(160), Y(VolumeRow), "mouseup", "1");
        await Task.Delay(800);
        var dragged = KnobAt(await ShotAsync("dragged"));
        Assert.True(dragged < WindowWidth / 2, $"the volume knob was not dragged left: from {knob} to {dragged}");
    }

    [SkippableFact]
    public async Task The_dropdown_opens_under_its_box_and_takes_a_click()
    {
        SkipWithoutTools();
        await StartAsync("editor-open.txt", "[hud] People");

        // The character editor's Type dropdown opens its list right under the box, its chosen row in the game's red.
        await XdoAsync("mousemove", X(270), Y(181), "click", "1");
        await Task.Delay(800);
        var open = await ShotAsync("dropdown-open");
        var chosenRow = open.Count(140f / WindowWidth, 201f / WindowHeight, 400f / WindowWidth, 217f / WindowHeight, IsAccent);
        Assert.True(chosenRow > 1000, $"the dropdown's list is not under its box ({chosenRow} red pixels there)");
        Assert.Equal(0, open.Count(0f, 0f, 1f, 100f / WindowHeight, (r, g, b) => b > 200 && r < 100));
        await XdoAsync("mousemove", X(200), Y(249), "click", "1");
        await Task.Delay(800);
        var chosen = await ShotAsync("dropdown-chosen");
        Assert.True(Differs(open, chosen, 160f / WindowHeight, 200f / WindowHeight), "choosing in the dropdown changed nothing in its box");
    }

    [SkippableFact]
    public async Task Typing_goes_on_in_the_chat_box_after_an_item_is_shown_by_keyboard_or_by_click()
    {
        SkipWithoutTools();
        await StartAsync("show-open.txt", "[Constable Ivy Marsh] ");

        // By keyboard: Tab round the chat's controls (X, Back, Show), Enter opens the list, Tab to its first item.
        for (var i = 0; i < 3; i++)
        {
            await PressAsync("Tab");
        }

        await PressAsync("Return");
        await Task.Delay(500);
        await PressAsync("Tab");
        await PressAsync("Return");
        await WaitForOutputAsync("[you] I show you Burnt Letter.");
        await Task.Delay(1500);
        await TypeAndSendAsync("Who found him?");

        // By click: Show, then the second item.
        await XdoAsync("mousemove", X(477), Y(137), "click", "1");
        await Task.Delay(800);
        await XdoAsync("mousemove", X(270), Y(230), "click", "1");
        await WaitForOutputAsync("[you] I show you Brandy Decanter.");
        await Task.Delay(1500);
        await TypeAndSendAsync("Where is the maid?");
    }

    [SkippableFact]
    public async Task Typing_goes_on_in_the_chat_box_after_the_arrest_and_out_of_energy_popups_close()
    {
        SkipWithoutTools();
        await StartAsync("arrest-open.txt", "[popup] Arrest", restSeconds: 1);

        // Cancel by click; then Arrest again, reached by Tab (X, Back, Show, Arrest) and pressed with Enter, which
        // takes the keyboard out of the box before the popup opens; then Ok by Enter.
        await XdoAsync("mousemove", X(180), Y(667), "click", "1");
        await Task.Delay(800);
        await TypeAndSendAsync("Tell me about the firm.");
        for (var i = 0; i < 4; i++)
        {
            await PressAsync("Tab");
        }

        await PressAsync("Return");
        await Task.Delay(1200);
        await PressAsync("Return");
        await WaitForOutputAsync("[notification] Voss is in custody");
        await Task.Delay(800);
        await TypeAndSendAsync("Why did you do it?");

        // Asking until the energy runs out, then Rest by Enter: the question left in the box goes out with more typed.
        var energy = Output().Split('\n').Last(l => l.StartsWith("[energy] ", StringComparison.Ordinal));
        for (var left = int.Parse(energy["[energy] ".Length..], System.Globalization.CultureInfo.InvariantCulture); left > 0; left--)
        {
            await TypeAndSendAsync($"Question {left}?");
        }

        await XdoAsync("type", "--delay", "30", "One more?");
        await PressAsync("Return");
        await WaitForOutputAsync("[popup] Out of energy");
        await Task.Delay(800);

        // Enter rests; once the (one-second) rest is over, Enter presses Ok.
        var full = "[energy] " + EnergyManager.StartingEnergy.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n";
        int Fulls() => Output().Split(full).Length;
        var before = Fulls();
        await PressAsync("Return");
        for (var until = DateTime.UtcNow.AddSeconds(30); Fulls() == before; await Task.Delay(100))
        {
            Assert.True(DateTime.UtcNow < until, "the rest never gave the energy back");
        }

        await Task.Delay(800);
        await PressAsync("Return");
        await Task.Delay(800);
        await TypeAndSendAsync(" Truly", "One more? Truly");
    }

    // Types into whatever has the keyboard and sends it: the line must come out as the player's message.
    private async Task TypeAndSendAsync(string text, string? sent = null)
    {
        await XdoAsync("type", "--delay", "30", text);
        await PressAsync("Return");
        await WaitForOutputAsync($"[you] {sent ?? text}\n");
        await Task.Delay(1500);
    }

    // The height of the settings' volume row, and the middle of the grey knob on its dark track (0 when there is none).
    private const int VolumeRow = 172;

    private static int KnobAt(PngImage image)
    {
        // A solid block of the knob's grey, four pixels at least: text beside the track has greys too, never so many in a row.
        bool Grey(int x)
        {
            var i = ((VolumeRow * image.Width) + x) * image.Channels;
            var (r, g, b) = (image.Pixels[i], image.Pixels[i + 1], image.Pixels[i + 2]);
            return r == g && g == b && r is > 100 and < 130;
        }

        // The popup's scroll bar, of the same grey, runs down the right edge.
        var xs = Enumerable.Range(0, image.Width - 60).Where(x => Enumerable.Range(x, 4).All(Grey)).ToList();
        return xs.Count == 0 ? 0 : (xs.Min() + xs.Max() + 3) / 2;
    }

    private static void SkipWithoutTools()
    {
        var missing = new[] { "Xvfb", "xdotool", "import" }.Where(tool => Find(tool) is null).ToList();
        Skip.If(missing.Count > 0, $"{string.Join(", ", missing)} not installed: the window cannot be driven by real input here");
    }

    // restSeconds: a copy of the built-in content whose rest lasts that long, since game time is real time here.
    private async Task StartAsync(string tour, string ready, int? restSeconds = null)
    {
        // The server picks a free display and writes its number once it takes clients.
        _xvfb = Process.Start(new ProcessStartInfo(Find("Xvfb")!) { ArgumentList = { "-displayfd", "1", "-screen", "0", "1000x1100x24", "-nolisten", "tcp" }, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false })!;
        _xvfb.ErrorDataReceived += (_, _) => { };
        _xvfb.BeginErrorReadLine();
        using (var wait = new CancellationTokenSource(TimeSpan.FromSeconds(30)))
        {
            var number = await _xvfb.StandardOutput.ReadLineAsync(wait.Token);
            Assert.False(string.IsNullOrWhiteSpace(number), "Xvfb did not start");
            _display = ":" + number.Trim();
        }

        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { DesktopProcess.ProgramPath, "--script", Path.Combine(AppContext.BaseDirectory, "Tours", tour), "--frames", "100000000", "--data", Path.Combine(_folder, "data") },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (restSeconds is { } seconds)
        {
            start.ArgumentList.Add("--content");
            start.ArgumentList.Add(ContentWithRest(seconds));
        }

        start.Environment["DISPLAY"] = _display;
        start.Environment["ALSOFT_DRIVERS"] = "null";
        _game = Process.Start(start)!;
        _game.OutputDataReceived += (_, e) =>
        {
            lock (_output)
            {
                _output.Append(e.Data).Append('\n');
            }
        };
        _game.ErrorDataReceived += (_, _) => { };
        _game.BeginOutputReadLine();
        _game.BeginErrorReadLine();

        await WaitForOutputAsync(ready);
        var window = (await XdoAsync("search", "--sync", "--name", "Detective")).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        var geometry = await XdoAsync("getwindowgeometry", "--shell", window);
        int Value(string key) => int.Parse(geometry.Split('\n').First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..]);
        _origin = (Value("X"), Value("Y"));
        Assert.Equal((WindowWidth, WindowHeight), (Value("WIDTH"), Value("HEIGHT")));
        await Task.Delay(1000);
    }

    private string ContentWithRest(int seconds)
    {
        var source = Path.Combine(Path.GetDirectoryName(DesktopProcess.ProgramPath)!, "content");
        var copy = Path.Combine(_folder, "content");
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        var catalog = Path.Combine(copy, "catalog.json");
        var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(catalog))!;
        json["RestSeconds"] = seconds;
        File.WriteAllText(catalog, json.ToJsonString());
        return copy;
    }

    private string X(int x) => (_origin.X + x).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private string Y(int y) => (_origin.Y + y).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private string Output()
    {
        lock (_output)
        {
            return _output.ToString();
        }
    }

    private async Task WaitForOutputAsync(string text, string? after = null)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (!(after is null ? Output() : Output()[(Output().IndexOf(after, StringComparison.Ordinal) + 1)..]).Contains(text, StringComparison.Ordinal))
        {
            Assert.False(_game!.HasExited, $"the window closed before \"{text}\": {Output()}");
            Assert.True(DateTime.UtcNow < until, $"\"{text}\" never came; the output was: {Output()}");
            await Task.Delay(100);
        }
    }

    private async Task<string> XdoAsync(params string[] args) => await RunAsync("xdotool", args);

    // Held for a few frames: a key that goes down and up within one frame is still missed by the keys' polling.
    private async Task PressAsync(string key) => await XdoAsync("keydown", key, "sleep", "0.2", "keyup", key);

    private async Task<PngImage> ShotAsync(string name)
    {
        var path = Path.Combine(_folder, name + ".png");
        await RunAsync("import", "-window", "root", "-crop", $"{WindowWidth}x{WindowHeight}+{_origin.X}+{_origin.Y}", "+repage", path);
        return PngImage.Read(path);
    }

    private async Task<string> RunAsync(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(Find(tool)!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["DISPLAY"] = _display;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await process.WaitForExitAsync(timeout.Token);
        Assert.True(process.ExitCode == 0, $"{tool} {string.Join(' ', args)} failed: {await errors}");
        return await output;
    }

    // The game's accent red (0.55, 0.16, 0.1), give or take the canvas's scaling.
    private static bool IsAccent(byte r, byte g, byte b) => Math.Abs(r - 140) < 12 && Math.Abs(g - 41) < 12 && Math.Abs(b - 26) < 12;

    private static bool Differs(PngImage a, PngImage b, float top, float bottom)
    {
        var rowBytes = a.Width * a.Channels;
        var from = (int)(top * a.Height) * rowBytes;
        var to = (int)(bottom * a.Height) * rowBytes;
        return !a.Pixels.AsSpan(from, to - from).SequenceEqual(b.Pixels.AsSpan(from, to - from));
    }

    private static string? Find(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, name))
            .FirstOrDefault(File.Exists);
}
