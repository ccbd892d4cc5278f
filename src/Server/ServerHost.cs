using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Bowling.Multiplayer.Protocol;
using LiteNetLib;

namespace Bowling.Server;

/// <summary>
/// A running room server: its own loop thread receives, runs all room logic and sends, so it can live
/// in its own process or inside the game's.
/// </summary>
/// <remarks>
/// The transport runs in its manual mode, on this one thread. With the transport's own receive thread, a
/// client that answered its connection's acceptance at once could be told "no such peer" and dropped:
/// the acceptance goes out before the new peer is entered in the transport's table, and under load the
/// receive thread handled the client's first message in between.
/// </remarks>
public sealed class ServerHost : IDisposable
{
    private readonly ServerOptions _options;
    private readonly Action<string> _log;
    private readonly RoomService _service;
    private readonly ServerTransport _manager;
    private readonly Outbox _outbox = new();
    private readonly ThrottledLog _throttled;
    private readonly UnknownSenderFilter _filter = new();
    private TransportLog? _transportLog;

    // Each peer's resends, pings and timeouts come this often, as on the library's own update thread;
    // what a pass relays goes out at the end of that pass.
    private static readonly TimeSpan PeerUpdateInterval = TimeSpan.FromMilliseconds(15);

    // Handshakes that ran out and the cluster's directory.
    private static readonly TimeSpan SweepInterval = TimeSpan.FromMilliseconds(10);

    // Rides out the loop losing its core for a while under a flood of garbage at full rate: 8 MB filled
    // in about 40 ms of it, and what players sent was dropped with it. Memory is taken only as it fills.
    private const int ReceiveBufferBytes = 32 << 20;

    // What a pass receives is sent at its end: a pass of 64 datagrams (one system call) is over in about
    // a millisecond on a loaded node, where 512 held the first of them back for nearly ten.
    private const int MaxPacketsPerPass = 64;
    private const int MaxPassesPerStep = 8;

    private readonly object _gate = new();
    private Thread? _thread;
    private volatile bool _running;
    private volatile int _rooms;
    private volatile int _sessions;
    private volatile int _halfOpen;
    private volatile int _halfOpenPeak;
    private long _malformed;
    private long _callsRefused;

    public ServerHost(ServerOptions options, Action<string>? log = null)
    {
        if (Utf8Text.ByteCount(options.ApplicationKey) > ProtocolLimits.MaxKeyBytes)
            throw new ArgumentException($"The application key is longer than the {ProtocolLimits.MaxKeyBytes} bytes a client can send.", nameof(options));
        _options = options;
        _log = log ?? Console.WriteLine;
        _throttled = new ThrottledLog(_log);
        var listener = new EventBasedNetListener();
        _service = new RoomService(options, _log, _outbox, _throttled);
        _manager = new ServerTransport(listener, _filter)
        {
            ChannelsCount = ProtocolLimits.ChannelCount,
            AutoRecycle = true,
            DisconnectTimeout = options.DisconnectTimeoutMs,
            IPv6Enabled = options.BindAddress.AddressFamily == AddressFamily.InterNetworkV6,
            MaxPacketPerManualReceive = MaxPacketsPerPass,
        };
        _service.Attach(_manager, listener);
        _filter.Admits = _service.Admits;
        _filter.ReadsRequests = () => _service.ReadsRequests;
    }

    /// <summary>The port listened on (the chosen one when started with port 0).</summary>
    public int Port => _manager.LocalPort;

    public bool IsRunning => _running;

    public int RoomCount => _rooms;

    public int SessionCount => _sessions;

    public long MalformedPackets => Interlocked.Read(ref _malformed);

    /// <summary>Datagrams from senders that are not peers, dropped unread.</summary>
    public long DroppedDatagrams => _filter.Dropped;

    /// <summary>Connections accepted and not yet heard from.</summary>
    public int HalfOpenCount => _halfOpen;

    /// <summary>Players sent to another node of the cluster.</summary>
    public long Redirected => Interlocked.Read(ref _redirected);

