using Bowling.Engine.Core;

namespace Bowling.Game.frontend;

/// <summary>Where the panels report a match that ended before its last ball (the match log, when one is installed).</summary>
public interface IDepartureLog
{
    /// <summary>Who went ("opponent" or "server") and why.</summary>
    void Left(string who, string why);

    /// <summary>The running host's log, or null.</summary>
    static IDepartureLog? Current => EngineContext.CurrentOrNull?.Find<IDepartureLog>();
}
