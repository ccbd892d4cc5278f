using System.Diagnostics;
using System.Net;
using System.Numerics;
using System.Runtime.InteropServices;
using Bowling.Multiplayer.Client;
using Bowling.Multiplayer.Protocol;
using LiteNetLib;

namespace Bowling.Bench;

/// <summary>
/// One room server process with many rooms of two clients; each client streams ten poses at 60 per
/// second and sends a remote call every second. Reports the rooms held, the server's CPU, and the
/// relay delay beside a raw LiteNetLib echo measured in the same run.
/// Usage: rooms [ROOMS] [SECONDS]
/// </summary>
internal static class RoomServiceBench
{
    private const int PosesPerClient = 10;
    private const int StreamRate = 60;
    private const int Drivers = 8;

    public static int Run(string[] args)
    {
        var rooms = args.Length > 0 ? int.Parse(args[0]) : 250;
        var seconds = args.Length > 1 ? double.Parse(args[1]) : 10;
        var serverDll = Path.Combine(AppContext.BaseDirectory, "bowling-server.dll");
        using var server = Process.Start(new ProcessStartInfo("dotnet", [serverDll, "--port", "0", "--max-clients", $"{rooms * 2 + 100}", "--max-rooms", $"{rooms + 10}"])
        {
            RedirectStandardOutput = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        })!;
        var portReady = new TaskCompletionSource<int>();
        server.OutputDataReceived += (_, e) =>
        {
            const string marker = "listening on 127.0.0.1:";
            if (e.Data is { } line && line.Contains(marker)) portReady.TrySetResult(int.Parse(line[(line.IndexOf(marker) + marker.Length)..]));
        };
        server.BeginOutputReadLine();
        if (!portReady.Task.Wait(TimeSpan.FromSeconds(20)))
        {
            Console.Error.WriteLine("room bench: the server did not start");
            server.Kill();
            return 1;
        }
        var port = portReady.Task.Result;
        Console.WriteLine($"room server pid {server.Id} on port {port}; {rooms} rooms of 2 clients, {PosesPerClient} poses at {StreamRate}/s and 1 call/s each");

        var clients = new List<BenchClient>();
        for (var i = 0; i < rooms * 2; i++) clients.Add(new BenchClient(port));
        var echo = new EchoBaseline(pairs: 10);
        try
        {
            if (!Setup(clients, rooms)) return 1;
            using var stop = new CancellationTokenSource();
            var groups = Enumerable.Range(0, Drivers).Select(d => clients.Where((_, i) => i % Drivers == d).ToArray()).ToArray();
            var threads = groups.Select(g => new Thread(() => Drive(g, stop.Token)) { IsBackground = true }).ToList();
            threads.ForEach(t => t.Start());
            echo.Start(stop.Token);

            Thread.Sleep(2000); // warm-up
            foreach (var c in clients) c.ResetStats();
            echo.ResetStats();
            var cpuBefore = server.TotalProcessorTime;
            var wall = Stopwatch.StartNew();
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            var cpu = (server.TotalProcessorTime - cpuBefore).TotalSeconds / wall.Elapsed.TotalSeconds;
            var measured = wall.Elapsed.TotalSeconds;
            stop.Cancel();
            threads.ForEach(t => t.Join());

            var streams = LatencyHistogram.Merge(clients.Select(c => c.StreamDelay));
            var calls = LatencyHistogram.Merge(clients.Select(c => c.CallDelay));
            var expected = rooms * 2.0 * PosesPerClient * StreamRate * measured;
            var held = clients.Count(c => c.InRoom && c.StreamDelay.Count > 0);
            Console.WriteLine($"rooms held: {held / 2} of {rooms} (clients in a room and receiving: {held} of {clients.Count})");
            Console.WriteLine($"server CPU: {cpu * 100:F1}% of one core ({Environment.ProcessorCount} cores on this machine)");
            Console.WriteLine($"pose updates delivered: {streams.Count / measured:F0}/s of {expected / measured:F0}/s sent ({streams.Count / expected * 100:F1}%)");
            Console.WriteLine($"relay delay, pose (sender -> server -> other client): {streams}");
            Console.WriteLine($"relay delay, remote call: {calls}");
            Console.WriteLine($"raw LiteNetLib echo (client -> echo server -> client), same run: {echo.Delay}");
            Console.WriteLine($"added delay at the median: {(streams.Percentile(0.5) - echo.Delay.Percentile(0.5)) / 1000.0:F2} ms (pose), {(calls.Percentile(0.5) - echo.Delay.Percentile(0.5)) / 1000.0:F2} ms (call)");
            return 0;
        }
        finally
        {
            echo.Dispose();
            foreach (var c in clients) c.Dispose();
            server.StandardInput.Close();
            if (!server.HasExited)
            {
                // SIGTERM asks for the clean shutdown.
                if (!OperatingSystem.IsWindows()) _ = Kill(server.Id, 15);
                if (!server.WaitForExit(5000)) server.Kill();
            }
        }
    }

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);

    private static bool Setup(List<BenchClient> clients, int rooms)
    {
        bool WaitAll(Func<BenchClient, bool> condition, string what)
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(60))
            {
                var done = true;
                foreach (var c in clients)
                {
                    c.Client.Poll();
                    done &= condition(c);
                }
                if (done) return true;
                Thread.Sleep(1);
            }
            Console.Error.WriteLine($"room bench: timed out waiting for {what}");
            return false;
        }

        if (!WaitAll(c => c.Client.IsConnectedAndReady, "connections")) return false;
        for (var i = 0; i < rooms; i++) clients[2 * i].Client.CreateRoom(null, new RoomOptions { MaxPlayers = 2 });
        var creators = new HashSet<BenchClient>(clients.Where((_, i) => i % 2 == 0));
        if (!WaitAll(c => !creators.Contains(c) || c.InRoom, "rooms")) return false;
        for (var i = 0; i < rooms; i++) clients[2 * i + 1].Client.JoinRandomRoom();
        if (!WaitAll(c => c.InRoom, "joins")) return false;
        foreach (var c in clients) c.CreatePoses();
        return WaitAll(c => c.Client.Objects.Count == 2 * PosesPerClient, "poses created");
    }

    private static void Drive(BenchClient[] group, CancellationToken stop)
    {
        var clock = Stopwatch.StartNew();
        var nextTick = 0.0;
        var tick = 0L;
        while (!stop.IsCancellationRequested)
        {
            foreach (var c in group) c.Client.Poll();
            var now = clock.Elapsed.TotalSeconds;
            if (now >= nextTick)
            {
                nextTick += 1.0 / StreamRate;
                if (now > nextTick + 0.5) nextTick = now;
                tick++;
                foreach (var c in group) c.SendTick(tick % StreamRate == 0);
            }
            Thread.Sleep(1);
        }
    }

    /// <summary>A bare client: its own poses out, the other client's poses and calls in, with their delays.</summary>
    private sealed class BenchClient : IRoomClientHandler, IDisposable
    {
        private readonly int[] _poses = new int[PosesPerClient];
        private readonly byte[] _payload = new byte[28];
        private readonly object?[] _callArgs = new object?[2];
        private readonly object _statsGate = new();

        public BenchClient(int port)
        {
            Client = new RoomClient(this);
            Client.Connect("127.0.0.1", port, "bench");
        }

        public RoomClient Client { get; }
        public bool InRoom => Client.InRoom;
        public LatencyHistogram StreamDelay { get; private set; } = new();
        public LatencyHistogram CallDelay { get; private set; } = new();

        public void ResetStats()
        {
            lock (_statsGate)
            {
                StreamDelay = new LatencyHistogram();
                CallDelay = new LatencyHistogram();
            }
        }

        public void CreatePoses()
        {
            for (var i = 0; i < PosesPerClient; i++)
            {
                _poses[i] = Client.AllocateViewId();
                Client.SendInstantiate(_poses[i], "Pin", new Vector3(i, 0, 0), Quaternion.Identity, 0);
            }
        }

        public void SendTick(bool withCall)
        {
            if (!Client.InRoom) return;
            var now = Stopwatch.GetTimestamp();
            Client.BeginStreams();
            foreach (var id in _poses)
            {
                BitConverter.TryWriteBytes(_payload, now);
                Client.AddStream(id, _payload);
            }
            Client.EndStreams();
            if (withCall)
            {
                _callArgs[0] = (int)(now >> 32);
                _callArgs[1] = (int)(now & 0xFFFFFFFF);
                Client.SendRemoteCall(1, "Tick", _callArgs);
            }
            Client.Flush();
        }

        public void OnStream(int senderActor, int viewId, ReadOnlySpan<byte> payload)
        {
            if (payload.Length < 8) return;
            var sent = BitConverter.ToInt64(payload);
            lock (_statsGate) StreamDelay.Add(Stopwatch.GetElapsedTime(sent));
        }

        public void OnRemoteCall(int senderActor, int viewId, string methodName, object?[] arguments)
        {
            if (arguments is not [int hi, int lo]) return;
            var sent = ((long)hi << 32) | (uint)lo;
            lock (_statsGate) CallDelay.Add(Stopwatch.GetElapsedTime(sent));
        }

        public void OnConnected() { }
        public void OnDisconnected(DisconnectCause cause) => Console.Error.WriteLine($"bench client disconnected: {cause}");
        public void OnLobbyJoined() { }
        public void OnJoinRandomFailed(short returnCode, string message) => Console.Error.WriteLine($"bench join failed: {message}");
        public void OnCreateRoomFailed(short returnCode, string message) => Console.Error.WriteLine($"bench create failed: {message}");
        public void OnRoomCreated() { }
        public void OnRoomJoined() { }
        public void OnLeftRoom() { }
        public void OnPlayerEntered(NetworkPlayer player) { }
        public void OnPlayerLeft(NetworkPlayer player) { }
        public void OnMasterClientSwitched(NetworkPlayer newMaster) { }
        public void OnPlayerPropertiesUpdated(NetworkPlayer player) { }
        public void OnObjectCreated(NetworkObjectInfo info) { }
        public void OnObjectRemoved(int viewId) { }

        public void Dispose() => Client.Dispose();
    }

    /// <summary>Raw LiteNetLib: clients send timestamps to a server that sends each packet straight back.</summary>
    private sealed class EchoBaseline : IDisposable
    {
        private readonly EventBasedNetListener _serverListener = new();
        private readonly NetManager _server;
        private readonly List<(NetManager Manager, EventBasedNetListener Listener)> _clients = new();
        private readonly object _gate = new();
        private Thread? _serverThread;
        private Thread? _clientThread;
        private long _echoed;

        public EchoBaseline(int pairs)
        {
            // Same transport settings and polling loop as the room server, so the difference is the room logic.
            _server = new NetManager(_serverListener) { ChannelsCount = ProtocolLimits.ChannelCount, AutoRecycle = true, UpdateTime = 5 };
            _serverListener.ConnectionRequestEvent += r => r.AcceptIfKey("echo");
            _serverListener.NetworkReceiveEvent += (peer, reader, channel, method) =>
            {
                peer.Send(new ReadOnlySpan<byte>(reader.RawData, reader.Position, reader.AvailableBytes), channel, method);
                _echoed++;
            };
            _server.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0);
            for (var i = 0; i < pairs; i++)
            {
                var listener = new EventBasedNetListener();
                var m = new NetManager(listener) { ChannelsCount = ProtocolLimits.ChannelCount, AutoRecycle = true, UpdateTime = 5 };
                listener.NetworkReceiveEvent += (_, reader, _, _) =>
                {
                    if (reader.AvailableBytes < 8) return;
                    var sent = BitConverter.ToInt64(reader.RawData, reader.Position);
                    lock (_gate) Delay.Add(Stopwatch.GetElapsedTime(sent));
                };
                m.Start();
                m.Connect(new IPEndPoint(IPAddress.Loopback, _server.LocalPort), "echo");
                _clients.Add((m, listener));
            }
        }

        public LatencyHistogram Delay { get; private set; } = new();

        public void ResetStats()
        {
            lock (_gate) Delay = new LatencyHistogram();
        }

        public void Start(CancellationToken stop)
        {
            _serverThread = new Thread(() =>
            {
                var flushed = 0L;
                while (!stop.IsCancellationRequested)
                {
                    _server.PollEvents();
                    if (_echoed != flushed)
                    {
                        flushed = _echoed;
                        _server.TriggerUpdate();
                    }
                    Thread.Sleep(1);
                }
            }) { IsBackground = true };
            _clientThread = new Thread(() =>
            {
                var payload = new byte[28];
                var clock = Stopwatch.StartNew();
                var next = 0.0;
                while (!stop.IsCancellationRequested)
                {
                    foreach (var (m, _) in _clients) m.PollEvents();
                    if (clock.Elapsed.TotalSeconds >= next)
                    {
                        next += 1.0 / StreamRate;
                        foreach (var (m, _) in _clients)
                        {
                            if (m.FirstPeer is not NetPeer peer || peer.ConnectionState != ConnectionState.Connected) continue;
                            BitConverter.TryWriteBytes(payload, Stopwatch.GetTimestamp());
                            peer.Send(payload, ProtocolLimits.StreamChannel, DeliveryMethod.Sequenced);
                            m.TriggerUpdate();
                        }
                    }
                    Thread.Sleep(1);
                }
            }) { IsBackground = true };
            _serverThread.Start();
            _clientThread.Start();
        }

        public void Dispose()
        {
            _serverThread?.Join();
            _clientThread?.Join();
            foreach (var (m, _) in _clients) m.Stop();
            _server.Stop();
        }
    }

    /// <summary>Delays in 10-microsecond buckets up to 100 milliseconds (later ones count as 100).</summary>
    private sealed class LatencyHistogram
    {
        private readonly int[] _buckets = new int[10_001];

        public long Count { get; private set; }

        public void Add(TimeSpan delay)
        {
            var us = (long)(delay.Ticks / 10.0 / 10.0);
            _buckets[Math.Clamp(us, 0, _buckets.Length - 1)]++;
            Count++;
        }

        /// <summary>The delay in microseconds below which this share of samples lies.</summary>
        public double Percentile(double share)
        {
            if (Count == 0) return double.NaN;
            var target = (long)Math.Ceiling(share * Count);
            long seen = 0;
            for (var i = 0; i < _buckets.Length; i++)
            {
                seen += _buckets[i];
                if (seen >= target) return i * 10.0;
            }
            return _buckets.Length * 10.0;
        }

        public static LatencyHistogram Merge(IEnumerable<LatencyHistogram> parts)
        {
            var all = new LatencyHistogram();
            foreach (var p in parts)
            {
                for (var i = 0; i < p._buckets.Length; i++) all._buckets[i] += p._buckets[i];
                all.Count += p.Count;
            }
            return all;
        }

        public override string ToString() =>
            Count == 0 ? "no samples" : $"p50 {Percentile(0.5) / 1000:F2} ms, p99 {Percentile(0.99) / 1000:F2} ms, max {Percentile(1) / 1000:F2} ms ({Count} samples)";
    }
}
