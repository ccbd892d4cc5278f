using Bowling.Engine.Core;
using Bowling.Engine.Hosting;
using Bowling.Engine.Input;
using Bowling.Game;
using Bowling.Game.ai;
using Bowling.Game.lane;
using Bowling.Game.scenes;

namespace Bowling.App;

/// <summary>The --autoplay runs: whole matches by the bot, headless or in the window, with the event log.</summary>
internal static class Autoplay
{
    public static readonly string[] Modes = ["single", "ai", "online"];

    public static int Run(CommandLine cmd, EngineOptions options)
    {
        TextWriter? events = null;
        var ownWriter = false;
        if (cmd.Events == "-") events = Console.Out;
        else if (cmd.Events is { } path)
        {
            try
            {
                events = new StreamWriter(File.Create(path)) { AutoFlush = false };
                ownWriter = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"bowling: cannot write the event log '{path}': {e.Message}");
                return 2;
            }
        }
        // Standard output carries the events; the game's own log then goes to its file only.
        if (cmd.Events == "-") options.LogToConsole = false;
        try
        {
            return cmd.Headless ? RunHeadless(cmd, options, events) : RunWindow(cmd, options, events);
        }
        finally
        {
            if (ownWriter) events!.Dispose();
        }
    }

    private static int RunHeadless(CommandLine cmd, EngineOptions options, TextWriter? events)
    {
        using var host = BowlingGame.CreateHeadless(options);
        NetworkSetup.Install(host, cmd.ServerHost, cmd.ServerPort);
        var run = Create(host, host.Input, cmd, events);
        if (cmd.Autoplay != "online") return run.RunHeadless(host, cmd.Frames ?? long.MaxValue);
        // The other player runs in real time, and so do the match's waits around the network: keep pace with the clock.
        run.Start();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var limit = cmd.Frames ?? long.MaxValue;
        for (long f = 0; f < limit && !host.Context.QuitRequested; f++)
        {
            host.Step(host.FrameDuration);
            var ahead = (f + 1) * host.FrameDuration - clock.Elapsed.TotalSeconds;
            if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }
        return run.ExitCode;
    }

    private static int RunWindow(CommandLine cmd, EngineOptions options, TextWriter? events)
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
            // The bot's pointer replaces the mouse; the window still shows every frame.
            var input = new ScriptedInputSource();
            using (host.Enter()) host.Context.Get<InputSystem>().Source = input;
            var run = Create(host, input, cmd, events);
            run.Start();
            host.Run();
            if (run.ExitCode == 0 && cmd.Screenshot is not null && !host.FinalScreenshotSaved) return 1;
            return run.ExitCode;
        }
    }

    private static AutoplayRun Create(GameHost host, ScriptedInputSource input, CommandLine cmd, TextWriter? events)
    {
        if (cmd.Autoplay != "online") return CreateOffline(host, input, cmd, events);
        // One match: the next one needs a new opponent. The menu's online button is pressed for the bot.
        using (host.Enter()) host.Context.AddSystem(new Bowling.Game.online.OnlineAutoStart(host.Context));
        return new(host, input, cmd.Autoplay, 1, events, new Bowling.Game.online.OnlineBotTarget(), GameScenes.MainMenu);
    }

    private static AutoplayRun CreateOffline(GameHost host, ScriptedInputSource input, CommandLine cmd, TextWriter? events) =>
        cmd.Autoplay == "ai"
            ? new(host, input, cmd.Autoplay, cmd.Matches, events, new VsComputerBotTarget(), GameScenes.VsComputer)
            : new(host, input, cmd.Autoplay!, cmd.Matches, events, new SinglePlayerBotTarget(), GameScenes.SinglePlayer);
}
