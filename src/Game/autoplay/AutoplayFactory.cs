using Bowling.Engine.Hosting;
using Bowling.Engine.Input;
using Bowling.Game.scenes;

namespace Bowling.Game.autoplay;

/// <summary>
/// The one way to set up unattended play on a host of either kind: the mode picks the bot's target, the
/// lane scene and, online, the press of the menu's online button.
/// </summary>
public static class AutoplayFactory
{
    /// <summary>The modes, as the command line names them.</summary>
    public static IReadOnlyList<string> Modes { get; } = Array.AsReadOnly(["single", "ai", "online"]);

    /// <summary>
    /// A run of <paramref name="matches"/> matches (online always one: the next needs a new opponent),
    /// logging to <paramref name="events"/> when given. In a window the bot's pointer replaces the mouse;
    /// the window still shows every frame.
    /// </summary>
    public static AutoplayRun Create(GameHost host, string mode, int matches = 1, TextWriter? events = null)
    {
        ScriptedInputSource input;
        if (host is HeadlessHost headless) input = headless.Input;
        else
        {
            input = new ScriptedInputSource();
            host.Context.Get<InputSystem>().Source = input;
        }
        switch (mode)
        {
            case "single":
                return new AutoplayRun(host, input, mode, matches, events, new SinglePlayerBotTarget(), GameScenes.SinglePlayer);
            case "ai":
                return new AutoplayRun(host, input, mode, matches, events, new VsComputerBotTarget(), GameScenes.VsComputer);
            case "online":
                host.Context.AddSystem(new OnlineAutoStart(host.Context));
                // The other player runs in real time, and so do the match's waits around the network.
                return new AutoplayRun(host, input, mode, 1, events, new OnlineBotTarget(), GameScenes.MainMenu) { KeepsPaceWithClock = true };
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, $"Autoplay knows {string.Join(", ", Modes)}.");
        }
    }
}