    private long _redirected;

    /// <summary>The most connections that were half-open at once since the start.</summary>
    public int HalfOpenPeak => _halfOpenPeak;

    /// <summary>Remote calls refused by the game's rules.</summary>
    public long CallsRefused => Interlocked.Read(ref _callsRefused);

    /// <summary>Sends what a pass relayed from that pass, peer by peer (false: the transport fell back to updating every peer).</summary>
    internal bool FlushesSinglePeers => _manager.FlushesSinglePeers;

    /// <summary>Peers of the transport the loop updates in turns (those gone leave at their next turn).</summary>
    internal int PeersUpdated => _peersUpdated;

    private volatile int _peersUpdated;

    /// <summary>Sends what a pass sends many datagrams per system call (false: one call per datagram, the library's way).</summary>
    internal bool SendsInBatches => _manager.SendsInBatches;

    /// <summary>Datagrams sent in batches so far.</summary>
    internal long SentInBatches => Interlocked.Read(ref _sentInBatches);

    private long _sentInBatches;

    /// <summary>Takes what has arrived many datagrams per system call (false: one call per datagram, the library's way).</summary>
    internal bool ReceivesInBatches => _manager.ReceivesInBatches;

    /// <summary>Binds and starts serving; throws <see cref="SocketException"/> when the address cannot be bound.</summary>
    public ServerHost Start() => Start(loopThread: true);

    /// <summary>
    /// Binds without a loop thread of its own: the caller runs the server with <see cref="Step"/>, on game
    /// time, so tests can step it in lockstep with their clients.
    /// </summary>
    public ServerHost StartStepped() => Start(loopThread: false);

    /// <summary>With <see cref="StartStepped"/>: handles what has arrived, lets the time pass for the transport and sends.</summary>
    public void Step(double seconds)
    {
        if (!_running || _thread is not null) return;
        _manager.HoldSends();
        _service.NewPass();
        // A step is a frame of its clients: all that arrived in it is handled, as much as a loop thread takes in a few passes.
        for (var i = 0; i < MaxPassesPerStep && _manager.Receive(MaxPacketsPerPass) >= MaxPacketsPerPass; i++)
        {
        }
        _outbox.Flush(_manager);
        _manager.ManualUpdate((float)(seconds * 1000));
        _manager.StopHolding();
        // The cluster's directory keeps the wall clock: a stepped frame takes as long as its answers do.
        _service.WaitForDirectory(TimeSpan.FromSeconds(2));
        _service.Sweep();
        _halfOpen = _service.HalfOpenCount;
        _halfOpenPeak = _service.HalfOpenPeak;
        _rooms = _service.RoomCount;
        _sessions = _service.SessionCount;
        Interlocked.Exchange(ref _malformed, _service.MalformedPackets);
        Interlocked.Exchange(ref _callsRefused, _service.CallsRefused);
        Interlocked.Exchange(ref _redirected, _service.Redirected);
        Interlocked.Exchange(ref _sentInBatches, _manager.SentInBatches);
    }

    private ServerHost Start(bool loopThread)
    {
        lock (_gate)
        {
            if (_running) return this;
            var bind = _options.BindAddress;
            ProbeBind(bind, _options.Port);
            _manager.UpdatesInTurns = loopThread;
            var started = bind.AddressFamily == AddressFamily.InterNetworkV6
                ? _manager.StartInManualMode(IPAddress.Any, bind, _options.Port)
                : _manager.StartInManualMode(bind, IPAddress.IPv6Any, _options.Port);
            if (!started)
                throw new SocketException((int)SocketError.AddressAlreadyInUse);
            _manager.EnlargeReceiveBuffers(ReceiveBufferBytes);
            _manager.UseBatchedReceive();
            _manager.ReceiveFailed = error => _throttled.Write("receive error", $"receive error: system error {error}");
            _manager.UseBatchedSend();
            _manager.SendFailed = error => _throttled.Write("send error", $"send error: system error {error}");
            // The library logs through one static hook: the latest server's log takes it.
            _transportLog = new TransportLog(_throttled, _filter);
            NetDebug.Logger = _transportLog;
            _running = true;
            _log($"bowling-server listening on {bind}:{Port}");
            if (!loopThread) return this;
            _thread = new Thread(Loop) { IsBackground = true, Name = "bowling-server" };
            _thread.Start();
            return this;
        }
    }

