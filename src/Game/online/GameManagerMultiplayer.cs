using System.Collections;
using Bowling.Engine.Audio;
using Bowling.Engine.Core;
using Bowling.Engine.Physics;
using Bowling.Engine.Rendering;
using Bowling.Engine.UI;
using Bowling.Game.core;
using Bowling.Game.frontend;
using Bowling.Game.lane;
using Bowling.Multiplayer;
using Bowling.Multiplayer.Client;

namespace Bowling.Game.online;

/// <summary>
/// The online match on one phone. Both phones keep both sheets and resolve every ball from the same pin
/// count (the rolling phone sends its count), so the score itself never travels.
/// </summary>
public class GameManagerMultiplayer : NetworkBehaviour, IMatchController, ILaneController, IMatchSummary
{
    public enum WhoesTurn
    {
        Player_1 = 0,
        Player_2 = 1,
    }

    /// <summary>Round-trip time above which the warning picture shows, in milliseconds.</summary>
    public const int PingLimit = 300;

    /// <summary>Wait before the next ball once the last one is resolved (and after the reset that asked for it).</summary>
    public const float HandOverDelay = 2.3f;

    /// <summary>Longest wait for a rolled ball's resolution before the ball is handed over anyway (a ball lost on the way).</summary>
    public const float ResolutionWaitLimit = 15f;

    // Past this line a ball on the approach has been thrown.
    private const float ThrownLineX = LaneLayout.FoulLineX + 1f;

    public AudioSource? AC;
    public AudioClip? RoundResetSound;
    public GameObject? PingTooHighImage;
    public ObjectTemplate? PlayersTurnText;

    /// <summary>The controller of this host's online lane; set at start-up and never cleared (check liveness before use).</summary>
    public static GameManagerMultiplayer? instance
    {
        get => LaneControllers.Of(EngineContext.Current).Online as GameManagerMultiplayer;
        set => LaneControllers.Of(EngineContext.Current).Online = value;
    }

    public PlayerScoreTable? Player_1_ScoreTable;
    public PlayerScoreTable? Player_2_ScoreTable;
    public ObjectTemplate? BallPrefabPlayer_1;
    public ObjectTemplate? BallPrefabPlayer_2;
    public Transform? BallSpawnPoint;
    public Transform? PinsSpawnParent;
    public Transform[] SpawnPoints = [];
    public Animator? FrameAnimator;
    public ObjectTemplate? PinPrefab;
    public ObjectTemplate? StrikeAnimatingText;
    public ObjectTemplate? SpearAnimatingText;
    public Transform? CanvasTransform;
    public bool gameover;
    public int Player_1_TotalScore;
    public int Player_2_TotalScore;
    public bool Reset;
    public int Frame_Number_P1;
    public int Round_Number_P1;
    public int Frame_Number_P2;
    public int Round_Number_P2;
    public Round[] Player_1_Rounds = new Round[10];
    public Round[] Player_2_Rounds = new Round[10];
    public WhoesTurn whoesTurn;
    public int PinsDroped;
    public string Player_1Name = "";
    public string Player_2Name = "";
    public int Ping;
    public bool BallInHole;
    public bool IsSpear_P1;
    public bool IsSpear_P2;
    public int SpearRound_P1;
    public int SpearRound_P2;
    public int round_1_Scored_P1;
    public int round_2_Scored_P1;
    public int round_1_Scored_P2;
    public int round_2_Scored_P2;
    public bool LastFrame;
    public BallScript_Multiplayer? Player_1_Ball;
    public BallScript_Multiplayer? Player_2_Ball;
    public bool AllBallsFound;
    public Pins_Box_Multiplayer[] Pins_Box_Triggers = [];

    /// <summary>It is this phone's ball: the master client rolls for Player 1, the other phone for Player 2.</summary>
    public bool IsMyTurn => Network.IsMasterClient ? whoesTurn == WhoesTurn.Player_1 : whoesTurn == WhoesTurn.Player_2;

    private int _resolutionsPending;
    private bool _ballRolling;
    private bool _throwSeen;
    private bool _countReceived;
    private int _player2Actor;

    /// <summary>A ball's resolution is scheduled and has not run yet.</summary>
    public bool ResolutionPending => _resolutionsPending > 0;

