using System.Net;
using System.Runtime.InteropServices;

namespace Bowling.Server;

/// <summary>
/// Datagrams held for one system call (Linux's sendmmsg) instead of one call each: at a thousand rooms
/// the calls were the larger part of what sending cost.
/// </summary>
internal sealed unsafe class OutgoingDatagrams(int slotBytes) : DatagramSlots(slotBytes)
{
    private const int MessageTooLong = 90;

    public int Count { get; private set; }

    public bool Full => Count == Slots;

    /// <summary>Holds a copy of the datagram for <paramref name="to"/>; false when it does not fit (too long, or no slot left).</summary>
    public bool TryAdd(ReadOnlySpan<byte> datagram, SocketAddress to)
    {
        if (Count == Slots || datagram.Length > SlotBytes || to.Size > NameBytes) return false;
        var slot = Count++;
        datagram.CopyTo(Data.AsSpan(slot * SlotBytes, datagram.Length));
        to.Buffer.Span[..to.Size].CopyTo(Names.AsSpan(slot * NameBytes, to.Size));
        SetLength(slot, datagram.Length);
        Headers[slot].Header.NameLength = (uint)to.Size;
        return true;
    }

    /// <summary>Forgets what is held.</summary>
    public void Clear() => Count = 0;

    /// <summary>
    /// Sends everything held, in order, and empties the slots. A datagram the system refuses is left out
    /// and its error (a system error number) reported; the rest still go.
    /// </summary>
    public void Send(SafeHandle socket, Action<int>? failed)
    {
        var count = Count;
        Count = 0;
        if (count == 0) return;
        var added = false;
        try
        {
            socket.DangerousAddRef(ref added);
            var fd = (int)socket.DangerousGetHandle();
            var sent = 0;
            while (sent < count)
            {
                int done;
                fixed (MessageHeader* headers = Headers) done = sendmmsg(fd, headers + sent, (uint)(count - sent), 0);
                if (done > 0)
                {
                    sent += done;
                    continue;
                }
                var error = Marshal.GetLastPInvokeError();
                if (error == Interrupted) continue;
                // The call stops at the first datagram it cannot send: that one is lost, as a datagram may be.
                if (error != MessageTooLong) failed?.Invoke(error);
                sent++;
            }
        }
        finally
        {
            if (added) socket.DangerousRelease();
        }
    }
}