    /// <summary>
    /// Binds a socket of our own first, so a failure carries the system's reason (the transport reports
    /// every failure as an address in use, after logging a stack trace).
    /// </summary>
    private static void ProbeBind(IPAddress address, int port)
    {
        using var probe = new Socket(address.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
        probe.Bind(new IPEndPoint(address, port));
    }

    /// <summary>A server on the loopback address for the game's own process.</summary>
    public static ServerHost StartEmbedded(int port, Action<string>? log = null) =>
        new ServerHost(new ServerOptions { Port = port, BindAddress = IPAddress.Loopback }, log).Start();

    private void Loop()
    {
        var clock = Stopwatch.StartNew();
        var lastUpdate = clock.Elapsed;
        var lastSweep = clock.Elapsed;
        var inTurns = true;
        // What a pass sends goes out at its end, in as few system calls as fit.
        _manager.HoldSends();
        while (_running)
        {
            var now = clock.Elapsed;
            var wait = Min(SweepInterval - (now - lastSweep), inTurns ? _manager.TurnWait(PeerUpdateInterval) : PeerUpdateInterval - (now - lastUpdate));
            _service.NewPass();
            // Receives and handles what has arrived, on this thread, before asking the socket whether
            // anything has: on a busy node something nearly always has (the library's own receive cannot
            // say, so it waits first).
            if (!_manager.ReceivesInBatches || _manager.Receive(MaxPacketsPerPass) == 0)
            {
                if (wait > TimeSpan.Zero) _manager.WaitForData(wait);
                _manager.Receive(MaxPacketsPerPass);
            }
            inTurns = _outbox.Flush(_manager);
            // What the pass relayed goes before the peers' pings and resends.
            _manager.SendHeld();
            inTurns = inTurns && _manager.UpdateSome(PeerUpdateInterval);
            now = clock.Elapsed;
            if (!inTurns)
            {
                // Without the per-peer update only the library's full one sends what was queued.
                _manager.ManualUpdate((float)(now - lastUpdate).TotalMilliseconds);
                lastUpdate = now;
            }
            if (now - lastSweep >= SweepInterval)
            {
                _service.Sweep();
                lastSweep = now;
            }
            _manager.SendHeld();
            _peersUpdated = _manager.TurnCount;
            _rooms = _service.RoomCount;
            _sessions = _service.SessionCount;
            _halfOpen = _service.HalfOpenCount;
            _halfOpenPeak = _service.HalfOpenPeak;
            Interlocked.Exchange(ref _malformed, _service.MalformedPackets);
            Interlocked.Exchange(ref _callsRefused, _service.CallsRefused);
            Interlocked.Exchange(ref _redirected, _service.Redirected);
            Interlocked.Exchange(ref _sentInBatches, _manager.SentInBatches);
        }
        _manager.StopHolding();
    }

    private static TimeSpan Min(TimeSpan a, TimeSpan b) => a < b ? a : b;

    /// <summary>Tells every client the server is going away, then stops.</summary>
    public void Stop()
    {
        lock (_gate)
        {
            if (!_running) return;
            _running = false;
            _thread?.Join();
            _thread = null;
            _service.LeaveCluster();
            Span<byte> reason = [(byte)RejectReason.ServerShuttingDown];
            _manager.DisconnectAll(reason);
            _manager.Stop(true);
            if (NetDebug.Logger == _transportLog) NetDebug.Logger = null;
            _log("bowling-server stopped");
        }
    }

    public void Dispose() => Stop();
}
