namespace Detective.Hosting;

/// <summary>The command-line options every host shares: where content and saves live, and setting overrides.</summary>
public sealed class HostOptions
{
    public string? ContentFolder { get; private set; }

    public string? DataFolder { get; private set; }

    /// <summary>Setting overrides by setting name, as <see cref="SettingsLoader"/> takes them.</summary>
    public Dictionary<string, string?> Settings { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Takes the shared options out of <paramref name="args"/> and gives back the rest, in order, for the
    /// host's own options. A shared option without its value is an error.
    /// </summary>
    public static HostOptions Parse(IReadOnlyList<string> args, out List<string> rest)
    {
        var options = new HostOptions();
        rest = [];
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--content":
                    options.ContentFolder = Value(args, ref i);
                    break;
                case "--data":
                    options.DataFolder = Value(args, ref i);
                    break;
                case "--offline":
                    options.Settings["Offline"] = "true";
                    break;
                case "--endpoint":
                    options.Settings["Endpoint"] = Value(args, ref i);
                    break;
                case "--model":
                    options.Settings["ChatModel"] = Value(args, ref i);
                    break;
                case "--timeout":
                    options.Settings["TimeoutSeconds"] = Value(args, ref i);
                    break;
                default:
                    rest.Add(arg);
                    break;
            }
        }

        return options;
    }

    /// <summary>The content folder: the option, else the one copied beside the program, else ./content.</summary>
    public string ResolveContentFolder()
    {
        if (ContentFolder is { } given)
        {
            return Path.GetFullPath(given);
        }

        var besideProgram = Path.Combine(AppContext.BaseDirectory, "content");
        return Directory.Exists(besideProgram) ? besideProgram : Path.GetFullPath("content");
    }

    public string ResolveDataFolder() => Path.GetFullPath(DataFolder ?? Hosting.DataFolder.Default());

    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            throw new ArgumentException($"Option {args[i]} needs a value.");
        }

        return args[++i];
    }
}