    /// <summary>A ball has been thrown and its resolution has not run yet.</summary>
    public bool BallUnresolved => _ballRolling || ResolutionPending;

    /// <summary>The last ball has been resolved and this phone shows its result.</summary>
    public bool MatchOver { get; private set; }

    /// <summary>The match was stopped because the room service went away.</summary>
    public bool Stopped { get; private set; }

    protected override void Start()
    {
        AC = GetComponent<AudioSource>();
        gameover = false;
        whoesTurn = WhoesTurn.Player_1;
        Player_1_Rounds = new Round[10];
        Player_2_Rounds = new Round[10];
        Round_Number_P2 = 0;
        Frame_Number_P1 = 1;
        Round_Number_P1 = 0;
        Frame_Number_P2 = 1;
        instance = this;
        AssignSpownPoints();
        Reset = true;
        ResetRound();
        StartCoroutine(SpawnPins());
        if (Player_1_ScoreTable is not null && Player_2_ScoreTable is not null)
            ScoreTableTexts.WriteDashes(Player_1_ScoreTable, Player_2_ScoreTable);
        TakePlayerNames();
        MatchLog.Current?.OnlineMatchStarted(Network.IsMasterClient ? 1 : 2);
    }

    private void TakePlayerNames()
    {
        var players = Network.PlayerList;
        if (players.Count < 2) return;
        var master = Network.IsMasterClient;
        Player_1Name = players[master ? 1 : 0].NickName;
        Player_2Name = players[master ? 0 : 1].NickName;
        _player2Actor = players[master ? 0 : 1].ActorNumber;
        if (Player_1_ScoreTable?.PlayerNameText is { } first) first.text = Player_1Name;
        if (Player_2_ScoreTable?.PlayerNameText is { } second) second.text = Player_2Name;
    }

    private void AssignSpownPoints()
    {
        if (PinsSpawnParent is not null) SpawnPoints = PinRack.SpotsOf(PinsSpawnParent);
    }

    protected override void Update()
    {
        if (Stopped) return;
        FindTheBalls();
        KeepOneRackInPlay();
        Ping = Network.RoundTripTime;
        PingTooHighImage?.SetActive(Ping > PingLimit);
        // One throw per hand-over: a ball still lying past the line once resolved is not thrown again.
        if (!_throwSeen && (IsThrown(Player_1_Ball) || IsThrown(Player_2_Ball))) _throwSeen = _ballRolling = true;
    }

    // Either phone sees it: the copy of a ball in play (collider on) follows its owner past the foul line.
    private static bool IsThrown(BallScript_Multiplayer? ball) =>
        ball.IsAlive() && ball.GetComponent<Bowling.Engine.Physics.SphereCollider>() is { enabled: true } && ball.transform.position.X > ThrownLineX;

    private void FindTheBalls()
    {
        if (AllBallsFound) return;
        if (Player_1_Ball.IsAlive() && Player_2_Ball.IsAlive())
        {
            AllBallsFound = true;
            return;
        }
        Debug.Log("Finding Balls");
        foreach (var c in EngineContext.Current.Scenes.AllComponents)
        {
            if (c is not BallScript_Multiplayer ball || !ball.IsAlive()) continue;
            if (ball.whoesBall == BallScript_Multiplayer.WhoesBall.Player_1) Player_1_Ball = ball;
            else if (ball.whoesBall == BallScript_Multiplayer.WhoesBall.Player_2) Player_2_Ball = ball;
        }
    }

    public void DownPins(int x) => PinsDroped += x;

    public void RoundPlayed()
    {
        if (BallInHole || Stopped) return;
        BallInHole = true;
        StartCoroutine(CalculateScore(3f));
        StartCoroutine(StartOtherPlayerScoreRPC(2f));
    }

    public void ResetRound()
    {
        if (!Stopped) networkView.Rpc("CallResetRPC", RemoteTarget.All);
    }

    [RemoteCall]
    private void CallResetRPC()
    {
        if (Stopped) return;
        FrameAnimator?.SetBool("Open", true);
        StartCoroutine(SpawnPins());
        StartCoroutine(SpawnBall());
    }

    [RemoteCall]
    private void ShowPlayerName(int x)
    {
        if (PlayersTurnText is null) return;
        var banner = PlayersTurnText.Instantiate(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, CanvasTransform);
        if (banner.GetComponentInChildren<Text>() is not { } text) return;
        if (x == 1) text.text = Player_1Name + "'s Turn";
        else if (x == 2) text.text = Player_2Name + "'s Turn";
    }

