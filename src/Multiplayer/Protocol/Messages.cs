namespace Bowling.Multiplayer.Protocol;

/// <summary>
/// The layouts of the smaller messages, each written and read here only, so the two sides cannot
/// drift apart. Readers leave the check of the reader to the caller.
/// </summary>
public static class Messages
{
    /// <summary>A failed join or create: the reason code and a text for the log.</summary>
    public static void WriteFailure(PacketWriter w, MessageType type, ErrorCode code, string message)
    {
        w.Reset().Put(type).Put((short)code);
        w.TryPut(Utf8Text.Cut(message, ProtocolLimits.MaxErrorMessageBytes), ProtocolLimits.MaxErrorMessageBytes);
    }

    public static void ReadFailure(ref PacketReader r, out short code, out string message)
    {
        code = r.ReadInt16();
        message = r.ReadString(ProtocolLimits.MaxErrorMessageBytes);
    }

    public static void WriteCreateRoom(PacketWriter w, string name, RoomFlags flags, byte maxPlayers, string nickName,
        IReadOnlyDictionary<string, int> properties)
    {
        w.Reset().Put(MessageType.CreateRoom);
        w.TryPut(name, ProtocolLimits.MaxRoomNameBytes);
        w.Put((byte)flags).Put(maxPlayers);
        PlayerRecord.WriteIdentity(w, nickName, properties);
    }

    public static void ReadCreateRoom(ref PacketReader r, out string name, out RoomFlags flags, out byte maxPlayers)
    {
        name = r.ReadString(ProtocolLimits.MaxRoomNameBytes);
        flags = (RoomFlags)r.ReadByte();
        maxPlayers = r.ReadByte();
        if ((flags & ~(RoomFlags.Open | RoomFlags.Visible)) != 0) r.Fail();
    }

    public static void WriteJoinRandom(PacketWriter w, string nickName, IReadOnlyDictionary<string, int> properties)
    {
        w.Reset().Put(MessageType.JoinRandomRoom);
        PlayerRecord.WriteIdentity(w, nickName, properties);
    }

    /// <summary>A member left: its actor number and the master client from now on.</summary>
    public static void WritePlayerLeft(PacketWriter w, int actor, int master) =>
        w.Reset().Put(MessageType.PlayerLeft).Put(actor).Put(master);

    public static void ReadPlayerLeft(ref PacketReader r, out int actor, out int master)
    {
        actor = r.ReadInt32();
        master = r.ReadInt32();
    }

    /// <summary>Room settings, from the master client or announced by the server.</summary>
    public static void WriteRoomFlags(PacketWriter w, MessageType type, RoomFlags flags) => w.Reset().Put(type).Put((byte)flags);

    public static RoomFlags ReadRoomFlags(ref PacketReader r)
    {
        var flags = (RoomFlags)r.ReadByte();
        if ((flags & ~(RoomFlags.Open | RoomFlags.Visible)) != 0) r.Fail();
        return flags;
    }

    /// <summary>A message whose whole body is one view identity (removal, and its announcement).</summary>
    public static void WriteViewId(PacketWriter w, MessageType type, int viewId) => w.Reset().Put(type).Put(viewId);

    /// <summary>A remote call: view identity, method name, arguments.</summary>
    public static bool TryWriteRemoteCall(PacketWriter w, int viewId, string methodName, ReadOnlySpan<object?> arguments)
    {
        w.Reset().Put(MessageType.RemoteCall).Put(viewId);
        if (!w.TryPut(methodName, ProtocolLimits.MaxMethodNameBytes)) return false;
        w.Put((byte)arguments.Length);
        foreach (var a in arguments)
            if (!WireFormat.TryWriteArgument(w, a)) return false;
        return true;
    }

    /// <summary>Checks a remote call's body and returns it whole, to be relayed unchanged.</summary>
    public static ReadOnlySpan<byte> CheckRemoteCall(ref PacketReader r, out int viewId)
    {
        var start = r.Position;
        viewId = r.ReadInt32();
        r.ReadStringBytes(ProtocolLimits.MaxMethodNameBytes);
        WireFormat.SkipArguments(ref r);
        return r.SliceFrom(start);
    }

    /// <summary>The server's relay of a call: the sender's actor number, then the call's body as it came.</summary>
    public static void WriteRemoteCallFrom(PacketWriter w, int sender, ReadOnlySpan<byte> body) =>
        w.Reset().Put(MessageType.RemoteCallFrom).Put(sender).PutRaw(body);

    public static void ReadRemoteCallFrom(ref PacketReader r, out int sender, out int viewId, out string methodName, out object?[] arguments)
    {
        sender = r.ReadInt32();
        viewId = r.ReadInt32();
        methodName = r.ReadString(ProtocolLimits.MaxMethodNameBytes);
        arguments = WireFormat.ReadArguments(ref r);
    }

    /// <summary>One property set by its owner.</summary>
    public static void WriteSetProperty(PacketWriter w, string key, int value)
    {
        w.Reset().Put(MessageType.SetProperties).Put((byte)1);
        w.TryPut(key, ProtocolLimits.MaxPropertyKeyBytes);
        w.Put(value);
    }

    public static void WriteSetNickName(PacketWriter w, string nickName)
    {
        w.Reset().Put(MessageType.SetNickName);
        w.TryPut(Utf8Text.Cut(nickName, ProtocolLimits.MaxNickNameBytes), ProtocolLimits.MaxNickNameBytes);
    }

    /// <summary>Where the client is to ask again: another node's host and port.</summary>
    public static bool TryWriteRedirect(PacketWriter w, string host, int port)
    {
        w.Reset().Put(MessageType.Redirect);
        if (port is <= 0 or > 65535 || Utf8Text.ByteCount(host) == 0 || !w.TryPut(host, ProtocolLimits.MaxHostBytes)) return false;
        w.Put((ushort)port);
        return true;
    }

    public static void ReadRedirect(ref PacketReader r, out string host, out int port)
    {
        host = r.ReadString(ProtocolLimits.MaxHostBytes);
        port = r.ReadUInt16();
        if (host.Length == 0 || port == 0) r.Fail();
    }
}
