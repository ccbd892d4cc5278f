using System.Runtime.InteropServices;

namespace Bowling.Server;

/// <summary>
/// Receives many datagrams in one system call (Linux's recvmmsg). At a thousand rooms, a call per
/// datagram and a second one asking whether another is waiting were a third of what the relay cost.
/// </summary>
internal sealed unsafe class DatagramBatch
{
    /// <summary>Datagrams one call takes at most.</summary>
    public const int Slots = 64;

    // Room for a sockaddr_in6, the larger of the two families.
    private const int NameBytes = 28;

    private const int DontWait = 0x40;
    private const int Truncated = 0x20;
    private const int TryAgain = 11;
    private const int Interrupted = 4;

    private readonly int _slotBytes;
    private readonly byte[] _data;
    private readonly byte[] _names;
    private readonly IoVec[] _vectors;
    private readonly MessageHeader[] _headers;

    public DatagramBatch(int slotBytes)
    {
        _slotBytes = slotBytes;
        // On the pinned heap: the kernel writes through these addresses.
        _data = GC.AllocateArray<byte>(Slots * slotBytes, pinned: true);
        _names = GC.AllocateArray<byte>(Slots * NameBytes, pinned: true);
        _vectors = GC.AllocateArray<IoVec>(Slots, pinned: true);
        _headers = GC.AllocateArray<MessageHeader>(Slots, pinned: true);
        fixed (byte* data = _data)
        fixed (byte* names = _names)
        fixed (IoVec* vectors = _vectors)
        {
            for (var i = 0; i < Slots; i++)
            {
                _vectors[i] = new IoVec { Base = data + i * slotBytes, Length = (nuint)slotBytes };
                _headers[i].Header.Name = names + i * NameBytes;
                _headers[i].Header.Vectors = vectors + i;
                _headers[i].Header.VectorCount = 1;
            }
        }
    }

    /// <summary>Whether this system has the call (the layouts below are those of 64-bit Linux).</summary>
    public static bool Supported => OperatingSystem.IsLinux() && Environment.Is64BitProcess;

    /// <summary>
    /// Takes up to <paramref name="max"/> waiting datagrams without blocking: how many, 0 when none
    /// waits, or the negated system error.
    /// </summary>
    public int Receive(SafeHandle socket, int max)
    {
        var count = Math.Min(max, Slots);
        for (var i = 0; i < count; i++)
        {
            _headers[i].Header.NameLength = NameBytes;
            _headers[i].Header.Flags = 0;
        }
        var added = false;
        try
        {
            socket.DangerousAddRef(ref added);
            var fd = (int)socket.DangerousGetHandle();
            while (true)
            {
                int got;
                fixed (MessageHeader* headers = _headers) got = recvmmsg(fd, headers, (uint)count, DontWait, null);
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
        ref var h = ref _headers[i];
        data = new ReadOnlySpan<byte>(_data, i * _slotBytes, (int)Math.Min(h.Length, (uint)_slotBytes));
        sender = new ReadOnlySpan<byte>(_names, i * NameBytes, (int)Math.Min(h.Header.NameLength, NameBytes));
        return (h.Header.Flags & Truncated) == 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct IoVec
    {
        public byte* Base;
        public nuint Length;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct SystemHeader
    {
        public byte* Name;
        public uint NameLength;
        public IoVec* Vectors;
        public nuint VectorCount;
        public void* Control;
        public nuint ControlLength;
        public int Flags;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MessageHeader
    {
        public SystemHeader Header;
        public uint Length;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int recvmmsg(int fd, MessageHeader* messages, uint count, int flags, void* timeout);
}
