using Bowling.Multiplayer.Client;

namespace Bowling.Multiplayer;

/// <summary>
/// Reports of the room service. Every active, enabled component that implements this interface gets
/// them, on the main thread between frames; implement only the ones wanted.
/// </summary>
public interface INetworkCallbacks
{
    /// <summary>Connected and ready for matchmaking.</summary>
    void OnConnectedToServer() { }

    void OnJoinedLobby() { }

    void OnJoinRandomFailed(short returnCode, string message) { }

    void OnCreatedRoom() { }

    void OnCreateRoomFailed(short returnCode, string message) { }

    /// <summary>This client joined a room (also right after creating it).</summary>
    void OnJoinedRoom() { }

    void OnLeftRoom() { }

    void OnPlayerEnteredRoom(NetworkPlayer newPlayer) { }

    void OnPlayerLeftRoom(NetworkPlayer otherPlayer) { }

    void OnMasterClientSwitched(NetworkPlayer newMasterClient) { }

    /// <summary>Another player's nickname or properties changed.</summary>
    void OnPlayerPropertiesUpdated(NetworkPlayer player) { }

    void OnDisconnected(DisconnectCause cause) { }
}
