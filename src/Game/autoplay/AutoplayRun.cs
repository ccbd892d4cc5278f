using Bowling.Engine.Core;
using Bowling.Engine.Hosting;
using Bowling.Engine.Input;
using Bowling.Game.core;

namespace Bowling.Game.autoplay;

/// <summary>
/// Whole matches played by <see cref="LaneBot"/> on a host: the event log, the bot, the restarts between
/// matches and the stuck check (a match not over after 30 minutes of game time).
/// </summary>
public sealed class AutoplayRun : EngineSystem
{
    /// <summary>Game time after which an unfinished match counts as stuck.</summary>
    public const double StuckSeconds = 30 * 60;

    public const int ExitOk = 0;
    public const int ExitStuck = 3;

    /// <summary>An online run that found no server, or lost it, before its match ended.</summary>
    public const int ExitNoServer = 4;

    private readonly GameHost _host;
    private readonly int _matches;
    private readonly int _scene;
    private double _matchStartedAt;
    private int _ended;

    /// <param name="host">A host with the game installed and the input system reading <paramref name="input"/>.</param>
    /// <param name="input">The scripted source the bot writes into.</param>
    /// <param name="mode">"single", "ai" or "online": written into every line of the log.</param>
    /// <param name="matches">Matches to play in a row.</param>
    /// <param name="events">Where the event lines go, or null.</param>
    /// <param name="target">The bot's view of the mode's lane.</param>
    /// <param name="scene">The lane scene to load.</param>
    public AutoplayRun(GameHost host, ScriptedInputSource input, string mode, int matches, TextWriter? events, ILaneBotTarget target, int scene)
    {
        _host = host;
        _matches = Math.Max(1, matches);
        _scene = scene;
        using var _ = host.Enter();
        Log = new MatchLog(mode, events);
        Log.Install(host.Context);
        Bot = new LaneBot(host.Context, input, target) { RestartsLeft = _matches - 1 };
        host.Context.AddSystem(Bot);
        host.Context.AddSystem(this);
        Log.MatchEnd += OnMatchEnd;
    }

    public MatchLog Log { get; }

    public LaneBot Bot { get; }

    /// <summary>All wanted matches have ended.</summary>
    public bool Finished => _ended >= _matches;

    /// <summary>Loads the lane and starts counting the first match.</summary>
    public void Start()
    {
        _host.LoadScene(_scene);
        _matchStartedAt = _host.Context.Time.GameTime;
        _host.Context.Scenes.SceneLoaded += _ => _matchStartedAt = _host.Context.Time.GameTime;
    }

    /// <summary>Whether to stop, and with which exit code.</summary>
    private bool ShouldStop(out int exitCode)
    {
        exitCode = ExitOk;
        if (Finished) return true;
        // An online match nobody can finish: once back in the menu the run is over, cleanly if the opponent left.
        if (Log.LeftBy is { } who && _host.Context.Scenes.ActiveBuildIndex == Bowling.Game.scenes.GameScenes.MainMenu)
        {
            exitCode = who == "opponent" ? ExitOk : ExitNoServer;
            return true;
        }
        if (_host.Context.Time.GameTime - _matchStartedAt < StuckSeconds) return false;
        var gm = GameManager.instance;
        var vs = Bowling.Game.ai.AI_Multiplayer.instance;
        var mp = Bowling.Game.online.GameManagerMultiplayer.instance;
        var cursors = gm.IsAlive() ? new[] { (1, gm.Round_Number, gm.Frame_Number) }
            : vs.IsAlive() ? new[] { (1, vs.Round_Number_P1, vs.Frame_Number_P1), (2, vs.Round_Number_P2, vs.Frame_Number_P2) }
            : mp.IsAlive() ? new[] { (1, mp.Round_Number_P1, mp.Frame_Number_P1), (2, mp.Round_Number_P2, mp.Frame_Number_P2) }
            : Array.Empty<(int, int, int)>();
        Log.Stuck(_host.Context.Time.GameTime - _matchStartedAt, _ended + 1, cursors);
        exitCode = ExitStuck;
        return true;
    }

    /// <summary>The exit code once the run has stopped: 0 after the last match, 3 for a stuck match.</summary>
    public int ExitCode { get; private set; }

    /// <summary>Set once the run asked its host to quit.</summary>
    public bool Stopped { get; private set; }

    /// <summary>Last of the frame: asks the host to quit when the run is over.</summary>
    public override int Order => 10_000;

    public override void LateFrame()
    {
        if (Stopped || !ShouldStop(out var code)) return;
        Stopped = true;
        ExitCode = code;
        _host.Context.QuitRequested = true;
    }

    /// <summary>Headless frames keep pace with the wall clock instead of running as fast as they can (online play).</summary>
    public bool KeepsPaceWithClock { get; init; }

    /// <summary>Runs a headless host until the matches are over or one is stuck; returns the exit code.</summary>
    public int RunHeadless(HeadlessHost host, long maxFrames = long.MaxValue)
    {
        Start();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (long f = 0; f < maxFrames && !host.Context.QuitRequested; f++)
        {
            host.Step(host.FrameDuration);
            if (!KeepsPaceWithClock) continue;
            var ahead = (f + 1) * host.FrameDuration - clock.Elapsed.TotalSeconds;
            if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }
        return ExitCode;
    }

    private void OnMatchEnd() => _ended++;
}
