using BenchmarkDotNet.Running;

namespace Detective.Bench;

/// <summary>
/// <c>window</c> runs the window driver (start-up, frame rate and memory of the game against an empty window);
/// <c>first-meaning STORY ENTITY QUESTION [PROMPT]</c> times the first offline answer by meaning on a fresh data folder;
/// <c>stream-frame</c> measures the chat screen's frames while a streamed answer arrives;
/// <c>chat-data FOLDER</c> writes the frame-rate case's saved game (500 lines in Agatha's chat) into FOLDER;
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

        if (args.Length > 0 && args[0] == "first-meaning")
        {
            return FirstMeaningDriver.Run(args[1..]);
        }

        if (args.Length == 1 && args[0] == "stream-frame")
        {
            return StreamFrameDriver.Run();
        }

        if (args.Length == 2 && args[0] == "chat-data")
        {
            // The frame-rate case's data folder, to look at or profile by hand.
            WindowDriver.WriteChatData(args[1]);
            return 0;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, new BenchConfig());
        return 0;
    }
}
