using Bowling.Multiplayer.Protocol;
using LiteNetLib;

namespace Bowling.Server;

/// <summary>One connected peer.</summary>
internal sealed class Session
{
    private readonly Outbox _outbox;

    public Session(NetPeer peer, string gameVersion, Outbox outbox)
    {
        Peer = peer;
        GameVersion = gameVersion;
        _outbox = outbox;
    }

    public NetPeer Peer { get; }
    public string GameVersion { get; }
    public string NickName { get; set; } = "";
    public Dictionary<string, int> Properties { get; } = new(StringComparer.Ordinal);
    public ServerRoom? Room { get; set; }
    public int ActorNumber { get; set; }
    public int Malformed { get; set; }
    public int Refused { get; set; }
    public int RefusedStreams { get; set; }
    public bool Closing { get; set; }

    /// <summary>Disconnected: nothing more is sent to it.</summary>
    public bool Gone { get; set; }

    /// <summary>A join or create waits for the cluster's directory; the answer goes out once it is in.</summary>
    public bool AwaitingDirectory { get; set; }

    /// <summary>Heard from since its connection was accepted (see <see cref="ConnectionGate"/>).</summary>
    public bool Established { get; set; }

    /// <summary>Its places in the half-open pool, in all and of its address, while it is in it.</summary>
    public LinkedListNode<Session>? HalfOpenNode { get; set; }

    public LinkedListNode<Session>? HalfOpenAddressNode { get; set; }

    /// <summary>When the connection was accepted (a <see cref="System.Diagnostics.Stopwatch"/> timestamp).</summary>
    public long AcceptedAt { get; set; }

    /// <summary>Its object limit was reached once already (one line in the log is enough).</summary>
    public bool ObjectLimitLogged { get; set; }

    /// <summary>Has something queued (or an acknowledgement due) that this pass sends.</summary>
    public bool Touched { get; set; }

    public PlayerRecord Record => new(ActorNumber, NickName, Properties);

    public void Send(PacketWriter w, byte channel = ProtocolLimits.ReliableChannel, DeliveryMethod method = DeliveryMethod.ReliableOrdered)
    {
        Peer.Send(w.Data, channel, method);
        _outbox.Touch(this);
    }

    public override string ToString() => $"peer {Peer.Id} ({Peer.Address}:{Peer.Port})";
}
