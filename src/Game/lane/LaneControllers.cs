using Bowling.Engine.Core;
using Bowling.Game.core;

namespace Bowling.Game.lane;

/// <summary>
/// One host's vs-computer and online lane controllers, set by the controllers' own static <c>instance</c>
/// so the lane's triggers reach them without knowing their classes.
/// </summary>
public sealed class LaneControllers
{
    public ILaneController? VsComputer { get; set; }

    public ILaneController? Online { get; set; }

    public static LaneControllers Of(EngineContext context) => context.GetOrAdd(static () => new LaneControllers());
}
