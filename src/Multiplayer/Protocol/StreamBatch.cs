namespace Bowling.Multiplayer.Protocol;

/// <summary>
/// Stream messages: a client's batch is the type, an entry count and the entries (view identity, then
/// a length-prefixed payload); the server's relay of it puts the sender's actor number before the count
/// and copies the entries it lets through unchanged.
/// </summary>
public static class StreamBatch
{
    /// <summary>View identity and payload length in front of every payload.</summary>
    public const int EntryOverhead = 6;

    private const int ClientCountOffset = 1;
    private const int RelayCountOffset = 5;

    /// <summary>A client's empty batch.</summary>
    public static void Begin(PacketWriter w) => w.Reset().Put(MessageType.Stream).Put((byte)0);

    /// <summary>The server's empty relay of a batch from <paramref name="sender"/>.</summary>
    public static void BeginRelay(PacketWriter w, int sender) => w.Reset().Put(MessageType.StreamFrom).Put(sender).Put((byte)0);

    public static void WriteEntry(PacketWriter w, int viewId, ReadOnlySpan<byte> payload) => w.Put(viewId).PutBlock(payload);

    /// <summary>Whether one more entry of this payload keeps the batch within the message limit.</summary>
    public static bool Fits(PacketWriter w, int entries, int payloadLength) =>
        entries < ProtocolLimits.MaxStreamEntries && w.Length + EntryOverhead + payloadLength <= ProtocolLimits.MaxStreamMessageBytes;

    /// <summary>Writes the entry count into a batch or relay begun here.</summary>
    public static void SetCount(PacketWriter w, int count) =>
        w.SetByte((MessageType)w.Data[0] == MessageType.StreamFrom ? RelayCountOffset : ClientCountOffset, (byte)count);

    /// <summary>Reads one entry; the payload is empty and the reader failed on bad input.</summary>
    public static int ReadEntry(ref PacketReader r, out ReadOnlySpan<byte> payload)
    {
        var viewId = r.ReadInt32();
        payload = r.ReadBlock(ProtocolLimits.MaxStreamEntryBytes);
        return viewId;
    }
}
