namespace Detective.Cli;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("usage: detective play|validate [options]");
        return 1;
    }
}
