/*
 * Callbacks through which RoomClient and its MessageDecoder tell the game what happened; the
 * client's state and roster are updated before the matching callback runs.
 */
namespace Bowling.Multiplayer.Client;

/// <summary>What a <see cref="RoomClient"/> reports, on the thread that calls <see cref="RoomClient.Poll"/>.</summary>
public interface IRoomClientHandler
{
    void OnConnected();
    void OnDisconnected(DisconnectCause cause);
    void OnLobbyJoined();
    void OnJoinRandomFailed(short returnCode, string message);
    void OnCreateRoomFailed(short returnCode, string message);
    void OnRoomCreated();
    void OnRoomJoined();
    void OnLeftRoom();
    void OnPlayerEntered(NetworkPlayer player);
    void OnPlayerLeft(NetworkPlayer player);
    void OnMasterClientSwitched(NetworkPlayer newMaster);
    void OnPlayerPropertiesUpdated(NetworkPlayer player);
    void OnRemoteCall(int senderActor, int viewId, string methodName, object?[] arguments);
    /// <summary>
    /// Also called once per existing object after OnRoomJoined; SendInstantiate does not call it.
    /// </summary>
    void OnObjectCreated(NetworkObjectInfo info);
    void OnObjectRemoved(int viewId);
    /// <summary>
    /// The span is valid only during the call, so copy what must outlive it.
    /// </summary>
    void OnStream(int senderActor, int viewId, ReadOnlySpan<byte> payload);
}
