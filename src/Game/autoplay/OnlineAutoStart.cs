using Bowling.Engine.Core;
using Bowling.Game.frontend;
using Bowling.Game.scenes;

namespace Bowling.Game.autoplay;

/// <summary>For unattended online runs: presses the main menu's online button once the menu is up.</summary>
public sealed class OnlineAutoStart : EngineSystem
{
    private readonly EngineContext _context;

    public OnlineAutoStart(EngineContext context) => _context = context;

    /// <summary>Whether the button has been pressed.</summary>
    public bool Pressed { get; private set; }

    public override void LateFrame()
    {
        if (Pressed || _context.Scenes.ActiveBuildIndex != GameScenes.MainMenu) return;
        foreach (var c in _context.Scenes.AllComponents)
        {
            if (c is not MainMenuManager menu || !menu.isActiveAndEnabled) continue;
            Pressed = true;
            menu.PlayMultiplayer();
            return;
        }
    }
}
