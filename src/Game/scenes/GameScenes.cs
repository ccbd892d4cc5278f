using Bowling.Engine.Core;

namespace Bowling.Game.scenes;

/// <summary>The five scenes of the game by number, built in code.</summary>
public static class GameScenes
{
    public const int StartUp = 0;
    public const int MainMenu = 1;
    public const int SinglePlayer = 2;
    public const int Online = 3;
    public const int VsComputer = 4;

    /// <summary>Registers every scene builder with the host's scene registry.</summary>
    public static void RegisterAll(EngineContext context)
    {
        frontend.LaneDressing.Install(context);
        context.Scenes.Register(StartUp, "StartUp", StartUpScene.Build);
        context.Scenes.Register(MainMenu, "MainMenu", MainMenuScene.Build);
        context.Scenes.Register(SinglePlayer, "SinglePlayer", _ => SinglePlayerScene.Build());
        context.Scenes.Register(Online, "Online", _ => OnlineScene.Build());
        context.Scenes.Register(VsComputer, "VsComputer", _ => VsComputerScene.Build());
    }
}
