namespace Bowling.Game.core;

/// <summary>A part of a pin that keeps state from its last rack (its fall count, its removal): told when a rack sets the pin up again.</summary>
public interface IRackedPin
{
    /// <summary>The pin stands on its spot again, as a fresh pin would.</summary>
    void SetAgain();
}
