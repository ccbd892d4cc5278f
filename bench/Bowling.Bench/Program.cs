namespace Bowling.Bench;

internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "window") return WindowBench.Run(args[1..]);
        Console.WriteLine("Benchmarks: window");
        return 0;
    }
}
