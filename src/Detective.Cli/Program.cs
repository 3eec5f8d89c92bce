/*
 * Entry point of the command line: picks a subcommand by the first argument and turns its result
 * or failure into the process exit code. Each subcommand gets the remaining arguments and the
 * console streams, and reports failure by returning a code or by throwing. Main sorts the
 * exceptions: a mistake in the command prints the message with the usage, a failure of the
 * environment or content prints the message alone, and both exit with 1.
 */
using Detective.Flow;
using Detective.Hosting;
using Detective.Scripting;
using Detective.Storage;
using Detective.Story;

namespace Detective.Cli;

/// <summary>The <c>detective</c> command: the game without a window.</summary>
public static class Program
{
    private const string Usage = """
        usage: detective play [--content DIR] [--data DIR] [--offline] [--endpoint URL] [--model NAME]
                              [--timeout SECONDS] [--script FILE] [--transcript FILE] [--trace] [--verbose]
               detective validate [--content DIR]
               detective ask [--content DIR] [--data DIR] --story NAME --entity NAME [--prompt NAME] "question"

        Beside the commands of a script (see the README), play takes "save": it saves the game at once,
        as quitting does, and writes "[saved] N" once the save is on disk (for crash tests of the store).
        """;

    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] is "-h" or "--help" or "help")
        {
            Console.WriteLine(Usage);
            // Both cases print the usage, but only a request for help succeeds; a bare "detective"
            // returns 1, so a calling script notices the missing command.
            return args.Length == 0 ? 1 : 0;
        }

        try
        {
            // args[1..] drops the command name: "play --trace" passes on just "--trace", and
            // "play" alone an empty array.
            return args[0] switch
            {
                "play" => PlayCommand.Run(args[1..], Console.In, Console.Out, Console.Error),
                "validate" => ValidateCommand.Run(args[1..], Console.Out, Console.Error),
                "ask" => AskCommand.Run(args[1..], Console.Out, Console.Error),
                _ => Fail($"unknown command \"{args[0]}\""),
            };
        }
        catch (ArgumentException e)
        {
            // Subcommands throw ArgumentException for bad or missing options, which is why the
            // usage follows the message here.
            return Fail(e.Message);
        }
        catch (Exception e) when (e is SettingsException or DirectoryNotFoundException or ContentPathException or ContentInvalidException
                                      or ContentLoadException or SaveStoreException or DataFolderInUseException or DataFolderUnusableException
                                      or IOException or UnauthorizedAccessException)
        {
            // Not a mistake in the command: the usage would hide the one line that says what went wrong.
            Console.Error.WriteLine("detective: " + e.Message);
            return 1;
        }
    }

    /// <summary>
    /// Returns the exit code so that it can stand as an arm of the switch; it writes to standard
    /// error, keeping standard output for results.
    /// </summary>
    private static int Fail(string message)
    {
        Console.Error.WriteLine("detective: " + message);
        Console.Error.WriteLine(Usage);
        return 1;
    }
}
