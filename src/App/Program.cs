/*
 * Starts the program and turns its outcome into an exit code. Main answers help and version
 * itself, hands a room server run to RoomServerProcess, and otherwise fills the engine options and
 * calls Run. Run gets a headless or window host from TryCreateHost, sets up the network, then
 * either loads a scene or creates the bot's run, and drives the frames. Options must be complete
 * before Run, because the host is built from them. Main opens the event log before Run and closes
 * it afterwards, so the log outlives the host.
 */
using System.Reflection;
using Bowling.Engine.Core;
using Bowling.Engine.Hosting;
using Bowling.Game;
using Bowling.Game.autoplay;

namespace Bowling.App;

/// <summary>
/// Exit codes set here: 0 for success, 1 when a requested screenshot was not saved, 2 for a bad
/// command line, an unknown scene or an event log that cannot be written, 3 when no window can be
/// opened. A bot's run and the room server return codes of their own.
/// </summary>
internal static class Program
{
    /// <summary>
    /// The limits and defaults in this text are typed by hand, among them 320x240, 1280x720, port
    /// 5055 and 0 to 600 seconds. Change them together with the constants and initial values in
    /// CommandLine.
    /// </summary>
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
          --size WxH           open the window at W by H pixels (default 1280x720, at least 320x240)
          --server HOST:PORT   room server for online play (default 127.0.0.1:5055, started in the background if none answers)
          --room-server PORT   run only the room server for the games of this machine (what a game starts when none
                               answers); it stops once no game has used it for 10 s
          --autoplay MODE      a bot plays whole matches (MODE: single, ai, online)
          --events PATH        with --autoplay: write the event log (JSON lines) to PATH, or - for standard output
          --matches K          with --autoplay: play K matches in a row (default 1)
          --grab-delay SECONDS with --autoplay: leave the ready ball untouched this long before grabbing it (0 to 600)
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
            // The informational version may carry build metadata after a plus sign: "1.2.0+abc"
            // prints as 1.2.0. Without a plus, Split returns the whole text as its first element.
            var v = typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";
            Console.WriteLine($"bowling {v.Split('+')[0]}");
            return 0;
        }
        // Leaves before any engine options or host exist, so a room server process opens no window
        // and loads no game.
        if (cmd.RoomServerPort is { } roomPort) return RoomServerProcess.Serve(roomPort, cmd.RoomServerLog);
        var options = new EngineOptions { SettingsDirectory = cmd.SettingsDirectory, Seed = cmd.Seed, Verbose = cmd.Verbose };
        // Left unset without --fps, so the host keeps its own timing. The parser guarantees 4 to
        // 1000 here; 50 gives 0.02 s per frame.
        if (cmd.Fps is { } fps) options.FixedDeltaTime = 1f / fps;
        if (cmd.Autoplay is null) return Run(cmd, options, null);
        // Opened before the host, so an unwritable path ends the program without a window
        // appearing first. Without --events this succeeds with a null writer.
        if (!EventLog.TryOpen(cmd.Events, out var events, out var owned)) return 2;
        // Standard output carries the events; the game's own log then goes to its file only.
        if (cmd.Events == "-") options.LogToConsole = false;
        try
        {
            return Run(cmd, options, events);
        }
        finally
        {
            // The file writer does not flush by itself, so its last lines reach the disk only
            // through this Dispose, even when Run throws. Standard output is not owned and stays
            // open.
            if (owned) events!.Dispose();
        }
    }

    /// <summary>Builds the host the command line asks for and runs it: the game from a scene, or the bot's matches.</summary>
    private static int Run(CommandLine cmd, EngineOptions options, TextWriter? events)
    {
        if (!TryCreateHost(cmd, options, out var host)) return 3;
        // The usings unwind in reverse: the signal handlers, which set QuitRequested on the host's
        // context, are unregistered before the host is disposed.
        using (host)
        using (new QuitSignals(host))
        {
            NetworkSetup.Install(host, cmd.ServerHost, cmd.ServerPort);
            AutoplayRun? run = null;
            if (cmd.Autoplay is { } mode)
            {
                // The factory needs the host's context to be current, hence Enter.
                // NetworkSetup.Install enters it by itself.
                using (host.Enter()) run = AutoplayFactory.Create(host, mode, cmd.Matches, events);
                if (cmd.GrabDelay is { } delay) run.Bot.GrabDelaySeconds = (float)delay;
            }
            else
            {
                // Scenes are registered by the host, so the number can be checked only now. The
                // check spares LoadScene an unknown number and gives the user a plain message.
                if (!host.Context.Scenes.IsRegistered(cmd.Scene))
                {
                    Console.Error.WriteLine($"bowling: there is no scene {cmd.Scene}.");
                    return 2;
                }
                host.LoadScene(cmd.Scene);
            }
            if (host is HeadlessHost headless)
            {
                // RunHeadless is given the run without a Start call here, unlike the window path
                // below. Without --frames the limit is long.MaxValue, so in practice the run
                // itself decides when to end.
                if (run is not null) return run.RunHeadless(headless, cmd.Frames ?? long.MaxValue);
                if (cmd.Frames is { } frames) headless.RunFrames(frames);
                else headless.RunSeconds(1);
                return 0;
            }
            // The cast holds because TryCreateHost makes a window host whenever --headless is
            // absent, and the headless case has returned above.
            var window = (WindowHost)host;
            // Start has to come first, since the next call returns only when the window's frame
            // loop is over.
            run?.Start();
            window.Run();
            var code = run?.ExitCode ?? 0;
            // The failure itself is already one line in the log.
            if (code == 0 && cmd.Screenshot is not null && !window.FinalScreenshotSaved) return 1;
            // A bot's failure code takes precedence over the missing screenshot, which is reported
            // as 1 only when the run itself ended with 0.
            return code;
        }
    }

    /// <summary>The headless host, or the window; false (said on standard error) when no window can be opened.</summary>
    private static bool TryCreateHost(CommandLine cmd, EngineOptions options, out GameHost host)
    {
        if (cmd.Headless)
        {
            host = BowlingGame.CreateHeadless(options);
            return true;
        }
        try
        {
            // The frame limit and screenshot path travel in the settings because the window runs
            // its own loop. A null FixedFrameRate leaves the game on the real clock.
            host = BowlingGame.CreateWindow(options, new WindowSettings { FrameLimit = cmd.Frames, FinalScreenshotPath = cmd.Screenshot, FixedFrameRate = cmd.Fps, Msaa = cmd.Msaa, VSync = cmd.VSync, Width = cmd.Width, Height = cmd.Height });
            return true;
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine($"bowling: cannot open the window: {e.Message}.");
            // The null only satisfies the out parameter; Run returns on false before it touches
            // the host.
            host = null!;
            return false;
        }
    }
}
