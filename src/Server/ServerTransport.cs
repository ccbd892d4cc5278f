using System.Net.Sockets;
using System.Runtime.CompilerServices;
using LiteNetLib;

namespace Bowling.Server;

/// <summary>
/// The transport in its manual mode, with what a busy relay needs beyond the library's public surface:
/// its sockets to wait on, a large receive buffer, and sending one peer's queued messages without
/// walking every peer.
/// </summary>
internal sealed class ServerTransport(INetEventListener listener, LiteNetLib.Layers.PacketLayerBase filter) : NetManager(listener, filter)
{
    private readonly List<Socket> _waitList = new(2);
    private bool _peerFlushMissing;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_udpSocketv6")]
    private static extern ref Socket? SocketV6Field(LiteNetManager manager);

    private static Socket? SocketV6(LiteNetManager manager)
    {
        try
        {
            return SocketV6Field(manager);
        }
        catch (MissingFieldException)
        {
            return null;
        }
    }

    // The library's per-peer update: sends what is queued (one merged datagram), resends what is due.
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Update")]
    private static extern void UpdatePeer(LiteNetPeer peer, float deltaTime);

    /// <summary>False when the library lacks the per-peer update: every flush then updates all peers.</summary>
    public bool FlushesSinglePeers => !_peerFlushMissing;

    /// <summary>Asks the kernel for a receive buffer that rides out a pass of heavy work (as much as it allows).</summary>
    public void EnlargeReceiveBuffers(int bytes)
    {
        foreach (var s in Sockets())
        {
            try
            {
                s.ReceiveBufferSize = bytes;
                // As root the system's cap can be passed over.
                if (OperatingSystem.IsLinux() && s.ReceiveBufferSize < bytes)
                    s.SetRawSocketOption(1 /* SOL_SOCKET */, 33 /* SO_RCVBUFFORCE */, BitConverter.GetBytes(bytes));
            }
            catch (SocketException)
            {
                // What the system grants is enough to run.
            }
        }
    }

    public int ReceiveBufferBytes => _udpSocketv4?.ReceiveBufferSize ?? 0;

    private IEnumerable<Socket> Sockets()
    {
        if (_udpSocketv4 is { } v4) yield return v4;
        if (SocketV6(this) is { } v6 && v6 != _udpSocketv4) yield return v6;
    }

    /// <summary>Blocks until a datagram arrives or the time is up.</summary>
    public void WaitForData(TimeSpan timeout)
    {
        // The wait is in whole milliseconds underneath: rounding down would spin through the last one.
        var micros = (int)Math.Clamp(Math.Ceiling(timeout.TotalMilliseconds) * 1000, 0, 1_000_000);
        try
        {
            if (SocketV6(this) is not { } v6 || v6 == _udpSocketv4)
            {
                _udpSocketv4?.Poll(micros, SelectMode.SelectRead);
                return;
            }
            _waitList.Clear();
            _waitList.Add(_udpSocketv4!);
            _waitList.Add(v6);
            Socket.Select(_waitList, null, null, micros);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // A closed or failing socket: the loop's next receive reports it.
        }
    }

    /// <summary>Sends what is queued for one peer now; false when only a full update can (see <see cref="FlushesSinglePeers"/>).</summary>
    public bool Flush(NetPeer peer)
    {
        if (_peerFlushMissing) return false;
        try
        {
            UpdatePeer(peer, 0);
            return true;
        }
        catch (MissingMethodException)
        {
            _peerFlushMissing = true;
            return false;
        }
    }
}
