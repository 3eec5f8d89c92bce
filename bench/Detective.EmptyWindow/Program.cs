using System.Globalization;

namespace Detective.EmptyWindow;

/// <summary>
/// The yardstick of the window benchmarks: a MonoGame + Myra window of the game's size with one label,
/// taking the game's <c>--frames N</c>, <c>--measure-fps SECONDS</c> and <c>--no-vsync</c>.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int? frames = null;
        double? measure = null;
        var noVsync = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames" when i + 1 < args.Length:
                    frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--measure-fps" when i + 1 < args.Length:
                    measure = double.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--no-vsync":
                    noVsync = true;
                    break;
                default:
                    Console.Error.WriteLine($"empty-window: unknown option \"{args[i]}\"; takes --frames N, --measure-fps SECONDS, --no-vsync");
                    return 2;
            }
        }

        using var window = new EmptyWindowGame(frames, measure, noVsync);
        window.Run();
        return 0;
    }
}
