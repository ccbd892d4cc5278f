namespace Bowling.Server;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.Error.WriteLine("bowling-server: the room service is not built yet.");
        return 1;
    }
}
