/*
 * Stands in for the game behind a RoomClient, so that tests can check what the client reports and
 * in which order. Room and connection reports share one list, which lets a test compare a whole
 * sequence, such as connected, created, joined. Stream payloads go to a list of their own and
 * don't disturb those comparisons.
 */
using Bowling.Multiplayer.Client;

namespace Bowling.Multiplayer.Tests;

/// <summary>Keeps every report of a bare client (no engine), as text.</summary>
internal sealed class RecordingHandler : IRoomClientHandler
{
    public readonly List<string> Events = new();
    public readonly List<(int Sender, int ViewId, byte[] Payload)> Streams = new();

    public void OnConnected() => Events.Add("connected");
    public void OnDisconnected(DisconnectCause cause) => Events.Add($"disconnected {cause}");
    public void OnLobbyJoined() => Events.Add("lobby");
    public void OnJoinRandomFailed(short returnCode, string message) => Events.Add($"join-random-failed {returnCode}");
    public void OnCreateRoomFailed(short returnCode, string message) => Events.Add($"create-failed {returnCode}");
    public void OnRoomCreated() => Events.Add("created");
    public void OnRoomJoined() => Events.Add("joined");
    public void OnLeftRoom() => Events.Add("left");
    /// <summary>
    /// Players are noted by actor number, not nickname: the second player to come in reads "entered
    /// 2".
    /// </summary>
    public void OnPlayerEntered(NetworkPlayer player) => Events.Add($"entered {player.ActorNumber}");
    public void OnPlayerLeft(NetworkPlayer player) => Events.Add($"player-left {player.ActorNumber}");
    public void OnMasterClientSwitched(NetworkPlayer newMaster) => Events.Add($"master {newMaster.ActorNumber}");
    public void OnPlayerPropertiesUpdated(NetworkPlayer player) => Events.Add($"updated {player.ActorNumber}");
    /// <summary>
    /// With no arguments the line still ends in the space after the method name, as in "call 2 1
    /// CallResetRPC ", and tests must match it. A null argument joins as empty text, just like an
    /// empty string.
    /// </summary>
    public void OnRemoteCall(int senderActor, int viewId, string methodName, object?[] arguments) =>
        Events.Add($"call {senderActor} {viewId} {methodName} {string.Join(",", arguments)}");
    /// <summary>
    /// View, owner, template: view 5 of actor 2 made from "Pin" gives "created-object 5 2 Pin".
    /// </summary>
    public void OnObjectCreated(NetworkObjectInfo info) => Events.Add($"created-object {info.ViewId} {info.OwnerActorNumber} {info.TemplateName}");
    public void OnObjectRemoved(int viewId) => Events.Add($"removed {viewId}");
    /// <summary>
    /// The span is only good during the call and can't be stored in a list, hence the copy.
    /// </summary>
    public void OnStream(int senderActor, int viewId, ReadOnlySpan<byte> payload) => Streams.Add((senderActor, viewId, payload.ToArray()));
}