    [RemoteCall]
    private void OtherPlayerCalculateScore(int x)
    {
        if (Network.CallSender != 0 && !FromTurnHolder("OtherPlayerCalculateScore", x)) return;
        _countReceived = true;
        PinsDroped = x;
        StartCoroutine(CalculateScore(1f));
    }

    /// <summary>A received count counts only from the player whose ball it was, once per ball, and only as a count of pins.</summary>
    private bool FromTurnHolder(string call, int pins)
    {
        var why = pins is < 0 or > Bowling.Multiplayer.Protocol.CallRules.MaxPins ? $"{pins} is not a count of pins"
            : Stopped || MatchOver ? "the match is over"
            : IsMyTurn ? "it is this phone's own ball"
            : Network.CallSender != TurnHolderActor ? "the sender's turn it is not"
            : _countReceived ? "this ball has been counted already"
            : null;
        if (why is null) return true;
        Network.RefuseCall(call, why);
        return false;
    }

    private int TurnHolderActor => whoesTurn == WhoesTurn.Player_1 ? Network.MasterClient?.ActorNumber ?? 0 : _player2Actor;

    [RemoteCall]
    private void OtherPlayerTrunEnded(int x)
    {
        PinsDroped = x;
        RoundPlayed();
    }

    private IEnumerator CalculateScore(float timeDelay)
    {
        _resolutionsPending++;
        yield return new WaitForSeconds(timeDelay);
        _resolutionsPending--;
        _ballRolling = false;
        // The log wants the cursors of the ball just resolved, before the resolution moves them.
        var player = (int)whoesTurn;
        var round = player == 0 ? Round_Number_P1 : Round_Number_P2;
        var ball = player == 0 ? Frame_Number_P1 : Frame_Number_P2;
        var pins = PinsDroped;
        BallResolution.Resolve(this);
        if (MatchLog.Current is not { } log) yield break;
        log.BallResolved(player + 1, round, ball, pins, player == 0 ? Player_1_Rounds : Player_2_Rounds,
            player == 0 ? Player_1_TotalScore : Player_2_TotalScore);
        // The match's end follows the line of its last ball.
        if (MatchOver && !_endLogged) LogEnd(log);
    }

    private bool _endLogged;

    private void LogEnd(MatchLog log)
    {
        _endLogged = true;
        var level = GetComponent<LevelManager>();
        var master = Network.IsMasterClient;
        var own = master ? Player_1_TotalScore : Player_2_TotalScore;
        var other = master ? Player_2_TotalScore : Player_1_TotalScore;
        var result = own > other ? "win" : own < other ? "lose" : "draw";
        var panel = result == "win" ? level?.ScoreDetails_YouWin_MP : result == "lose" ? level?.ScoreDetails_YouLose_MP : level?.ScoreDetails_DrawPanel;
        log.MatchEnded([Player_1_TotalScore, Player_2_TotalScore], result, panel?.text ?? "");
    }

    private void UpdateScore() => ScoringSteps.UpdateScore(this);

    private void CalculateSpearsScore(int Round) => ScoringSteps.CalculateSpearsScore(this, Round);

    private void CalculateStrikeScore_P1() => ScoringSteps.CalculateStrikeScore(this, 0);

    private void CalculateStrikeScore_P2() => ScoringSteps.CalculateStrikeScore(this, 1);

    private void UpdateScoreTable() => ScoreTableTexts.UpdateScoreTable(this);

    private IEnumerator StartOtherPlayerScoreRPC(float timedelay)
    {
        BallInHole = true;
        yield return new WaitForSeconds(timedelay);
        networkView.Rpc("OtherPlayerCalculateScore", RemoteTarget.Others, PinsDroped);
    }

    private IEnumerator SpawnPins()
    {
        _rackSequences++;
        // The rack decision waits for the ball's resolution, as the hand-over does.
        yield return WaitForResolution();
        yield return PinRack.SpawnPins(this, AC, RoundResetSound, FrameAnimator, ClearAndSetNetworked);
        _rackSequences--;
    }

    private int _rackSequences;

    /// <summary>This phone is to set a new rack for its player's next ball, and a sequence that sets it is under way.</summary>
    public bool RackComing => Reset && IsMyTurn && _rackSequences > 0 && !Stopped;

