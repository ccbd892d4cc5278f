namespace Bowling.Multiplayer.Protocol;

/// <summary>
/// What a joiner learns of its room: name, settings, its own actor number and the master client's,
/// then the members and the remembered objects.
/// </summary>
public static class RoomRecord
{
    public static void WriteHeader(PacketWriter w, string name, RoomFlags flags, int maxPlayers, int self, int master)
    {
        w.TryPut(name, ProtocolLimits.MaxRoomNameBytes);
        w.Put((byte)flags).Put((byte)maxPlayers).Put(self).Put(master);
    }

    public static void ReadHeader(ref PacketReader r, out string name, out RoomFlags flags, out int maxPlayers, out int self, out int master)
    {
        name = r.ReadString(ProtocolLimits.MaxRoomNameBytes);
        flags = (RoomFlags)r.ReadByte();
        maxPlayers = r.ReadByte();
        self = r.ReadInt32();
        master = r.ReadInt32();
    }

    /// <summary>The whole joined-room message.</summary>
    public static void WriteJoined(PacketWriter w, string name, RoomFlags flags, int maxPlayers, int self, int master,
        IReadOnlyCollection<PlayerRecord> players, IReadOnlyCollection<ObjectRecord> objects)
    {
        w.Reset().Put(MessageType.RoomJoined);
        WriteHeader(w, name, flags, maxPlayers, self, master);
        w.Put((byte)players.Count);
        foreach (var p in players) p.Write(w);
        w.Put((ushort)objects.Count);
        foreach (var o in objects) o.Write(w);
    }

    /// <summary>The members and objects after the header; a count above the protocol's limits fails the reader.</summary>
    public static void ReadMembers(ref PacketReader r, List<PlayerRecord> players, List<ObjectRecord> objects)
    {
        var count = r.ReadByte();
        for (var i = 0; i < count && r.Ok; i++) players.Add(PlayerRecord.Read(ref r));
        var objectCount = r.ReadUInt16();
        if (objectCount > ProtocolLimits.MaxObjectsPerRoom) r.Fail();
        for (var i = 0; i < objectCount && r.Ok; i++) objects.Add(ObjectRecord.Read(ref r));
    }
}
