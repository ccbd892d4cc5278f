using Bowling.Engine.Core;
using Bowling.Game.lane;

namespace Bowling.Game.scenes;

/// <summary>Which triggers a lane scene wants on its pit and pins.</summary>
public sealed class LaneOptions
{
    /// <summary>Put <see cref="PinsBox"/> on the pit (scenes with their own pit trigger add it to <see cref="LaneSet.Pit"/>).</summary>
    public bool AddPinsBox { get; init; } = true;

    public string PinTemplateName { get; init; } = "Pin";

    /// <summary>Adds the pin's fall detector to its crown object; null adds <see cref="PinTrigger"/>.</summary>
    public Action<GameObject, PinsSound?>? AddPinTrigger { get; init; }
}
