using Bowling.Multiplayer.Protocol;

namespace Bowling.Multiplayer;

/// <summary>Settings of the connection to the room service (outside the game's code).</summary>
public sealed class NetworkSettings
{
    /// <summary>Host name or address of the server.</summary>
    public string ServerHost { get; set; } = "127.0.0.1";

    public int ServerPort { get; set; } = ProtocolLimits.DefaultPort;

    /// <summary>The application identity presented at connect; not a secret, the server refuses other ones.</summary>
    public string ApplicationKey { get; set; } = ProtocolLimits.DefaultApplicationKey;

    /// <summary>
    /// Starts a server inside this process on the given loopback port and returns what stops it. Used when
    /// the server is on this machine (a loopback address) and nothing answers there within
    /// <see cref="EmbeddedServerWait"/>. The application supplies it; without it no server is started.
    /// </summary>
    public Func<int, IDisposable>? StartEmbeddedServer { get; set; }

    public TimeSpan EmbeddedServerWait { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>Outgoing traffic dispatches per second until the game sets its own.</summary>
    public int SendRate { get; set; } = 20;

    /// <summary>How often per second the streams of the client's objects are written (the game keeps this default).</summary>
    public int StreamRate { get; set; } = 20;

    /// <summary>
    /// The transport runs without a thread of its own and counts the host's frame time instead of the
    /// clock, so tests can step phones and server in lockstep.
    /// </summary>
    public bool ManualTransport { get; set; }
}
