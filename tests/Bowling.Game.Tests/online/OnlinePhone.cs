using System.Diagnostics;
using Bowling.Engine.Core;
using Bowling.Engine.Storage;
using Bowling.Game.frontend;
using Bowling.Game.Tests.frontend;
using Bowling.Multiplayer;
using Bowling.Multiplayer.Client;

namespace Bowling.Game.Tests.online;

/// <summary>One game instance (one phone) pointed at a test server, with the stored name and avatar set.</summary>
internal sealed class OnlinePhone : IHostFixture, IDisposable
{
    public OnlinePhone(TestRoomServer server, string nickName, int avatar, int seed = 1, int fps = 60)
    {
        NickName = nickName;
        Server = server;
        var port = server.Port;
        Menu = new MenuHost(seed, () =>
        {
            NetworkSystem.Install(EngineContext.Current, new NetworkSettings { ServerPort = port, ManualTransport = server.Stepped });
            PlayerPrefs.SetString(GameSettings.PlayerNickName, nickName);
            PlayerPrefs.SetInt(GameSettings.SelectedAvatar, avatar);
            PlayerPrefs.SetInt(GameSettings.Sound_Volume, 1);
        }, fps);
        Menu.Host.Context.Log.LineWritten += Note;
    }

    private readonly Stopwatch _clock = Stopwatch.StartNew();

    /// <summary>Adds a line to this phone's timed record (what the test did, next to what the game logged).</summary>
    public void Note(string line) => _timed.Add($"{_clock.Elapsed.TotalSeconds,7:0.000} {Menu.Host.Context.Time.GameTime,7:0.00} {line}");

    // Log lines with the wall clock and the game clock, for failure messages.
    private readonly List<string> _timed = new();

    public string NickName { get; }

    public TestRoomServer Server { get; }

    public MenuHost Menu { get; }

    public int Scene => Menu.Scene;

    public RoomClient Client => Menu.Query(() => NetworkSystem.Get(EngineContext.Current).Client);

    public IReadOnlyList<string> Log => Menu.Host.Context.Log.Lines;

    public bool Logged(string line) => Log.Contains(line);

    /// <summary>Opens the main menu and presses the online button.</summary>
    public void PlayOnline()
    {
        Menu.Load(1);
        Menu.Click("PlayOnline");
    }

    public TestHost Host => Menu.Host;

    public void Step() => Menu.Host.Step();

    /// <summary>One frame for everyone: the stepped servers handle what arrived, then each phone runs its frame.</summary>
    public static void Tick(OnlinePhone[] phones)
    {
        foreach (var server in phones.Select(p => p.Server).Distinct()) server.Step(phones[0].Host.FrameDuration);
        foreach (var p in phones) p.Step();
        // A server on its own thread runs on the clock, and so do the phones then, as real ones do: ahead of it,
        // their game-time waits (the lane's start 2 s after the opponent arrives) would race the network.
        if (phones.Any(p => !p.Server.Stepped)) phones[0].KeepPaceWithClock();
    }

    private void KeepPaceWithClock()
    {
        var ahead = Host.GameTime - _clock.Elapsed.TotalSeconds;
        if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        else Thread.Yield();
    }

    public void Dispose() => Menu.Dispose();

    /// <summary>
    /// Steps every phone until the condition holds; false after <paramref name="limitSeconds"/> of game time
    /// (with a stepped server) or as much wall time (with a server on its own thread).
    /// </summary>
    public static bool RunUntil(Func<bool> condition, double limitSeconds, params OnlinePhone[] phones)
    {
        var clock = Stopwatch.StartNew();
        var frames = (int)(limitSeconds / phones[0].Host.FrameDuration);
        var stepped = phones.All(p => p.Server.Stepped);
        for (var i = 0; stepped ? i < frames : clock.Elapsed.TotalSeconds < limitSeconds; i++)
        {
            if (condition()) return true;
            Tick(phones);
        }
        return condition();
    }

    public static void Until(Func<bool> condition, string what, params OnlinePhone[] phones) =>
        Assert.True(RunUntil(condition, 60, phones), $"Timed out waiting for: {what}{Describe(phones)}");

    /// <summary>The end of each phone's game log, so a failure says what the phones were doing.</summary>
    public static string Describe(params OnlinePhone[] phones)
    {
        var text = new System.Text.StringBuilder();
        foreach (var p in phones)
        {
            var log = p._timed;
            text.Append($"\n--- {p.NickName}: scene {p.Scene}, {p.Query(() => Network.State)}, game time {p.Query(() => Time.time):0.00} s, last {Math.Min(40, log.Count)} of {log.Count} log lines (wall s, game s):");
            foreach (var line in log.Skip(Math.Max(0, log.Count - 40))) text.Append("\n  ").Append(line);
        }
        foreach (var server in phones.Select(p => p.Server).Distinct()) text.Append(server.Describe());
        return text.ToString();
    }

    /// <summary>Runs every phone for a stretch of game time.</summary>
    public static void Run(double seconds, params OnlinePhone[] phones)
    {
        var frames = (int)Math.Ceiling(seconds / phones[0].Host.FrameDuration - 1e-6);
        for (var i = 0; i < frames; i++) Tick(phones);
    }
}
