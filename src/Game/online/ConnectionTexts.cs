using Bowling.Multiplayer.Client;

namespace Bowling.Game.online;

/// <summary>What the player is told when the connection to the room service ends without being asked to.</summary>
public static class ConnectionTexts
{
    public static string Why(DisconnectCause cause) => cause switch
    {
        DisconnectCause.InvalidAddress => "The game server's address could not be found",
        DisconnectCause.ServerUnreachable => "The game server does not answer",
        DisconnectCause.Timeout => "The game server stopped answering",
        DisconnectCause.ServerShutdown => "The game server has shut down",
        DisconnectCause.MaxClientsReached => "The game server is full",
        DisconnectCause.IncompatibleProtocol => "The game server runs another version",
        DisconnectCause.InvalidApplicationKey => "The game server does not serve this game",
        _ => "The game server closed the connection",
    };
}
