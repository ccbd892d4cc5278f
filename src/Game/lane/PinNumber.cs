using Bowling.Engine.Core;

namespace Bowling.Game.lane;

/// <summary>A pin's number as bowlers give it, from the spot it was set on: 1 the head pin, then 2-3, 4-6, 7-10 left to right.</summary>
public sealed class PinNumber : Component
{
    /// <summary>1 to 10; 0 until the pin has started.</summary>
    public int Number;

    protected override void Start() => Number = PinStanding.NearestSpotNumber(transform.position);
}
