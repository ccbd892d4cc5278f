using System.Diagnostics;
using Bowling.Multiplayer.Client;

namespace Bowling.Multiplayer.Tests;

/// <summary>A client without any engine, polled by the test itself.</summary>
internal sealed class BareClient : IDisposable
{
    public BareClient(int port, string gameVersion = "v1", string? key = null)
    {
        Client = key is null ? new RoomClient(Handler) : new RoomClient(Handler, key);
        Client.Connect("127.0.0.1", port, gameVersion);
    }

    public RecordingHandler Handler { get; } = new();
    public RoomClient Client { get; }

    public void Dispose() => Client.Dispose();

    /// <summary>Polls the bare clients and steps the phones until the condition holds.</summary>
    public static bool RunUntil(Func<bool> condition, BareClient[] bare, params Phone[] phones) =>
        RunUntil(condition, TimeSpan.FromSeconds(20), bare, phones);

    public static bool RunUntil(Func<bool> condition, TimeSpan limit, BareClient[] bare, params Phone[] phones)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            if (condition()) return true;
            foreach (var c in bare) c.Client.Poll();
            foreach (var p in phones) p.Host.Step();
            Thread.Sleep(1);
        }
        return condition();
    }

    public static void Until(Func<bool> condition, string what, BareClient[] bare, params Phone[] phones) =>
        Assert.True(RunUntil(condition, bare, phones), $"Timed out waiting for: {what}");

    /// <summary>As <see cref="Until(Func{bool}, string, BareClient[], Phone[])"/>, for waits that a loaded machine may stretch far.</summary>
    public static void Until(Func<bool> condition, string what, TimeSpan limit, BareClient[] bare) =>
        Assert.True(RunUntil(condition, limit, bare), $"Timed out after {limit.TotalSeconds:F0} s waiting for: {what}");
}
