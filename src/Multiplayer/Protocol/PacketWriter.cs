using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Bowling.Multiplayer.Protocol;

/// <summary>Builds one message in a reusable buffer (no allocation once the buffer has grown).</summary>
public sealed class PacketWriter
{
    private byte[] _buffer;
    private int _length;

    public PacketWriter(int capacity = 256) => _buffer = new byte[capacity];

    public int Length => _length;

    public ReadOnlySpan<byte> Data => _buffer.AsSpan(0, _length);

    public PacketWriter Reset()
    {
        _length = 0;
        return this;
    }

    /// <summary>Cuts the message back to an earlier length (drop a half-written entry).</summary>
    public void Truncate(int length) => _length = Math.Clamp(length, 0, _length);

    /// <summary>Overwrites one byte already written (a count patched in after its entries).</summary>
    public void SetByte(int offset, byte value)
    {
        if ((uint)offset >= (uint)_length) throw new ArgumentOutOfRangeException(nameof(offset));
        _buffer[offset] = value;
    }

    private Span<byte> Grow(int count)
    {
        if (_length + count > _buffer.Length)
            Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + count));
        var span = _buffer.AsSpan(_length, count);
        _length += count;
        return span;
    }

    public PacketWriter Put(MessageType type) => Put((byte)type);

    public PacketWriter Put(byte value)
    {
        Grow(1)[0] = value;
        return this;
    }

    public PacketWriter Put(bool value) => Put(value ? (byte)1 : (byte)0);

    public PacketWriter Put(ushort value)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(Grow(2), value);
        return this;
    }

    public PacketWriter Put(short value)
    {
        BinaryPrimitives.WriteInt16LittleEndian(Grow(2), value);
        return this;
    }

    public PacketWriter Put(int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(Grow(4), value);
        return this;
    }

    public PacketWriter Put(float value)
    {
        BinaryPrimitives.WriteSingleLittleEndian(Grow(4), value);
        return this;
    }

    public PacketWriter Put(Vector3 v) => Put(v.X).Put(v.Y).Put(v.Z);

    public PacketWriter Put(Quaternion q) => Put(q.X).Put(q.Y).Put(q.Z).Put(q.W);

    /// <summary>Writes a length-prefixed UTF-8 text; false (nothing written) if it is longer than <paramref name="maxBytes"/>.</summary>
    public bool TryPut(string value, int maxBytes)
    {
        var count = Encoding.UTF8.GetByteCount(value);
        if (count > maxBytes || count > ushort.MaxValue) return false;
        Put((ushort)count);
        Encoding.UTF8.GetBytes(value, Grow(count));
        return true;
    }

    /// <summary>Writes a length-prefixed block.</summary>
    public PacketWriter PutBlock(ReadOnlySpan<byte> bytes)
    {
        Put((ushort)bytes.Length);
        bytes.CopyTo(Grow(bytes.Length));
        return this;
    }

    /// <summary>Writes raw bytes (a slice already checked and length-prefixed by its reader).</summary>
    public PacketWriter PutRaw(ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(Grow(bytes.Length));
        return this;
    }
}
