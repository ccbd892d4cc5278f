/*
 * Packs stream entries into batches between Begin, which must come before the first Add, and End,
 * which sends the last batch. A frame that overflows one batch goes out as several.
 */
using Bowling.Multiplayer.Protocol;

namespace Bowling.Multiplayer.Client;

/// <summary>Gathers a frame's stream updates into as few sequenced messages as the size limits allow.</summary>
internal sealed class StreamBatcher
{
    private readonly PacketWriter _batch = new(512);
    private readonly Func<ReadOnlySpan<byte>, bool> _send;
    private readonly Action<string> _log;
    private int _count;

    public StreamBatcher(Func<ReadOnlySpan<byte>, bool> send, Action<string> log)
    {
        _send = send;
        _log = log;
    }

    public void Begin()
    {
        StreamBatch.Begin(_batch);
        _count = 0;
    }

    public void Add(int viewId, ReadOnlySpan<byte> payload)
    {
        if (payload.Length > ProtocolLimits.MaxStreamEntryBytes)
        {
            _log($"Stream of view {viewId} not sent: {payload.Length} bytes is more than {ProtocolLimits.MaxStreamEntryBytes}.");
            return;
        }
        // When this entry does not fit, the open batch is sent and a new one begun, so entries
        // keep their Add order and none is split.
        if (!StreamBatch.Fits(_batch, _count, payload.Length))
        {
            End();
            Begin();
        }
        StreamBatch.WriteEntry(_batch, viewId, payload);
        _count++;
    }

    /// <summary>Sends what was gathered (nothing when empty).</summary>
    public void End()
    {
        if (_count == 0) return;
        // The final count is known only here, so it goes into the batch just before sending.
        StreamBatch.SetCount(_batch, _count);
        _send(_batch.Data);
        _count = 0;
    }
}
