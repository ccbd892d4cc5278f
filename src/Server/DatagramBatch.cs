using System.Runtime.InteropServices;

namespace Bowling.Server;

/// <summary>
/// Receives many datagrams in one system call (Linux's recvmmsg). At a thousand rooms, a call per
/// datagram and a second one asking whether another is waiting were a third of what the relay cost.
/// </summary>
internal sealed unsafe class DatagramBatch(int slotBytes) : DatagramSlots(slotBytes)
{
    private const int Truncated = 0x20;

    /// <summary>
    /// Takes up to <paramref name="max"/> waiting datagrams without blocking: how many, 0 when none
    /// waits, or the negated system error.
    /// </summary>
    public int Receive(SafeHandle socket, int max)
    {
        var count = Math.Min(max, Slots);
        for (var i = 0; i < count; i++)
        {
            Headers[i].Header.NameLength = NameBytes;
            Headers[i].Header.Flags = 0;
        }
        var added = false;
        try
        {
            socket.DangerousAddRef(ref added);
            var fd = (int)socket.DangerousGetHandle();
            while (true)
            {
                int got;
                fixed (MessageHeader* headers = Headers) got = recvmmsg(fd, headers, (uint)count, DontWait, null);
                if (got >= 0) return got;
                var error = Marshal.GetLastPInvokeError();
                if (error == Interrupted) continue;
                return error == TryAgain ? 0 : -error;
            }
        }
        finally
        {
            if (added) socket.DangerousRelease();
        }
    }

    /// <summary>The datagram in slot <paramref name="i"/>; false when it was longer than a slot and cut.</summary>
    public bool TryGet(int i, out ReadOnlySpan<byte> data, out ReadOnlySpan<byte> sender)
    {
        ref var h = ref Headers[i];
        data = new ReadOnlySpan<byte>(Data, i * SlotBytes, (int)Math.Min(h.Length, (uint)SlotBytes));
        sender = new ReadOnlySpan<byte>(Names, i * NameBytes, (int)Math.Min(h.Header.NameLength, NameBytes));
        return (h.Header.Flags & Truncated) == 0;
    }
}
