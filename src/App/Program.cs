using System.Reflection;
using Bowling.Engine.Core;
using Bowling.Game;

namespace Bowling.App;

internal static class Program
{
    private const string Usage = """
        Usage: bowling [options]

        Three-dimensional ten-pin bowling.

        Options:
          --settings-dir DIR   keep settings (and the log) in DIR instead of the user's configuration folder
          --headless           run without a window
          --seed N             seed the random source (repeatable runs)
          --version            print the version and exit
          --help               print this text and exit
        """;

    private static int Main(string[] args)
    {
        if (!CommandLine.TryParse(args, out var cmd, out var error))
        {
            Console.Error.WriteLine($"bowling: {error}");
            Console.Error.WriteLine("Try 'bowling --help'.");
            return 2;
        }
        if (cmd.Help)
        {
            Console.WriteLine(Usage);
            return 0;
        }
        if (cmd.Version)
        {
            var v = typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";
            Console.WriteLine($"bowling {v.Split('+')[0]}");
            return 0;
        }
        var options = new EngineOptions { SettingsDirectory = cmd.SettingsDirectory, Seed = cmd.Seed };
        if (!cmd.Headless)
        {
            Console.Error.WriteLine("bowling: the window is not available in this build yet; use --headless.");
            return 3;
        }
        using var host = BowlingGame.CreateHeadless(options);
        host.LoadScene(0);
        host.RunSeconds(1);
        return 0;
    }
}
