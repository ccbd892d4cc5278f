namespace Bowling.Engine.Hosting;

/// <summary>The parts of one frame, in the order they run, as <see cref="GameHost.PhaseEnded"/> names them.</summary>
public enum FramePhase
{
    /// <summary>The clock and the systems' early phase (input, the network's receive).</summary>
    Early,
    /// <summary>Starts of objects made since the last frame, before and after the simulation.</summary>
    Starts,
    /// <summary>The systems' simulation: physics steps and the events they deliver.</summary>
    Simulate,
    /// <summary>The components' per-frame step.</summary>
    Updates,
    /// <summary>Timed sequences.</summary>
    Sequences,
    /// <summary>The components' late step.</summary>
    LateUpdates,
    /// <summary>The systems' late phase (UI, sound, the network's send).</summary>
    Late,
    /// <summary>Removals at the end of the frame.</summary>
    Removals,
    /// <summary>A pending scene load.</summary>
    SceneLoad,
    /// <summary>Drawing the frame (window only).</summary>
    Draw,
}
