using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using System.Text.Unicode;

namespace Bowling.Multiplayer.Protocol;

/// <summary>
/// Reads one message from untrusted bytes. Every read checks the remaining length first; the first
/// failure makes <see cref="Ok"/> false for good and later reads return defaults, so a caller reads a
/// whole layout and checks once at the end. Nothing here throws on bad input.
/// </summary>
public ref struct PacketReader
{
    private readonly ReadOnlySpan<byte> _data;
    private int _position;
    private bool _failed;

    public PacketReader(ReadOnlySpan<byte> data)
    {
        _data = data;
        _position = 0;
        _failed = false;
    }

    /// <summary>No read so far ran past the end or met an invalid value.</summary>
    public readonly bool Ok => !_failed;

    /// <summary>All bytes were read and every read succeeded.</summary>
    public readonly bool OkAtEnd => !_failed && _position == _data.Length;

    public readonly int Remaining => _data.Length - _position;

    public readonly int Position => _position;

    /// <summary>Marks the message as malformed (a value out of its allowed range).</summary>
    public void Fail() => _failed = true;

    private bool Take(int count, out ReadOnlySpan<byte> bytes)
    {
        if (_failed || count < 0 || count > _data.Length - _position)
        {
            _failed = true;
            bytes = default;
            return false;
        }
        bytes = _data.Slice(_position, count);
        _position += count;
        return true;
    }

    public byte ReadByte() => Take(1, out var b) ? b[0] : (byte)0;

    public bool ReadBool()
    {
        var b = ReadByte();
        if (b > 1) _failed = true;
        return b == 1;
    }

    public ushort ReadUInt16() => Take(2, out var b) ? BinaryPrimitives.ReadUInt16LittleEndian(b) : (ushort)0;

    public short ReadInt16() => Take(2, out var b) ? BinaryPrimitives.ReadInt16LittleEndian(b) : (short)0;

    public int ReadInt32() => Take(4, out var b) ? BinaryPrimitives.ReadInt32LittleEndian(b) : 0;

    /// <summary>A finite float; NaN and infinities count as malformed.</summary>
    public float ReadSingle()
    {
        if (!Take(4, out var b)) return 0f;
        var v = BinaryPrimitives.ReadSingleLittleEndian(b);
        if (float.IsFinite(v)) return v;
        _failed = true;
        return 0f;
    }

    public Vector3 ReadVector3() => new(ReadSingle(), ReadSingle(), ReadSingle());

    public Quaternion ReadQuaternion() => new(ReadSingle(), ReadSingle(), ReadSingle(), ReadSingle());

    /// <summary>A length-prefixed UTF-8 text of at most <paramref name="maxBytes"/> bytes; invalid UTF-8 fails.</summary>
    public string ReadString(int maxBytes)
    {
        var length = ReadUInt16();
        if (length > maxBytes) _failed = true;
        if (!Take(length, out var bytes)) return "";
        if (length == 0) return "";
        if (Utf8.IsValid(bytes)) return Encoding.UTF8.GetString(bytes);
        _failed = true;
        return "";
    }

    /// <summary>Checks a length-prefixed text without decoding it (relays that only pass it on).</summary>
    public ReadOnlySpan<byte> ReadStringBytes(int maxBytes)
    {
        var length = ReadUInt16();
        if (length > maxBytes) _failed = true;
        if (!Take(length, out var bytes)) return default;
        if (!Utf8.IsValid(bytes)) _failed = true;
        return bytes;
    }

    /// <summary>A length-prefixed block of at most <paramref name="maxBytes"/> bytes.</summary>
    public ReadOnlySpan<byte> ReadBlock(int maxBytes)
    {
        var length = ReadUInt16();
        if (length > maxBytes) _failed = true;
        return Take(length, out var bytes) ? bytes : default;
    }

    public ReadOnlySpan<byte> ReadBytes(int count) => Take(count, out var bytes) ? bytes : default;

    /// <summary>The bytes from <paramref name="start"/> up to the current position.</summary>
    public readonly ReadOnlySpan<byte> SliceFrom(int start) => _data[start.._position];
}