    /// <summary>Until a thrown ball has been resolved on this phone (at most <see cref="ResolutionWaitLimit"/>).</summary>
    private IEnumerator WaitForResolution()
    {
        var waited = 0f;
        while (BallUnresolved && waited < ResolutionWaitLimit)
        {
            yield return null;
            waited += Time.deltaTime;
        }
        if (!BallUnresolved) yield break;
        Debug.Log("The ball was not resolved in time; handing over as it stands.");
        _ballRolling = false;
    }

    private void ClearAndSetNetworked()
    {
        // Only this phone's own pins can go; the other phone removes its own.
        foreach (var pin in GameObject.FindGameObjectsWithTag("Pin"))
            if (pin.GetComponent<NetworkView>() is { IsMine: true }) Network.Destroy(pin);
        if (IsMyTurn && PinPrefab is not null)
            // Set down upright on their spots, the pins need no settling: they rest until the ball arrives.
            foreach (var spot in SpawnPoints) Network.Instantiate(PinPrefab.Name, spot.position, spot.rotation)?.GetComponent<Rigidbody>()?.Sleep();
        KeepOneRackInPlay();
    }

    // The other phone's pins kept out of play while this phone's own are in it.
    private readonly List<GameObject> _heldCopies = new();

    private readonly List<GameObject> _pinsFound = new();

    /// <summary>
    /// Each rack belongs to one phone. While one phone's rack replaces the other's, both can stand on the same
    /// spots for a moment on either phone, and pins on one spot knock each other over, counted and streamed as
    /// fallen. So while this phone has pins of its own, the other phone's copies are out of play (inactive):
    /// the old ones until their owner's removal arrives, the new ones until this phone has cleared its own.
    /// </summary>
    internal void KeepOneRackInPlay()
    {
        // Every frame: into a kept list rather than a fresh array.
        EngineContext.Current.Queries.FindWithTag("Pin", _pinsFound);
        var ownInPlay = false;
        foreach (var p in _pinsFound)
            if (p.GetComponent<NetworkView>() is { IsMine: true })
            {
                ownInPlay = true;
                break;
            }
        if (ownInPlay)
        {
            foreach (var pin in _pinsFound)
            {
                if (pin.GetComponent<NetworkView>() is not { IsMine: false }) continue;
                pin.SetActive(false);
                _heldCopies.Add(pin);
            }
            return;
        }
        if (_heldCopies.Count == 0) return;
        foreach (var pin in _heldCopies)
            if (pin.IsAlive()) pin.SetActive(true);
        _heldCopies.Clear();
    }

    private IEnumerator SpawnBall()
    {
        yield return new WaitForSeconds(HandOverDelay);
        if (BallUnresolved)
        {
            // A slow ball: hand over only once it is resolved, with the usual wait after that.
            yield return WaitForResolution();
            yield return new WaitForSeconds(HandOverDelay);
        }
        if (Stopped) yield break;
        if (networkView.IsMine)
        {
            // A ball can be gone by now (fallen out of the world as its owner dropped out): hand over what is left.
            if (whoesTurn == WhoesTurn.Player_1)
            {
                if (Player_1_Ball.IsAlive()) Player_1_Ball.ActivateBall();
                if (Player_2_Ball.IsAlive()) Player_2_Ball.DeActivateBall();
                networkView.Rpc("ShowPlayerName", RemoteTarget.All, 1);
            }
            else
            {
                if (Player_2_Ball.IsAlive()) Player_2_Ball.ActivateBall();
                if (Player_1_Ball.IsAlive()) Player_1_Ball.DeActivateBall();
                networkView.Rpc("ShowPlayerName", RemoteTarget.All, 2);
            }
        }
        Set_Pins_Drop_Trigger();
        FrameAnimator?.SetBool("Open", false);
        BallInHole = false;
        _countReceived = false;
        _throwSeen = false;
    }

    private void SwitchTurn() =>
        whoesTurn = whoesTurn == WhoesTurn.Player_1 ? WhoesTurn.Player_2 : WhoesTurn.Player_1;

    private void Set_Pins_Drop_Trigger()
    {
        var mine = IsMyTurn;
        foreach (var box in Pins_Box_Triggers)
            if (box is not null) box.IsEnabled = mine;
    }

