namespace Bowling.Multiplayer.Protocol;

/// <summary>
/// A player as the server announces it (actor number, then the identity a client publishes: nickname
/// and integer properties).
/// </summary>
public readonly record struct PlayerRecord(int ActorNumber, string NickName, IReadOnlyDictionary<string, int> Properties)
{
    public void Write(PacketWriter w)
    {
        w.Put(ActorNumber);
        WriteIdentity(w, NickName, Properties);
    }

    /// <summary>Reads a record; check the reader afterwards.</summary>
    public static PlayerRecord Read(ref PacketReader r)
    {
        var actor = r.ReadInt32();
        var properties = new Dictionary<string, int>(StringComparer.Ordinal);
        var nick = ReadIdentity(ref r, properties);
        return new PlayerRecord(actor, nick, properties);
    }

    /// <summary>Nickname and properties, as a client sends them with a join or create.</summary>
    public static void WriteIdentity(PacketWriter w, string nickName, IReadOnlyDictionary<string, int> properties)
    {
        w.TryPut(Utf8Text.Cut(nickName, ProtocolLimits.MaxNickNameBytes), ProtocolLimits.MaxNickNameBytes);
        WireFormat.WriteProperties(w, properties);
    }

    /// <summary>Reads the nickname and adds the properties to <paramref name="properties"/>.</summary>
    public static string ReadIdentity(ref PacketReader r, Dictionary<string, int> properties)
    {
        var nick = r.ReadString(ProtocolLimits.MaxNickNameBytes);
        WireFormat.ReadProperties(ref r, properties);
        return nick;
    }
}
