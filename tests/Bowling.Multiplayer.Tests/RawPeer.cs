/*
 * Drives a bare LiteNetLib connection for tests that need control below RoomClient. The
 * constructor starts the manager and sends a connect request, but returns before the server has
 * answered, so wait for Connected before sending. Received, Disconnected and DisconnectData change
 * only while Poll runs the queued events; the connection itself is kept up by the manager's own
 * threads, without Poll.
 */
using System.Net;
using Bowling.Multiplayer.Protocol;
using LiteNetLib;

namespace Bowling.Multiplayer.Tests;

/// <summary>A transport-level peer that sends whatever bytes a test gives it.</summary>
internal sealed class RawPeer : IDisposable
{
    private readonly EventBasedNetListener _listener = new();
    private readonly NetManager _manager;

    public RawPeer(int port, string applicationKey = ProtocolLimits.DefaultApplicationKey)
    {
        _manager = new NetManager(_listener) { ChannelsCount = ProtocolLimits.ChannelCount, AutoRecycle = true };
        // Notes just the first byte, the message type. It is read at Position because RawData may
        // hold transport bytes before the message, and inside the handler because AutoRecycle
        // takes the reader back afterwards.
        _listener.NetworkReceiveEvent += (_, reader, _, _) =>
        {
            if (reader.AvailableBytes > 0) Received.Add((MessageType)reader.RawData[reader.Position]);
        };
        _listener.PeerDisconnectedEvent += (_, info) =>
        {
            Disconnected = true;
            // 0 also means that no data came, and is the value before any disconnect, so look at
            // Disconnected first.
            DisconnectData = info.AdditionalData.AvailableBytes > 0 ? info.AdditionalData.RawData[info.AdditionalData.Position] : (byte)0;
        };
        _manager.Start();
        var w = new PacketWriter();
        WireFormat.WriteConnectRequest(w, applicationKey, "v1");
        Peer = _manager.Connect(new IPEndPoint(IPAddress.Loopback, port), w.Data)!;
    }

    public NetPeer Peer { get; }
    public List<MessageType> Received { get; } = new();
    public bool Disconnected { get; private set; }
    public byte DisconnectData { get; private set; }
    public bool Connected => Peer.ConnectionState == ConnectionState.Connected;

    public void Poll() => _manager.PollEvents();

    /// <summary>
    /// Does nothing unless connected: a message sent too early is lost without an error.
    /// </summary>
    public void Send(ReadOnlySpan<byte> data, byte channel, DeliveryMethod method)
    {
        if (Connected) Peer.Send(data, channel, method);
    }

    /// <summary>Gone without a word, as a phone that lost its network.</summary>
    public void Vanish() => _manager.Stop(false);

    /// <summary>
    /// Unlike Vanish, this tells the other side of the disconnect. After Vanish the manager is
    /// already stopped and the call has no effect.
    /// </summary>
    public void Dispose() => _manager.Stop();
}
