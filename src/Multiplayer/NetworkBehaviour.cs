/*
 * Base component that answers the room service's reports with empty methods, so a subclass
 * overrides only those it wants, and that finds its object's network view on demand.
 */
using Bowling.Engine.Core;
using Bowling.Multiplayer.Client;

namespace Bowling.Multiplayer;

/// <summary>A component that hears the room service's reports and reaches its object's network view.</summary>
public abstract class NetworkBehaviour : Component, INetworkCallbacks
{
    /// <summary>
    /// Null until networkView is first read; each read checks that it is still alive and otherwise
    /// looks it up again.
    /// </summary>
    private NetworkView? _view;

    /// <summary>The network view of this component's object.</summary>
    public NetworkView networkView => _view.IsAlive() ? _view : _view = GetComponent<NetworkView>()
        ?? throw new InvalidOperationException($"{GetType().Name} on {name} needs a NetworkView on its object.");

    /// <summary>
    /// Declared here as virtual because default interface methods are not class members: without
    /// these, a subclass would have nothing to override.
    /// </summary>
    public virtual void OnConnectedToServer() { }
    public virtual void OnJoinedLobby() { }
    public virtual void OnJoinRandomFailed(short returnCode, string message) { }
    public virtual void OnCreatedRoom() { }
    public virtual void OnCreateRoomFailed(short returnCode, string message) { }
    public virtual void OnJoinedRoom() { }
    public virtual void OnLeftRoom() { }
    public virtual void OnPlayerEnteredRoom(NetworkPlayer newPlayer) { }
    public virtual void OnPlayerLeftRoom(NetworkPlayer otherPlayer) { }
    public virtual void OnMasterClientSwitched(NetworkPlayer newMasterClient) { }
    public virtual void OnPlayerPropertiesUpdated(NetworkPlayer player) { }
    public virtual void OnDisconnected(DisconnectCause cause) { }
}
