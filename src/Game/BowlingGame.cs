using Bowling.Engine.Core;
using Bowling.Engine.Hosting;
using Bowling.Game.scenes;

namespace Bowling.Game;

/// <summary>The one way in: a host with the game's scenes registered, for the window, tests and tools.</summary>
public static class BowlingGame
{
    /// <summary>The game's name for the engine: its settings folder and its log file, bowling.log.</summary>
    public const string ApplicationName = "bowling";

    public const string Title = "Bowling";

    private static EngineOptions Named(EngineOptions options)
    {
        options.ApplicationName ??= ApplicationName;
        return options;
    }

    /// <summary>A headless host with every scene registered; nothing is loaded yet.</summary>
    public static HeadlessHost CreateHeadless(EngineOptions? options = null)
    {
        var host = new HeadlessHost(Named(options ?? EngineOptions.ForTests()));
        Install(host);
        return host;
    }

    /// <summary>Opens the game window with every scene registered; nothing is loaded yet. Throws <see cref="WindowUnavailableException"/> without a display.</summary>
    public static WindowHost CreateWindow(EngineOptions? options = null, WindowSettings? window = null)
    {
        // The logo paints while the window opens.
        frontend.FrontArt.PrepareLogo();
        window ??= new WindowSettings();
        window.Title ??= Title;
        var host = new WindowHost(Named(options ?? new EngineOptions()), window);
        Install(host);
        return host;
    }

    /// <summary>Adds the game's scenes and services to a host of any kind.</summary>
    public static void Install(GameHost host)
    {
        using var scope = host.Enter();
        GameScenes.RegisterAll(host.Context);
    }
}
