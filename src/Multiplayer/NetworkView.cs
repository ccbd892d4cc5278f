using Bowling.Engine.Core;
using Bowling.Multiplayer.Client;
using Bowling.Multiplayer.Protocol;

namespace Bowling.Multiplayer;

/// <summary>
/// The network identity of a scene object: the same number on every client, and an owner. Objects placed
/// in a scene get their number from the scene (1 to 99999) and belong to the room; objects created over
/// the network get theirs from the creation and belong to their creator.
/// </summary>
public sealed class NetworkView : Component
{
    private int _viewId;
    private int _creator;
    private bool _awake;
    private bool _registered;
    private NetworkSystem? _system;
    private INetworkStreamed[]? _observed;

    /// <summary>The identity; scene builders set it for placed objects, creations set it themselves.</summary>
    public int ViewId
    {
        get => _viewId;
        set
        {
            if (value == _viewId) return;
            if (!ProtocolLimits.IsSceneViewId(value))
            {
                System.Log($"View of {name}: {value} is not a scene view number (1 to {ProtocolLimits.ViewIdsPerActor - 1}).");
                return;
            }
            Rebind(value, 0);
        }
    }

    /// <summary>Placed in a scene: belongs to the room (the master client acts for it).</summary>
    public bool IsRoomView => _viewId == 0 || ProtocolLimits.IsSceneViewId(_viewId);

    /// <summary>The owner's actor number; for room views the master client's.</summary>
    public int OwnerActorNumber
    {
        get
        {
            var client = System.Client;
            if (IsRoomView) return client.MasterActorNumber;
            return client.InRoom && client.OwnerOf(_viewId) is var owner and not 0 ? owner : _creator;
        }
    }

    public NetworkPlayer? Owner => System.Client.FindPlayer(OwnerActorNumber);

    /// <summary>
    /// This client acts for the object: a room view on the master client (or anywhere outside a room),
    /// a created object on its owner, which is the master client once the creator has left.
    /// </summary>
    public bool IsMine
    {
        get
        {
            var client = System.Client;
            if (IsRoomView) return !client.InRoom || client.IsMasterClient;
            return client.InRoom && OwnerActorNumber == client.LocalPlayer.ActorNumber;
        }
    }

    private NetworkSystem System => _system ??= NetworkSystem.Get(EngineContext.Current);

    /// <summary>
    /// Sends a remote call to the component of the same class on this object on the other clients.
    /// <see cref="RemoteTarget.All"/> runs it here first, before this method returns.
    /// </summary>
    public void Rpc(string methodName, RemoteTarget target, params object?[] arguments) =>
        System.SendRemoteCall(this, methodName, target, arguments);

    internal void Bind(int viewId, int creator) => Rebind(viewId, creator);

    private void Rebind(int viewId, int creator)
    {
        if (_registered) System.Unregister(this);
        _registered = false;
        _viewId = viewId;
        _creator = creator;
        if (_awake && _viewId != 0) _registered = System.Register(this);
    }

    protected override void Awake()
    {
        _awake = true;
        if (_viewId == 0 && System.ClaimPendingIdentity(this, out var id, out var creator))
        {
            _viewId = id;
            _creator = creator;
        }
        if (_viewId != 0) _registered = System.Register(this);
    }

    protected override void OnDestroy()
    {
        if (_registered) System.Unregister(this);
        _registered = false;
    }

    /// <summary>The streamed components of this object, in component order.</summary>
    internal INetworkStreamed[] Observed => _observed ??= GetComponents<INetworkStreamed>();

    public override string ToString() => $"view {_viewId} ({name})";
}
