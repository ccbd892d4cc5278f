/*
 * Writes and reads the connect request, property lists and remote-call arguments over PacketWriter
 * and PacketReader. Each write method has a read counterpart that must take the same fields in the
 * same order and limits, since the bytes carry no field names. Read methods don't throw on
 * malformed bytes; they fail the shared reader, so a caller judges the result by the reader's
 * state afterwards. The class keeps no state of its own.
 */
using System.Numerics;

namespace Bowling.Multiplayer.Protocol;

/// <summary>Layouts shared by several messages: the connect request, properties, call arguments.</summary>
public static class WireFormat
{
    public static void WriteConnectRequest(PacketWriter w, string applicationKey, string gameVersion)
    {
        w.Reset();
        w.TryPut(applicationKey, ProtocolLimits.MaxKeyBytes);
        w.Put(ProtocolLimits.Revision);
        // TryPut has written nothing when it returns false, so without the throw the message would
        // end after the revision and the receiver's read would fail.
        if (!w.TryPut(gameVersion, ProtocolLimits.MaxGameVersionBytes))
            throw new ArgumentException($"The game version is longer than {ProtocolLimits.MaxGameVersionBytes} bytes.", nameof(gameVersion));
    }

    public static bool TryReadConnectRequest(ReadOnlySpan<byte> data, out string applicationKey, out ushort revision, out string gameVersion)
    {
        // The outputs are filled even when the result is false, with defaults from the first
        // failed field onward. OkAtEnd also refuses a request with bytes left over after the
        // version.
        var r = new PacketReader(data);
        applicationKey = r.ReadString(ProtocolLimits.MaxKeyBytes);
        revision = r.ReadUInt16();
        gameVersion = r.ReadString(ProtocolLimits.MaxGameVersionBytes);
        return r.OkAtEnd;
    }

    public static void WriteProperties(PacketWriter w, IReadOnlyDictionary<string, int> properties)
    {
        // The count byte is reserved here and patched after the loop, because skipped keys and the
        // limit can make it smaller than the dictionary's count. Three properties with one
        // overlong key give a count of 2.
        var start = w.Length;
        w.Put((byte)0);
        var count = 0;
        foreach (var (key, value) in properties)
        {
            if (count == ProtocolLimits.MaxProperties) break;
            // A refused key leaves no bytes behind, so skipping its value too keeps the list
            // aligned.
            if (!w.TryPut(key, ProtocolLimits.MaxPropertyKeyBytes)) continue;
            w.Put(value);
            count++;
        }
        w.SetByte(start, (byte)count);
    }

    /// <summary>Reads a property list into <paramref name="into"/> (cleared first when asked).</summary>
    public static void ReadProperties(ref PacketReader r, Dictionary<string, int> into)
    {
        var count = r.ReadByte();
        if (count > ProtocolLimits.MaxProperties) r.Fail();
        for (var i = 0; i < count && r.Ok; i++)
        {
            var key = r.ReadString(ProtocolLimits.MaxPropertyKeyBytes);
            var value = r.ReadInt32();
            if (key.Length == 0) r.Fail();
            // The value is stored only after both reads succeeded, so a truncated entry never adds
            // a default 0. A repeated key overwrites the earlier value.
            if (r.Ok) into[key] = value;
        }
        // Entries already in the dictionary count too: 10 present plus 8 new keys make 18, above
        // 16, and fail the reader although the list itself was short enough.
        if (into.Count > ProtocolLimits.MaxProperties) r.Fail();
    }

    /// <summary>Whether a call argument can cross the wire.</summary>
    public static bool IsSupportedArgument(object? value) =>
        value is int or float or Vector3 or Quaternion or string;

    /// <summary>Writes one call argument; false for a type or text the protocol does not carry.</summary>
    public static bool TryWriteArgument(PacketWriter w, object? value)
    {
        switch (value)
        {
            case int i: w.Put((byte)ArgumentKind.Int32).Put(i); return true;
            // NaN and infinities fall through to the default case and return false, because
            // ReadSingle would fail the whole message on them.
            case float f when float.IsFinite(f): w.Put((byte)ArgumentKind.Single).Put(f); return true;
            case Vector3 v when IsFinite(v): w.Put((byte)ArgumentKind.Vector3).Put(v); return true;
            case Quaternion q when IsFinite(q): w.Put((byte)ArgumentKind.Quaternion).Put(q); return true;
            case string s:
                // The kind byte goes in before the text is known to fit. With a mark of 10, a
                // refused text leaves the length at 11, and Truncate takes it back to 10.
                var mark = w.Length;
                w.Put((byte)ArgumentKind.String);
                if (w.TryPut(s, ProtocolLimits.MaxStringArgumentBytes)) return true;
                w.Truncate(mark);
                return false;
            default: return false;
        }
    }

    /// <summary>Reads an argument count and that many arguments; null (and a failed reader) on bad input.</summary>
    public static object?[] ReadArguments(ref PacketReader r)
    {
        var count = r.ReadByte();
        if (count > ProtocolLimits.MaxArguments) r.Fail();
        // Returns before allocating, so a refused count never sizes an array.
        if (!r.Ok) return [];
        var args = count == 0 ? [] : new object?[count];
        for (var i = 0; i < count && r.Ok; i++)
        {
            args[i] = (ArgumentKind)r.ReadByte() switch
            {
                ArgumentKind.Int32 => r.ReadInt32(),
                ArgumentKind.Single => r.ReadSingle(),
                ArgumentKind.Vector3 => r.ReadVector3(),
                ArgumentKind.Quaternion => r.ReadQuaternion(),
                ArgumentKind.String => r.ReadString(ProtocolLimits.MaxStringArgumentBytes),
                _ => Fail(ref r),
            };
        }
        // After a failure midway the array still has its full length, with nulls or defaults from
        // the failed argument on; use it only while the reader is Ok.
        return args;
    }

    /// <summary>Checks an argument list without building it (for relays).</summary>
    public static void SkipArguments(ref PacketReader r)
    {
        var count = r.ReadByte();
        if (count > ProtocolLimits.MaxArguments) r.Fail();
        // Must accept the same kinds and limits as ReadArguments, or a relay would pass on lists
        // that the receiver rejects.
        for (var i = 0; i < count && r.Ok; i++)
        {
            switch ((ArgumentKind)r.ReadByte())
            {
                case ArgumentKind.Int32: r.ReadInt32(); break;
                case ArgumentKind.Single: r.ReadSingle(); break;
                case ArgumentKind.Vector3: r.ReadVector3(); break;
                case ArgumentKind.Quaternion: r.ReadQuaternion(); break;
                // Checks length and UTF-8 like ReadString, but creates no string.
                case ArgumentKind.String: r.ReadStringBytes(ProtocolLimits.MaxStringArgumentBytes); break;
                default: r.Fail(); break;
            }
        }
    }

    /// <summary>
    /// Lets a switch arm fail the reader and still yield a value.
    /// </summary>
    private static object? Fail(ref PacketReader r)
    {
        r.Fail();
        return null;
    }

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
