namespace Bowling.Multiplayer.Client;

/// <summary>Where the client stands with the room service.</summary>
public enum ClientState
{
    Disconnected,
    Connecting,

    /// <summary>Connected and ready for matchmaking.</summary>
    ConnectedToServer,
    JoiningLobby,
    InLobby,
    Joining,
    InRoom,
    Leaving,
}