    private void Get_Winner()
    {
        MatchOver = true;
        var level = GetComponent<LevelManager>();
        if (level is null) return;
        var master = Network.IsMasterClient;
        if (Player_1_TotalScore > Player_2_TotalScore)
        {
            if (master) level.You_Win_MP();
            else level.You_Lose_MP();
        }
        else if (Player_2_TotalScore > Player_1_TotalScore)
        {
            if (master) level.You_Lose_MP();
            else level.You_Win_MP();
        }
        else
        {
            level.Draw_MP();
        }
    }

    public override void OnDisconnected(DisconnectCause cause)
    {
        // Leaving on purpose (the opponent-left flow, the menu) is not a lost service.
        if (cause == DisconnectCause.ClientLogic || Stopped) return;
        StopMatch();
        GetComponent<LevelManager>()?.ConnectionLost(ConnectionTexts.Why(cause));
    }

    /// <summary>
    /// Without the room nothing of the match can go on: its sequences stop, and the balls and pins, copies
    /// of objects the room held, go.
    /// </summary>
    private void StopMatch()
    {
        Stopped = true;
        StopAllCoroutines();
        foreach (var box in Pins_Box_Triggers)
            if (box is not null) box.IsEnabled = false;
        foreach (var c in EngineContext.Current.Scenes.AllComponents)
            if (c is NetworkView { IsRoomView: false } view && view.IsAlive()) EngineObject.Destroy(view.gameObject);
    }

    int IMatchController.PlayerCount => 2;
    int IMatchController.Turn { get => (int)whoesTurn; set => whoesTurn = (WhoesTurn)value; }
    Round[] IMatchController.Rounds(int player) => player == 0 ? Player_1_Rounds : Player_2_Rounds;
    ref int IMatchController.RoundNumber(int player) => ref player == 0 ? ref Round_Number_P1 : ref Round_Number_P2;
    ref int IMatchController.FrameNumber(int player) => ref player == 0 ? ref Frame_Number_P1 : ref Frame_Number_P2;
    ref int IMatchController.TotalScore(int player) => ref player == 0 ? ref Player_1_TotalScore : ref Player_2_TotalScore;
    ref bool IMatchController.IsSpear(int player) => ref player == 0 ? ref IsSpear_P1 : ref IsSpear_P2;
    ref int IMatchController.SpearRound(int player) => ref player == 0 ? ref SpearRound_P1 : ref SpearRound_P2;
    ref int IMatchController.Round1Scored(int player) => ref player == 0 ? ref round_1_Scored_P1 : ref round_1_Scored_P2;
    ref int IMatchController.Round2Scored(int player) => ref player == 0 ? ref round_2_Scored_P1 : ref round_2_Scored_P2;
    ref int IMatchController.PinsDown => ref PinsDroped;
    ref bool IMatchController.RackDue => ref Reset;
    ref bool IMatchController.LastFrame => ref LastFrame;
    PlayerScoreTable? IMatchController.TableOf(int player) => player == 0 ? Player_1_ScoreTable : Player_2_ScoreTable;
    ObjectTemplate? IMatchController.StrikePopUp => StrikeAnimatingText;
    ObjectTemplate? IMatchController.SparePopUp => SpearAnimatingText;
    Transform? IMatchController.PopUpParent => CanvasTransform;
    void IMatchController.UpdateScore() => UpdateScore();
    void IMatchController.CalculateSpearsScore(int Round) => CalculateSpearsScore(Round);
    void IMatchController.StrikeStep(int player)
    {
        if (player == 0) CalculateStrikeScore_P1();
        else CalculateStrikeScore_P2();
    }
    void IMatchController.UpdateScoreTable() => UpdateScoreTable();
    void IMatchController.SwitchTurn() => SwitchTurn();
    void IMatchController.EndOfMatch() => Get_Winner();

    int IMatchSummary.TotalScore(int player) => player == 1 ? Player_1_TotalScore : Player_2_TotalScore;

    string IMatchSummary.PlayerName(int player) => player == 1 ? Player_1Name : Player_2Name;

    // Only the second player's last round ends a match (the cursors move when a ball is resolved).
    bool IMatchSummary.EndPending => ResolutionPending && whoesTurn == WhoesTurn.Player_2 && Round_Number_P2 >= 9;
}
