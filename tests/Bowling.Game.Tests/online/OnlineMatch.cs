using Bowling.Engine.Core;
using Bowling.Engine.UI;
using Bowling.Game.core;
using Bowling.Game.online;
using Bowling.Multiplayer;

namespace Bowling.Game.Tests.online;

/// <summary>Two phones that met through the menu and are both on the online lane with their balls.</summary>
internal sealed class OnlineMatch : IDisposable
{
    private readonly TestRoomServer _server;
    private readonly bool _ownsServer;

    /// <param name="fps">Frames per second of game time on both phones.</param>
    public OnlineMatch(string masterName = "Ann", int masterAvatar = 3, string otherName = "Bob", int otherAvatar = 7, int fps = 60)
        : this(new TestRoomServer(stepped: true), null, null, masterName, masterAvatar, otherName, otherAvatar, fps)
    {
        _ownsServer = true;
    }

    /// <summary>The phones on two nodes of a cluster: the other phone starts once the master's room is <paramref name="listed"/>.</summary>
    public OnlineMatch(TestRoomServer masterNode, TestRoomServer otherNode, Func<bool> listed)
        : this(masterNode, otherNode, listed, "Ann", 3, "Bob", 7, 60)
    {
    }

    private OnlineMatch(TestRoomServer masterNode, TestRoomServer? otherNode, Func<bool>? listed,
        string masterName, int masterAvatar, string otherName, int otherAvatar, int fps)
    {
        _server = masterNode;
        Master = new OnlinePhone(masterNode, masterName, masterAvatar, fps: fps);
        Other = new OnlinePhone(otherNode ?? masterNode, otherName, otherAvatar, seed: 2, fps: fps);
        Master.PlayOnline();
        OnlinePhone.Until(() => Master.Query(() => Network.InRoom), "the first player in a room", Master);
        if (listed is not null) OnlinePhone.Until(listed, "the first player's room known to the cluster", Master);
        Other.PlayOnline();
        OnlinePhone.Until(() => Both(p => p.Scene == 3 && Controller(p) is { AllBallsFound: true }), "both lanes started with both balls", Master, Other);
    }

    public TestRoomServer Server => _server;

    public OnlinePhone Master { get; }

    public OnlinePhone Other { get; }

    public OnlinePhone[] Phones => [Master, Other];

    public bool Both(Func<OnlinePhone, bool> condition) => condition(Master) && condition(Other);

    public static GameManagerMultiplayer? Controller(OnlinePhone p) =>
        p.Query(() => GameManagerMultiplayer.instance is { } gm && gm.IsAlive() ? gm : null);

    public static GameManagerMultiplayer Gm(OnlinePhone p) => Controller(p) ?? throw new InvalidOperationException("no online controller");

    /// <summary>The phone whose turn it is.</summary>
    public OnlinePhone Roller => Master.Query(() => Gm(Master).IsMyTurn) ? Master : Other;

    public static BallScript_Multiplayer OwnBall(OnlinePhone p) => p.Query(() =>
    {
        var gm = Gm(p);
        return (Network.IsMasterClient ? gm.Player_1_Ball : gm.Player_2_Ball)!;
    });

    /// <summary>Turn banners seen on either phone while waiting for a hand-over.</summary>
    public HashSet<string> Banners { get; } = new();

    private void CollectBanners()
    {
        foreach (var p in Phones)
            foreach (var t in p.Query(() => p.Host.Context.Scenes.AllComponents.OfType<Text>().Where(t => t.name == "PlayersTurnText" && t.IsAlive()).Select(t => t.text).ToArray()))
                Banners.Add(t);
    }

    /// <summary>The rolling phone has its ball on the approach at a set rack and nothing pending.</summary>
    public void WaitUntilReadyToRoll()
    {
        var checks = 0;
        OnlinePhone.Until(() =>
        {
            // A banner shows for 2 s: a look every third of a second sees each one.
            if (checks++ % 20 == 0) CollectBanners();
            var r = Roller;
            var gm = Gm(r);
            // The other phone resets its rack when the reset call reaches it: with the phones running far
            // faster than the clock, that can be seconds of game time after the rolling phone's.
            return r.Query(() => !gm.BallInHole && !gm.Reset && OwnBall(r).RB is { isKinematic: false }
                && GameObject.FindGameObjectsWithTag("Pin").Length == 10)
                && Both(p => !Gm(p).Reset);
        }, "the ball handed to the rolling phone", Phones);
    }

    /// <summary>What a resolution moves on: cursors, turn and totals (the last ball ends the match instead).</summary>
    public static (int, int, int, int, int, int, int) Cursor(OnlinePhone p) => p.Query(() =>
    {
        var g = Gm(p);
        return (g.Round_Number_P1, g.Frame_Number_P1, g.Round_Number_P2, g.Frame_Number_P2, (int)g.whoesTurn, g.Player_1_TotalScore, g.Player_2_TotalScore);
    });

    public static bool ResultShown(OnlinePhone p) => p.Query(() =>
    {
        var level = Gm(p).GetComponent<Bowling.Game.frontend.LevelManager>()!;
        return level.YouWinPanel_MP!.activeSelf || level.YOuLosePanel_MP!.activeSelf || level.DrawPanel_MP!.activeSelf;
    });

    /// <summary>
    /// Rolls one ball with a given count the way the lane would report it on the rolling phone: the pit,
    /// then, once both phones have resolved it, the camera's reset.
    /// </summary>
    public void Roll(int pins, bool untilResolved = true)
    {
        WaitUntilReadyToRoll();
        var roller = Roller;
        var before = (Cursor(Master), Cursor(Other));
        roller.Note($"test: {pins} pins down, ball in the pit; cursor {before.Item1}");
        roller.Invoke(() =>
        {
            var gm = Gm(roller);
            gm.DownPins(pins);
            gm.RoundPlayed();
        });
        if (!untilResolved) return;
        OnlinePhone.Until(() => Both(p => Cursor(p) != (p == Master ? before.Item1 : before.Item2) || ResultShown(p)),
            "both phones resolved the ball", Phones);
        // Both phones keep both sheets: the same count must have moved them the same way.
        Assert.True(Cursor(Master) == Cursor(Other), $"The phones disagree after a ball of {pins}: {Cursor(Master)} and {Cursor(Other)}{OnlinePhone.Describe(Phones)}");
        if (ResultShown(roller)) return;
        roller.Note($"test: reset; cursor {Cursor(roller)}");
        roller.Invoke(() => Gm(roller).ResetRound());
    }

    public static string[] TableTexts(PlayerScoreTable t) =>
        [t.PlayerNameText.text, t.GrandTotalScore.text, .. t.Table.SelectMany(r => new[] { r.Frame_1_Text.text, r.Frame_2_Text.text, r.Frame_3_text.text, r.RoundTotalText.text })];

    public static Text Details(OnlinePhone p, string panel) => p.Query(() => p.Menu.Find(panel, "ScoreDetails").GetComponent<Text>()!);

    public void Dispose()
    {
        Master.Dispose();
        Other.Dispose();
        if (_ownsServer) _server.Dispose();
    }
}
