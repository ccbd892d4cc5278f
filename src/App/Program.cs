using System.Reflection;
using Bowling.Engine.Core;
using Bowling.Engine.Hosting;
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
          --scene N            start in scene N (default 0)
          --frames N           quit after N frames
          --screenshot PATH    save the last frame to exactly PATH (PNG) before quitting (window only)
          --seed N             seed the random source (repeatable runs)
          --fps N              N frames per second of game time: headless, each frame is 1/N s (default 60);
                               in the window, each frame advances the game 1/N s, so a seeded run repeats
                               the headless one
          --msaa on|off        four-sample antialiasing in the window (default on)
          --vsync on|off       wait for the display's refresh between frames (default on)
          --server HOST:PORT   room server for online play (default 127.0.0.1:5055, started in this process if none answers)
          --autoplay MODE      a bot plays whole matches (MODE: single, ai, online)
          --events PATH        with --autoplay: write the event log (JSON lines) to PATH, or - for standard output
          --matches K          with --autoplay: play K matches in a row (default 1)
          --verbose            let the window, sound and graphics libraries write their own messages to the terminal
          --version            print the version and exit
          --help               print this text and exit
        """;

    private static int Main(string[] args)
    {
        if (!CommandLine.TryParse(args, out var cmd, out var error))
        {
            Console.Error.WriteLine($"bowling: {error} (see bowling --help)");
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
        var options = new EngineOptions { SettingsDirectory = cmd.SettingsDirectory, Seed = cmd.Seed, Verbose = cmd.Verbose };
        if (cmd.Fps is { } fps) options.FixedDeltaTime = 1f / fps;
        if (cmd.Autoplay is not null) return Autoplay.Run(cmd, options);
        if (!cmd.Headless) return RunWindow(cmd, options);
        using var host = BowlingGame.CreateHeadless(options);
        NetworkSetup.Install(host, cmd.ServerHost, cmd.ServerPort);
        if (!CheckScene(host, cmd.Scene)) return 2;
        host.LoadScene(cmd.Scene);
        if (cmd.Frames is { } frames) host.RunFrames(frames);
        else host.RunSeconds(1);
        return 0;
    }

    private static int RunWindow(CommandLine cmd, EngineOptions options)
    {
        WindowHost host;
        try
        {
            host = BowlingGame.CreateWindow(options, new WindowSettings { FrameLimit = cmd.Frames, FinalScreenshotPath = cmd.Screenshot, FixedFrameRate = cmd.Fps, Msaa = cmd.Msaa, VSync = cmd.VSync });
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine($"bowling: cannot open the window: {e.Message}.");
            return 3;
        }
        using (host)
        {
            NetworkSetup.Install(host, cmd.ServerHost, cmd.ServerPort);
            if (!CheckScene(host, cmd.Scene)) return 2;
            host.LoadScene(cmd.Scene);
            host.Run();
            // The failure itself is already one line in the log.
            if (cmd.Screenshot is not null && !host.FinalScreenshotSaved) return 1;
        }
        return 0;
    }

    private static bool CheckScene(GameHost host, int scene)
    {
        if (host.Context.Scenes.IsRegistered(scene)) return true;
        Console.Error.WriteLine($"bowling: there is no scene {scene}.");
        return false;
    }
}
