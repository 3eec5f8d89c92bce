using BenchmarkDotNet.Running;

namespace Detective.Bench;

/// <summary>
/// <c>window</c> runs the window driver (start-up, frame rate and memory of the game against an empty window);
/// anything else goes to BenchmarkDotNet, which runs the benchmarks named by <c>--filter</c>.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "window")
        {
            return WindowDriver.Run(args[1..]);
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, new BenchConfig());
        return 0;
    }
}
