using System.Buffers.Binary;
using System.Numerics;
using Bowling.Multiplayer.Protocol;

namespace Bowling.Multiplayer;

/// <summary>
/// One object's stream update, being written by its owner or read on another client. Reads past the
/// end, or of values that are not finite numbers, give neutral values and set <see cref="Failed"/>.
/// </summary>
public sealed class NetworkStream
{
    private readonly byte[] _buffer = new byte[ProtocolLimits.MaxStreamEntryBytes];
    private int _length;
    private int _position;

    public bool IsWriting { get; private set; }

    public bool IsReading => !IsWriting;

    /// <summary>Bytes written so far, or bytes received.</summary>
    public int Count => _length;

    /// <summary>A read ran past the end or met a bad value, or a write did not fit.</summary>
    public bool Failed { get; private set; }

    internal ReadOnlySpan<byte> Data => _buffer.AsSpan(0, _length);

    internal void BeginWrite()
    {
        IsWriting = true;
        _length = 0;
        _position = 0;
        Failed = false;
    }

    internal void BeginRead(ReadOnlySpan<byte> payload)
    {
        IsWriting = false;
        payload.CopyTo(_buffer);
        _length = payload.Length;
        _position = 0;
        Failed = false;
    }

    private Span<byte> Reserve(int count)
    {
        if (!IsWriting || _length + count > _buffer.Length)
        {
            Failed = true;
            return default;
        }
        var span = _buffer.AsSpan(_length, count);
        _length += count;
        return span;
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        if (IsWriting || _position + count > _length)
        {
            Failed = true;
            return default;
        }
        var span = _buffer.AsSpan(_position, count);
        _position += count;
        return span;
    }

    public void Write(int value)
    {
        var s = Reserve(4);
        if (!s.IsEmpty) BinaryPrimitives.WriteInt32LittleEndian(s, value);
    }

    public void Write(float value)
    {
        var s = Reserve(4);
        if (!s.IsEmpty) BinaryPrimitives.WriteSingleLittleEndian(s, value);
    }

    public void Write(bool value)
    {
        var s = Reserve(1);
        if (!s.IsEmpty) s[0] = value ? (byte)1 : (byte)0;
    }

    public void Write(Vector3 value)
    {
        Write(value.X);
        Write(value.Y);
        Write(value.Z);
    }

    public void Write(Quaternion value)
    {
        Write(value.X);
        Write(value.Y);
        Write(value.Z);
        Write(value.W);
    }

    public int ReadInt32()
    {
        var s = Take(4);
        return s.IsEmpty ? 0 : BinaryPrimitives.ReadInt32LittleEndian(s);
    }

    public float ReadSingle()
    {
        var s = Take(4);
        if (s.IsEmpty) return 0f;
        var v = BinaryPrimitives.ReadSingleLittleEndian(s);
        if (float.IsFinite(v)) return v;
        Failed = true;
        return 0f;
    }

    public bool ReadBoolean()
    {
        var s = Take(1);
        return !s.IsEmpty && s[0] != 0;
    }

    public Vector3 ReadVector3()
    {
        var failedBefore = Failed;
        var v = new Vector3(ReadSingle(), ReadSingle(), ReadSingle());
        return Failed && !failedBefore ? Vector3.Zero : v;
    }

    /// <summary>A rotation; identity if it was unreadable or not a rotation at all.</summary>
    public Quaternion ReadQuaternion()
    {
        var failedBefore = Failed;
        var q = new Quaternion(ReadSingle(), ReadSingle(), ReadSingle(), ReadSingle());
        if ((Failed && !failedBefore) || q.LengthSquared() < 1e-6f) return Quaternion.Identity;
        return Quaternion.Normalize(q);
    }

    /// <summary>Writes the value when writing, replaces it with the next one when reading.</summary>
    public void Serialize(ref Vector3 value)
    {
        if (IsWriting) Write(value);
        else value = ReadVector3();
    }

    public void Serialize(ref Quaternion value)
    {
        if (IsWriting) Write(value);
        else value = ReadQuaternion();
    }

    public void Serialize(ref int value)
    {
        if (IsWriting) Write(value);
        else value = ReadInt32();
    }

    public void Serialize(ref float value)
    {
        if (IsWriting) Write(value);
        else value = ReadSingle();
    }
}
