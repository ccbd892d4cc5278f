using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Bowling.Game.frontend;
using Bowling.TestSupport;
using Xunit.Abstractions;

namespace Bowling.App.Tests;

/// <summary>
/// Online matches between real game processes, broken the ways a real one breaks: the player left sees why and is
/// back in the main menu within 10 s, and an unattended bot then ends with a clean line.
/// </summary>
public sealed class OnlineBreakTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bowling-app-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>Who goes: the second game, the game that started the room server, or a room server of its own.</summary>
    public enum Goes { Opponent, HostingGame, Server }

    private sealed record Case(string Name, Goes Goes, int Signal, string Who, string Why, int Exit);

    private const string OpponentLeft = "The opponent left the game";

    // In the default set-up the first game starts the room server in the background; a standalone server is its own process.
    private static readonly Case[] Cases =
    [
        new("opponent quits (Ctrl+C)", Goes.Opponent, RunningProcess.SIGINT, "opponent", OpponentLeft, 0),
        new("opponent SIGTERM", Goes.Opponent, RunningProcess.SIGTERM, "opponent", OpponentLeft, 0),
        new("opponent SIGKILL (timeout)", Goes.Opponent, RunningProcess.SIGKILL, "opponent", OpponentLeft, 0),
        new("hosting game SIGTERM", Goes.HostingGame, RunningProcess.SIGTERM, "opponent", OpponentLeft, 0),
        new("hosting game SIGKILL", Goes.HostingGame, RunningProcess.SIGKILL, "opponent", OpponentLeft, 0),
        new("server SIGTERM", Goes.Server, RunningProcess.SIGTERM, "server", "The game server has shut down", 4),
        new("server SIGKILL", Goes.Server, RunningProcess.SIGKILL, "server", "The game server stopped answering", 4),
    ];

    /// <summary>Seconds from the break to the main menu that the player left may wait.</summary>
    private const double MenuLimit = 10;

    /// <summary>Wall time after the break by which an unattended bot must have ended.</summary>
    private static readonly TimeSpan ExitLimit = TimeSpan.FromSeconds(30);

    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(60);

    private static readonly TimeSpan MatchLimit = TimeSpan.FromSeconds(90);

    [Fact]
    public async Task Every_break_ends_for_the_player_left_in_its_message_and_the_menu_within_ten_seconds()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The cases run side by side: most of each is waiting on the network's clock. Each blocks a thread of its
        // own, so the pool stays free for the processes' output readers that the waits depend on.
        var results = await Task.WhenAll(Cases.Select(c => Task.Factory.StartNew(() => Play(c), CancellationToken.None,
            TaskCreationOptions.LongRunning, TaskScheduler.Default)));
        foreach (var r in results) output.WriteLine(r.Report);
        var failed = results.Where(r => r.Failure is not null).Select(r => r.Failure).ToArray();
        Assert.True(failed.Length == 0, string.Join("\n\n", failed));
    }

    private sealed record Result(string Report, string? Failure);

    private Result Play(Case c)
    {
        var dir = Path.Combine(_dir, c.Name.Replace(' ', '-').Replace("(", "").Replace(")", "").Replace("+", ""));
        var all = new List<RunningProcess>();
        string Fail(string what) => $"{c.Name}: {what}" + string.Concat(all.Select(p => p.Describe()));
        try
        {
            int port;
            RunningProcess? server = null;
            if (c.Goes == Goes.Server)
            {
                server = new RunningProcess("server", "bowling-server.dll", "--port", "0");
                all.Add(server);
                if (server.ListeningPort(StartLimit) is not { } listening) return new("", Fail("the server did not start"));
                port = listening;
            }
            else port = FreePorts.Udp();

            var first = Game("first game", dir, port);
            all.Add(first);
            if (!first.WaitForLine(l => l == "Joined Room", StartLimit, standardError: true)) return new("", Fail("the first game found no room"));
            var second = Game("second game", dir, port);
            all.Add(second);
            var (gone, survivors) = c.Goes switch
            {
                Goes.Opponent => (second, new[] { first }),
                Goes.HostingGame => (first, new[] { second }),
                _ => (server!, new[] { first, second }),
            };
            // Mid-match: the match breaks as soon as the players left have logged the first ball.
            if (!survivors.All(p => p.WaitForLine(l => l.Contains("\"event\":\"ball\"", StringComparison.Ordinal), MatchLimit)))
                return new("", Fail("the first ball was not resolved"));
            if (RunningProcess.SignalIgnored(c.Signal, gone.Id)) return new("", Fail($"{gone.Name} ignores the signal: the test run handed it that"));
            var clock = Stopwatch.StartNew();
            gone.Signal(c.Signal);
            var report = $"{c.Name}:";
            foreach (var p in survivors)
            {
                if (!p.WaitForExit(ExitLimit)) return new("", Fail($"{p.Name} still runs {ExitLimit.TotalSeconds} s after the break"));
                var wall = clock.Elapsed.TotalSeconds;
                if (p.ExitCode != c.Exit) return new("", Fail($"{p.Name} exited with {p.ExitCode}, not {c.Exit}"));
                var events = p.Output.Select(l => JsonDocument.Parse(l).RootElement).ToList();
                var ball = events.FirstOrDefault(e => Kind(e) == "ball");
                var left = events.LastOrDefault();
                if (Kind(events.FirstOrDefault()) != "start" || Kind(left) != "left") return new("", Fail($"{p.Name}'s events do not go from start to left"));
                if (left.GetProperty("who").GetString() != c.Who || left.GetProperty("why").GetString() != c.Why)
                    return new("", Fail($"{p.Name}'s last line is {left}, not who {c.Who}, why {c.Why}"));
                // A headless game's clock runs ahead of the wall while the network's timeouts run on the wall, so
                // the bound is in wall time: the bot ends only once it is back in the menu.
                if (wall > MenuLimit) return new("", Fail($"{p.Name} was back in the menu and ended only {wall:0.0} s after the break"));
                var menuAt = left.GetProperty("t").GetDouble() + LevelManager.MenuDelay;
                // In game time, for the record: on a loaded machine the game's clock lags and catches up, so the limit is held in wall time.
                var waited = menuAt - ball.GetProperty("t").GetDouble();
                report += $" {p.Name} in the menu at most {waited:0.0} game s after the break, ended {wall:0.0} s after the break;";
            }
            if (c.Signal != RunningProcess.SIGKILL && c.Goes != Goes.Server)
            {
                // A game told to stop leaves the room on its way out and ends as its own quit does.
                if (!gone.WaitForExit(ExitLimit)) return new("", Fail($"{gone.Name} did not stop on its signal"));
                if (gone.ExitCode != 0) return new("", Fail($"{gone.Name} exited with {gone.ExitCode} on its signal"));
            }
            return new(report, null);
        }
        finally
        {
            foreach (var p in all) p.Dispose();
        }
    }

    private static string? Kind(JsonElement e) => e.ValueKind == JsonValueKind.Object ? e.GetProperty("event").GetString() : null;

    private static RunningProcess Game(string name, string dir, int port)
    {
        // The events come on standard output as they are written, and the game's log stays on standard error.
        return new RunningProcess(name, "bowling.dll", "--headless", "--autoplay", "online", "--settings-dir", Path.Combine(dir, name),
            "--server", $"127.0.0.1:{port}", "--events", "/dev/stdout");
    }

}
