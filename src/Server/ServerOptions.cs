using System.Net;
using Bowling.Multiplayer.Protocol;

namespace Bowling.Server;

/// <summary>How a room server listens and what it accepts.</summary>
public sealed class ServerOptions
{
    /// <summary>UDP port; 0 picks a free one (see <see cref="ServerHost.Port"/>).</summary>
    public int Port { get; set; } = ProtocolLimits.DefaultPort;

    /// <summary>Local address to listen on; loopback unless play across machines is wanted.</summary>
    public IPAddress BindAddress { get; set; } = IPAddress.Loopback;

    public int MaxClients { get; set; } = 4000;

    public int MaxRooms { get; set; } = 2000;

    /// <summary>The application identity clients must present (a setting, not a secret).</summary>
    public string ApplicationKey { get; set; } = ProtocolLimits.DefaultApplicationKey;

    /// <summary>Malformed packets a peer may send before it is disconnected.</summary>
    public int MaxMalformedPackets { get; set; } = 32;

    /// <summary>Connections not yet heard from, in all and from one address (see <see cref="ConnectionGate"/>).</summary>
    /// <remarks>Real players leave the pool within a round trip, so even many behind one address fit.</remarks>
    public int MaxHalfOpen { get; set; } = 4096;

    public int MaxHalfOpenPerAddress { get; set; } = 1024;

    /// <summary>Time a new connection has to be heard from (its first request, or the answer to the first ping, due after a second).</summary>
    public int HandshakeTimeoutMs { get; set; } = 2500;

    /// <summary>Networked objects a room holds: a match needs two balls and a rack of pins; the defaults keep a full server's objects near 100 MB.</summary>
    public int MaxObjectsPerRoom { get; set; } = 128;

    public int MaxObjectsPerPlayer { get; set; } = 64;

    /// <summary>The cluster this node shares matchmaking with; none: the node matches only its own rooms.</summary>
    public IRoomDirectory? Directory { get; set; }

    /// <summary>The host name or address other nodes send players to; the bound address when not set.</summary>
    public string? PublicHost { get; set; }

    /// <summary>Silence after which a peer counts as gone, in milliseconds.</summary>
    public int DisconnectTimeoutMs { get; set; } = 5000;
}
