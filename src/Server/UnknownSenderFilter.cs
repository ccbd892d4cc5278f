using System.Buffers.Binary;
using System.Net;
using LiteNetLib;
using LiteNetLib.Layers;

namespace Bowling.Server;

/// <summary>
/// Drops every datagram from an address that is not a peer, unless it is a connect request of the
/// transport's protocol, before the transport parses it: garbage costs a table look-up and nothing
/// else, and none of it reaches the transport's own error paths.
/// </summary>
internal sealed class UnknownSenderFilter() : PacketLayerBase(0)
{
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

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        if (endPoint is LiteNetPeer) return;
        if (length >= ConnectRequestHeader && length <= MaxConnectRequest
            && (data[0] & KindMask) == ConnectRequestKind
            && BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(1, 4)) == ProtocolId)
            return;
        length = 0;
        Interlocked.Increment(ref _dropped);
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
    {
    }
}
