using System.Runtime.InteropServices;

namespace Bowling.Server;

/// <summary>
/// Slots for many datagrams, each with its buffer and its address, laid out as Linux's recvmmsg and
/// sendmmsg take them: one system call moves them all.
/// </summary>
internal abstract unsafe class DatagramSlots
{
    /// <summary>Datagrams one call moves at most.</summary>
    public const int Slots = 64;

    // Room for a sockaddr_in6, the larger of the two families.
    protected const int NameBytes = 28;

    protected const int DontWait = 0x40;
    protected const int TryAgain = 11;
    protected const int Interrupted = 4;

    protected readonly int SlotBytes;
    protected readonly byte[] Data;
    protected readonly byte[] Names;
    protected readonly MessageHeader[] Headers;
    private readonly IoVec[] _vectors;

    protected DatagramSlots(int slotBytes)
    {
        SlotBytes = slotBytes;
        // On the pinned heap: the kernel reads and writes through these addresses.
        Data = GC.AllocateArray<byte>(Slots * slotBytes, pinned: true);
        Names = GC.AllocateArray<byte>(Slots * NameBytes, pinned: true);
        _vectors = GC.AllocateArray<IoVec>(Slots, pinned: true);
        Headers = GC.AllocateArray<MessageHeader>(Slots, pinned: true);
        fixed (byte* data = Data)
        fixed (byte* names = Names)
        fixed (IoVec* vectors = _vectors)
        {
            for (var i = 0; i < Slots; i++)
            {
                _vectors[i] = new IoVec { Base = data + i * slotBytes, Length = (nuint)slotBytes };
                Headers[i].Header.Name = names + i * NameBytes;
                Headers[i].Header.Vectors = vectors + i;
                Headers[i].Header.VectorCount = 1;
            }
        }
    }

    /// <summary>Whether this system has the calls (the layouts below are those of 64-bit Linux).</summary>
    public static bool Supported => OperatingSystem.IsLinux() && Environment.Is64BitProcess;

    protected void SetLength(int slot, int bytes) => _vectors[slot].Length = (nuint)bytes;

    [StructLayout(LayoutKind.Sequential)]
    protected struct IoVec
    {
        public byte* Base;
        public nuint Length;
    }

    [StructLayout(LayoutKind.Sequential)]
    protected struct SystemHeader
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
    protected struct MessageHeader
    {
        public SystemHeader Header;
        public uint Length;
    }

    [DllImport("libc", SetLastError = true)]
    protected static extern int recvmmsg(int fd, MessageHeader* messages, uint count, int flags, void* timeout);

    [DllImport("libc", SetLastError = true)]
    protected static extern int sendmmsg(int fd, MessageHeader* messages, uint count, int flags);
}
