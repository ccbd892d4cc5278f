using System.Numerics;
using Bowling.Engine.Audio;
using Bowling.Engine.Core;
using Bowling.Engine.Rendering;
using Bowling.Game.frontend;

namespace Bowling.Game.core;

/// <summary>
/// The single-player match: sets racks, places a ball for every throw, counts the pins the triggers
/// report and resolves each ball 3 seconds after it reached the pit.
/// </summary>
public class GameManager : Component, IMatchController, ILaneController
{
    private AudioSource? AC;
    public AudioClip? RoundResetSound;

    /// <summary>The controller of this host's lane; set at start-up and never cleared (check liveness before use).</summary>
    public static GameManager? instance
    {
        get => EngineContext.Current.Slot<GameManager>().Value;
        set => EngineContext.Current.Slot<GameManager>().Value = value;
    }

    public PlayerScoreTable? ScoreTable;
    public ObjectTemplate? BallPrefab;
    public Transform? BallSpawnPoint;
    public Transform? PinsSpawnParent;
    public Transform[] SpawnPoints = Array.Empty<Transform>();
    public Animator? FrameAnimator;
    public ObjectTemplate? PinPrefab;
    public ObjectTemplate? StrikeAnimatingText;
    public ObjectTemplate? SpearAnimatingText;
    public Transform? CanvasTransform;
    public bool gameover;
    public int Player_1_TotalScore;
    private bool Reset;
    public int Frame_Number;
    public int Round_Number;
    public Round[] rounds = new Round[10];
    public int PinsDroped;
    private bool BallInHole;
    private bool IsSpear;
    private int SpearRoundNumber;
    private int round_1_Scored;
    private int round_2_Scored;
    private bool LastFrame;

    // The event log writes the end of the match after the line of the ball that ended it.
    private bool _matchEndedThisBall;

    // The lane's pins, set again for every rack.
    private readonly LocalRack _rack = new();
    private Action? _clearAndSet;
    // The ball thrown again and again (CurrentBall once it is first placed).
    private GameObject? _ball;
    private TimedSteps? _spawnPins;
    private TimedSteps? _spawnBall;
    private TimedSteps? _calculateScore;

    /// <summary>The lane's pins as the racks set them.</summary>
    public LocalRack Rack => _rack;

    /// <summary>Whether the ball on the lane has reached the pit and waits for its resolution.</summary>
    public bool IsBallInHole => BallInHole;

    /// <summary>Whether the next rack check will set fresh pins.</summary>
    public bool IsResetDue => Reset;

    /// <summary>The ball placed most recently (the bot and the camera follow it).</summary>
    public GameObject? CurrentBall { get; private set; }

    protected override void Start()
    {
        AC = GetComponent<AudioSource>();
        gameover = false;
        rounds = new Round[10];
        Round_Number = 0;
        Frame_Number = 1;
        instance = this;
        AssignSpownPoints();
        _rack.Prepare(PinPrefab, SpawnPoints);
        if (BallSpawnPoint is not null) _ball = KeptBall.MakeAhead(BallPrefab, BallSpawnPoint.position, Quaternion.Identity);
        ResetRound();
        Reset = true;
        StartCoroutine(SpawnPins());
        if (ScoreTable is not null) ScoreTableTexts.WriteDashes(ScoreTable);
    }

    private void AssignSpownPoints()
    {
        if (PinsSpawnParent is not null) SpawnPoints = PinRack.SpotsOf(PinsSpawnParent);
    }

    public void ResetRound()
    {
        FrameAnimator?.SetBool("Open", true);
        StartCoroutine(SpawnPins());
        StartCoroutine(SpawnBall());
    }

    // Built once and run for every rack and ball.
    private TimedSteps SpawnPins() =>
        _spawnPins ??= PinRack.Steps(() => PinRack.Decide(this, AC, RoundResetSound, FrameAnimator),
            () => PinRack.Set(this, _clearAndSet ??= () => _rack.ClearAndSet(PinPrefab, SpawnPoints)));

    private TimedSteps SpawnBall() => _spawnBall ??= new TimedSteps().Wait(2.3f).Then(PlaceBall);

    private void PlaceBall()
    {
        if (BallPrefab is not null && BallSpawnPoint is not null)
            CurrentBall = _ball = KeptBall.TrySetAgain(_ball, BallSpawnPoint.position, Quaternion.Identity)
                                  ?? Instantiate(BallPrefab, BallSpawnPoint.position, Quaternion.Identity);
        FrameAnimator?.SetBool("Open", false);
        BallInHole = false;
    }

    public void DownPins(int x) => PinsDroped += x;

    public void RoundPlayed()
    {
        if (BallInHole) return;
        BallInHole = true;
        StartCoroutine(_calculateScore ??= new TimedSteps().Wait(3f).Then(CalculateScore));
    }

    private void CalculateScore()
    {
        // The log wants the cursors of the ball just resolved, before the resolution moves them.
        var round = Round_Number;
        var ball = Frame_Number;
        var pins = PinsDroped;
        _matchEndedThisBall = false;
        BallResolution.Resolve(this);
        var log = MatchLog.Current;
        if (log is null) return;
        log.BallResolved(1, round, ball, pins, rounds, Player_1_TotalScore);
        if (_matchEndedThisBall) log.MatchEnded(Player_1_TotalScore, GetComponent<LevelManager>()?.PlayerScoreText?.text ?? "");
    }

    private void UpdateScore() => ScoringSteps.UpdateScore(this);

    private void CalculateSpearsScore(int Round) => ScoringSteps.CalculateSpearsScore(this, Round);

    private void CalculateStrikeScore() => ScoringSteps.CalculateStrikeScore(this, 0);

    private void UpdateScoreTable() => ScoreTableTexts.UpdateScoreTable(this);

    private void GameOver()
    {
        AdsManager.instance?.ShowInterstitial();
        gameover = true;
        var level = GetComponent<LevelManager>();
        level?.ShowGameOverPanel(Player_1_TotalScore);
        _matchEndedThisBall = true;
    }

    int IMatchController.PlayerCount => 1;
    int IMatchController.Turn { get => 0; set { } }
    Round[] IMatchController.Rounds(int player) => rounds;
    ref int IMatchController.RoundNumber(int player) => ref Round_Number;
    ref int IMatchController.FrameNumber(int player) => ref Frame_Number;
    ref int IMatchController.TotalScore(int player) => ref Player_1_TotalScore;
    ref bool IMatchController.IsSpear(int player) => ref IsSpear;
    ref int IMatchController.SpearRound(int player) => ref SpearRoundNumber;
    ref int IMatchController.Round1Scored(int player) => ref round_1_Scored;
    ref int IMatchController.Round2Scored(int player) => ref round_2_Scored;
    ref int IMatchController.PinsDown => ref PinsDroped;
    ref bool IMatchController.RackDue => ref Reset;
    ref bool IMatchController.LastFrame => ref LastFrame;
    PlayerScoreTable? IMatchController.TableOf(int player) => ScoreTable;
    ObjectTemplate? IMatchController.StrikePopUp => StrikeAnimatingText;
    ObjectTemplate? IMatchController.SparePopUp => SpearAnimatingText;
    Transform? IMatchController.PopUpParent => CanvasTransform;
    void IMatchController.UpdateScore() => UpdateScore();
    void IMatchController.CalculateSpearsScore(int Round) => CalculateSpearsScore(Round);
    void IMatchController.StrikeStep(int player) => CalculateStrikeScore();
    void IMatchController.UpdateScoreTable() => UpdateScoreTable();
    void IMatchController.SwitchTurn() { }
    void IMatchController.EndOfMatch() => GameOver();
}
