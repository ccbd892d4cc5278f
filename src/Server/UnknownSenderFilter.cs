using System.Buffers.Binary;
using System.Net;
using LiteNetLib;
using LiteNetLib.Layers;

namespace Bowling.Server;

/// <summary>
/// Drops every datagram from an address that is not a peer, unless it is a connect request of the
/// transport's protocol that the gate would take, before the transport parses it: garbage costs a
/// table look-up and nothing else, and none of it reaches the transport's own error paths.
/// </summary>
internal sealed class UnknownSenderFilter() : PacketLayerBase(0)
{
    /// <summary>Asked for each connect request from a stranger (on the loop thread); none set takes all.</summary>
    public Func<IPAddress, bool>? Admits { get; set; }

    /// <summary>Asked before a stranger's connect request costs anything (on the loop thread); false drops it unread.</summary>
    public Func<bool>? ReadsRequests { get; set; }

    // The transport's first byte holds the packet kind in its low five bits; a connect request is kind 6,
    // followed by the protocol's identity (13) and a header of 18 bytes in all.
    private const int KindMask = 0x1F;
    private const int ConnectRequestKind = 6;
    private const int ProtocolId = 13;
    private const int ConnectRequestHeader = 18;

    // The longest request a client of ours sends, with room for an IPv6 address.
    private const int MaxConnectRequest = 512;

    private long _dropped;

    /// <summary>Datagrams dropped so far (read from any thread).</summary>
    public long Dropped => Interlocked.Read(ref _dropped);

    /// <summary>Whether a stranger's datagram has the shape of a connect request of the transport's protocol.</summary>
    public static bool IsConnectRequest(ReadOnlySpan<byte> data) =>
        data.Length >= ConnectRequestHeader && data.Length <= MaxConnectRequest
        && (data[0] & KindMask) == ConnectRequestKind
        && BinaryPrimitives.ReadInt32LittleEndian(data[1..]) == ProtocolId;

    /// <summary>A stranger's datagram dropped before it reached the transport.</summary>
    public void CountDropped() => Interlocked.Increment(ref _dropped);

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        if (endPoint is LiteNetPeer) return;
        if (IsConnectRequest(data.AsSpan(0, length)) && Admits?.Invoke(endPoint.Address) != false) return;
        // An empty result would be dropped without the transport taking its buffer back: one that fails
        // the transport's own first check is recycled instead, and that check's log line is ours to skip.
        data[0] = PoisonKind;
        length = 1;
        _poisoned = true;
        Interlocked.Increment(ref _dropped);
    }

    private const byte PoisonKind = 0x1F;
    private bool _poisoned;

    /// <summary>Whether the transport's next complaint about a bad packet is about the one dropped here.</summary>
    public bool TakePoisoned()
    {
        var was = _poisoned;
        _poisoned = false;
        return was;
    }

    /// <summary>Offered each datagram the transport is about to send; true when it took the datagram to send itself.</summary>
    public OutgoingHook? Outgoing { get; set; }

    public delegate bool OutgoingHook(IPEndPoint to, ReadOnlySpan<byte> datagram);

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
    {
        if (endPoint is not null && Outgoing is { } hook && hook(endPoint, data.AsSpan(offset, length))) endPoint = ServerTransport.Nowhere;
    }
}
