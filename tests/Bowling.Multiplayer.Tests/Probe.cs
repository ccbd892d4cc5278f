/*
 * Turns what the network system reports to a scene object into lists that tests can compare.
 * Callbacks append a line to Events in the order they come, while the methods marked RemoteCall
 * are run by name through Rpc and fill Notes and Said. Each Probe has its own lists, so the one
 * placed in the lane scene starts empty, whatever the menu's has recorded.
 */
using System.Numerics;
using Bowling.Engine.Core;
using Bowling.Multiplayer.Client;

namespace Bowling.Multiplayer.Tests;

/// <summary>Records the reports and calls its object receives; "LoadScene" switches to scene 1 for the room.</summary>
internal sealed class Probe : NetworkBehaviour
{
    public readonly List<string> Events = new();
    public readonly List<int> Notes = new();
    public readonly List<string> Said = new();

    public override void OnConnectedToServer() => Events.Add("connected");
    public override void OnJoinedLobby() => Events.Add("lobby");
    /// <summary>
    /// Only the code is kept, so tests don't depend on the wording of the message.
    /// </summary>
    public override void OnJoinRandomFailed(short returnCode, string message) => Events.Add($"join-random-failed {returnCode}");
    public override void OnCreatedRoom() => Events.Add("created");
    public override void OnCreateRoomFailed(short returnCode, string message) => Events.Add($"create-failed {returnCode}");
    public override void OnJoinedRoom() => Events.Add("joined");
    public override void OnLeftRoom() => Events.Add("left");
    /// <summary>
    /// Players are noted by nickname, so phones in one test need different names to be told apart.
    /// </summary>
    public override void OnPlayerEnteredRoom(NetworkPlayer newPlayer) => Events.Add($"entered {newPlayer.NickName}");
    public override void OnPlayerLeftRoom(NetworkPlayer otherPlayer) => Events.Add($"player-left {otherPlayer.NickName}");
    public override void OnMasterClientSwitched(NetworkPlayer newMasterClient) => Events.Add($"master {newMasterClient.NickName}");
    public override void OnPlayerPropertiesUpdated(NetworkPlayer player) => Events.Add($"updated {player.NickName}");
    public override void OnDisconnected(DisconnectCause cause) => Events.Add($"disconnected {cause}");

    /// <summary>
    /// The parameter type is part of the contract: a call that brings a string is dropped and adds
    /// nothing here.
    /// </summary>
    [RemoteCall]
    private void Note(int value) => Notes.Add(value);

    /// <summary>
    /// Joins the four arguments with bars, so one string comparison covers them all.
    /// </summary>
    [RemoteCall]
    private void Say(string text, float f, Vector3 v, Quaternion q) => Said.Add($"{text}|{f}|{v}|{q}");

    [RemoteCall]
    private void LoadScene() => Network.LoadLevel(1);

    // Not marked: must never run from the network.
    public void Secret() => Events.Add("secret ran");
}
