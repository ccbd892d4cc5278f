using System.Diagnostics.CodeAnalysis;
using Bowling.Engine.Core;
using Bowling.Game.core;

namespace Bowling.Game.lane;

/// <summary>
/// Which controller a lane trigger informs (see <see cref="LaneControllers"/>).
/// </summary>
public static class LaneDispatch
{
    /// <summary>The vs-computer controller as stored, alive or not.</summary>
    public static ILaneController? VsComputer => LaneControllers.Of(EngineContext.Current).VsComputer;

    /// <summary>The online controller as stored, alive or not.</summary>
    public static ILaneController? Online => LaneControllers.Of(EngineContext.Current).Online;

    /// <summary>Calls the controller only if it is set and its scene is still loaded.</summary>
    internal static bool IsLive([NotNullWhen(true)] ILaneController? c) => c is EngineObject o ? o.IsAlive() : c is not null;

    /// <summary>The controller a camera reset addresses: by the number of the loaded scene.</summary>
    internal static ILaneController? ForCameraReset(int scene) => scene switch
    {
        2 => GameManager.instance,
        3 => Online,
        _ => VsComputer,
    };

    /// <summary>The controller the pit trigger informs: the online one in scene 3, otherwise the single-player one.</summary>
    internal static ILaneController? ForPit(int scene) => scene == 3 ? Online : GameManager.instance;
}
