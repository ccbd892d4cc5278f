/*
 * Runs a two-bowler match by holding its state and lending it to shared helpers that do the
 * scoring and pin setting. Start resets the match, registers the controller as the lane's instance
 * and starts the first rack and ball. From then on the pit's trigger calls RoundPlayed, which
 * after a delay runs CalculateScore and hands the match to BallResolution through
 * IMatchController. That interface exposes the cursors, totals and flags by reference, so helpers
 * change these fields directly. GameOver picks the result and panel, and the match log gets its
 * closing entry only after the last ball's entry.
 */
using Bowling.Engine.Audio;
using Bowling.Engine.Core;
using Bowling.Engine.Rendering;
using Bowling.Engine.Storage;
using Bowling.Engine.UI;
using Bowling.Game.core;
using Bowling.Game.frontend;
using Bowling.Game.lane;

namespace Bowling.Game.ai;

/// <summary>
/// The match against the computer on one lane: the player rolls first, the computer bowler second,
/// each with a score sheet and a table; the end shows a win, lose or draw panel and then an advertisement.
/// </summary>
public class AI_Multiplayer : Component, IMatchController, ILaneController, IMatchSummary
{
    public enum WhoesTurn
    {
        /// <summary>
        /// The values double as player indexes: IMatchController.Turn casts this enum to int and
        /// back, and 0 selects the player's fields while 1 selects the computer's. Renumbering them
        /// would mix up the two sides.
        /// </summary>
        Player_1 = 0,
        Player_2 = 1,
    }

    public const string Win = "win";
    public const string Lose = "lose";
    public const string Draw = "draw";

    public AudioClip? RoundResetSound;
    public AudioSource? AC;
    public string[] OpponentsNames = Array.Empty<string>();
    public string SelectedOpponentName = "";

    /// <summary>The controller of this host's vs-computer lane; set at start-up and never cleared (check liveness before use).</summary>
    public static AI_Multiplayer? instance
    {
        // Looked up through the current engine context, so each host has its own controller. The
        // cast gives null when nothing is registered or the registered object is of another type.
        get => LaneControllers.Of(EngineContext.Current).VsComputer as AI_Multiplayer;
        set => LaneControllers.Of(EngineContext.Current).VsComputer = value;
    }

    public PlayerScoreTable? Player_1_ScoreTable;
    public PlayerScoreTable? AI_ScoreTable;
    public ObjectTemplate? BallPrefabPlayer_1;
    public ObjectTemplate? BallPrefab_AI;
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
    public int AI_TotalScore;
    private bool Reset;
    /// <summary>
    /// Despite its name this is the ball cursor: CalculateScore logs it as the ball, and
    /// Round_Number as the round. Balls count from 1 and rounds from 0, so a fresh match stands at
    /// round 0, ball 1.
    /// </summary>
    public int Frame_Number_P1 = 1;
    public int Round_Number_P1;
    public int Frame_Number_P2 = 1;
    public int Round_Number_P2;
    public Round[] Player_1_Rounds = new Round[10];
    public Round[] Player_2_Rounds = new Round[10];
    public WhoesTurn whoesTurn;
    public int PinsDroped;
    public string Player_1Name = "";
    public string Player_2Name = "";
    private bool BallInHole;
    private bool IsSpear_P1;
    private bool IsSpear_P2;
    private int SpearRound_P1;
    private int SpearRound_P2;
    private int round_1_Scored_P1;
    private int round_2_Scored_P1;
    private int round_1_Scored_P2;
    private int round_2_Scored_P2;
    private bool LastFrame;

    /// <summary>
    /// True only while BallResolution.Resolve runs, which lets GameOver tell whether it was reached
    /// from inside a resolution and must leave the end entry to CalculateScore.
    /// </summary>
    private bool _resolving;
    private bool _endPending;

    // The lane's pins, set again for every rack.
    private readonly LocalRack _rack = new();
    private Action? _clearAndSet;
    private string _panelText = "";

    /// <summary>Whether the ball on the lane has reached the pit and waits for its resolution.</summary>
    public bool IsBallInHole => BallInHole;

    /// <summary>Whether the next rack check will set fresh pins.</summary>
    public bool IsResetDue => Reset;

    /// <summary>The ball placed most recently (the bot and the camera follow it).</summary>
    public GameObject? CurrentBall { get; private set; }

    /// <summary>"win", "lose" or "draw" once the match has ended, from the player's side; empty before.</summary>
    public string Result { get; private set; } = "";

    /// <summary>
    /// Order matters here: the spawn points must be collected before the rack is prepared with
    /// them, and Reset must be true before ResetRound so that the first rack check sets fresh pins.
    /// The names go into the tables last.
    /// </summary>
    protected override void Start()
    {
        AC = GetComponent<AudioSource>();
        SelectedOpponentName = Player_2Name = DrawOpponentName();
        Player_1Name = PlayerPrefs.GetString("PlayerNickName");
        gameover = false;
        whoesTurn = WhoesTurn.Player_1;
        Player_1_Rounds = new Round[10];
        Player_2_Rounds = new Round[10];
        Frame_Number_P1 = 1;
        Round_Number_P1 = 0;
        Frame_Number_P2 = 1;
        Round_Number_P2 = 0;
        instance = this;
        AssignSpownPoints();
        _rack.Prepare(PinPrefab, SpawnPoints);
        Reset = true;
        ResetRound();
        StartCoroutine(SpawnPins());
        if (Player_1_ScoreTable is not null && AI_ScoreTable is not null)
            ScoreTableTexts.WriteDashes(Player_1_ScoreTable, AI_ScoreTable);
        if (Player_1_ScoreTable?.PlayerNameText is { } p1) p1.text = Player_1Name;
        if (AI_ScoreTable?.PlayerNameText is { } p2) p2.text = Player_2Name;
    }

    private string DrawOpponentName()
    {
        // Without names to draw from the computer plays unnamed.
        if (OpponentsNames.Length == 0) return "";
        return OpponentsNames[Bowling.Engine.Core.Random.Range(0, OpponentsNames.Length)] ?? "";
    }

    private void AssignSpownPoints()
    {
        // Without a parent the SpawnPoints array keeps whatever it already held.
        if (PinsSpawnParent is not null) SpawnPoints = PinRack.SpotsOf(PinsSpawnParent);
    }

    /// <summary>
    /// Starts the pins and the ball together; the ball is placed 2.3 seconds later, and PlaceBall
    /// then sets the animator's "Open" back to false.
    /// </summary>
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

    // Each bowler's own ball, thrown again and again.
    private readonly GameObject?[] _keptBalls = new GameObject?[2];
    private TimedSteps? _spawnPins;
    private TimedSteps? _spawnBall;
    private TimedSteps? _calculateScore;

    private void PlaceBall()
    {
        // The turn is read when the delay has run out, not when it was started, so the ball goes
        // to whoever is up at that moment.
        var player = whoesTurn == WhoesTurn.Player_1 ? 0 : 1;
        var template = player == 0 ? BallPrefabPlayer_1 : BallPrefab_AI;
        // The bowler's kept ball is put back on the spawn point if possible; when TrySetAgain
        // returns null a new one is instantiated and stored in the same slot for that bowler's
        // next throw.
        if (template is not null && BallSpawnPoint is not null)
            CurrentBall = _keptBalls[player] = KeptBall.TrySetAgain(_keptBalls[player], BallSpawnPoint.position, BallSpawnPoint.rotation)
                                               ?? Instantiate(template, BallSpawnPoint.position, BallSpawnPoint.rotation);
        FrameAnimator?.SetBool("Open", false);
        // Clearing the flag re-arms RoundPlayed; until a new ball is placed, further pit reports
        // are ignored.
        BallInHole = false;
    }

    /// <summary>
    /// Adds to the count rather than replacing it, so pins may be reported singly or in groups:
    /// calls with 1, 1 and 3 add 5.
    /// </summary>
    public void DownPins(int x) => PinsDroped += x;

    public void RoundPlayed()
    {
        // One ball may reach the pit trigger more than once; only the first report starts the
        // resolution, or the ball would be scored twice.
        if (BallInHole) return;
        BallInHole = true;
        // The three seconds leave time for pins that are still falling to be added to PinsDroped
        // before CalculateScore reads it.
        StartCoroutine(_calculateScore ??= new TimedSteps().Wait(3f).Then(CalculateScore));
    }

    /// <summary>
    /// Resolves one ball, then logs it with the round, ball and pin count copied beforehand but the
    /// rounds and total as they stand after scoring.
    /// </summary>
    private void CalculateScore()
    {
        // The log wants the cursors of the ball just resolved, before the resolution moves them.
        var p = whoesTurn;
        var round = p == WhoesTurn.Player_1 ? Round_Number_P1 : Round_Number_P2;
        var ball = p == WhoesTurn.Player_1 ? Frame_Number_P1 : Frame_Number_P2;
        var pins = PinsDroped;
        _resolving = true;
        BallResolution.Resolve(this);
        _resolving = false;
        if (MatchLog.Current is { } log)
        {
            if (p == WhoesTurn.Player_1) log.BallResolved(1, round, ball, pins, Player_1_Rounds, Player_1_TotalScore);
            else log.BallResolved(2, round, ball, pins, Player_2_Rounds, AI_TotalScore);
            // The last ball's line comes before the end of the match.
            if (_endPending) LogEnd(log);
        }
        // Cleared even when there is no log, so a deferred end cannot carry over to a later ball.
        _endPending = false;
    }

    private void UpdateScore() => ScoringSteps.UpdateScore(this);

    private void CalculateSpearsScore(int Round) => ScoringSteps.CalculateSpearsScore(this, Round);

    private void CalculateStrikeScore_P1() => ScoringSteps.CalculateStrikeScore(this, 0);

    private void CalculateStrikeScore_P2() => ScoringSteps.CalculateStrikeScore(this, 1);

    private void UpdateScoreTable() => ScoreTableTexts.UpdateScoreTable(this);

    private void SwitchTurn() => whoesTurn = whoesTurn == WhoesTurn.Player_1 ? WhoesTurn.Player_2 : WhoesTurn.Player_1;

    /// <summary>
    /// Compares the totals from the player's side: 150 to 120 is a win, 120 to 150 a loss and equal
    /// totals a draw. Setting gameover also stops the computer bowler from holding or releasing its
    /// ball.
    /// </summary>
    private void GameOver()
    {
        gameover = true;
        var level = GetComponent<LevelManager>();
        Text? details = null;
        if (Player_1_TotalScore > AI_TotalScore)
        {
            Result = Win;
            level?.YouWinPanel_AI();
            details = level?.ScoreDetails_YouWin_MP;
        }
        else if (Player_1_TotalScore < AI_TotalScore)
        {
            Result = Lose;
            level?.YouLosePanel_AI();
            details = level?.ScoreDetails_YouLose_MP;
        }
        else
        {
            Result = Draw;
            level?.Draw_AI();
            details = level?.ScoreDetails_DrawPanel;
        }
        AdsManager.instance?.ShowInterstitial();
        // Read only after the panel call, so the log gets the text the panel has by then; it stays
        // empty without a LevelManager or a details text.
        _panelText = details?.text ?? "";
        // During a resolution the last ball has not been logged yet, so the end is only marked and
        // CalculateScore writes it; otherwise it is written at once.
        if (_resolving) _endPending = true;
        else if (MatchLog.Current is { } log) LogEnd(log);
    }

    /// <summary>
    /// The scores go in bowler order, the player's first, and must match the 1 and 2 used for the
    /// ball entries.
    /// </summary>
    private void LogEnd(MatchLog log) => log.MatchEnded([Player_1_TotalScore, AI_TotalScore], Result, _panelText);

    int IMatchController.PlayerCount => 2;
    int IMatchController.Turn { get => (int)whoesTurn; set => whoesTurn = (WhoesTurn)value; }
    Round[] IMatchController.Rounds(int player) => player == 0 ? Player_1_Rounds : Player_2_Rounds;
    /// <summary>
    /// This and the following ref members return the field itself, not a copy, so an assignment by
    /// a helper changes the match at once. Player 0 is the human and any other number the computer.
    /// </summary>
    ref int IMatchController.RoundNumber(int player) => ref player == 0 ? ref Round_Number_P1 : ref Round_Number_P2;
    ref int IMatchController.FrameNumber(int player) => ref player == 0 ? ref Frame_Number_P1 : ref Frame_Number_P2;
    ref int IMatchController.TotalScore(int player) => ref player == 0 ? ref Player_1_TotalScore : ref AI_TotalScore;
    ref bool IMatchController.IsSpear(int player) => ref player == 0 ? ref IsSpear_P1 : ref IsSpear_P2;
    ref int IMatchController.SpearRound(int player) => ref player == 0 ? ref SpearRound_P1 : ref SpearRound_P2;
    ref int IMatchController.Round1Scored(int player) => ref player == 0 ? ref round_1_Scored_P1 : ref round_1_Scored_P2;
    ref int IMatchController.Round2Scored(int player) => ref player == 0 ? ref round_2_Scored_P1 : ref round_2_Scored_P2;
    ref int IMatchController.PinsDown => ref PinsDroped;
    ref bool IMatchController.RackDue => ref Reset;
    ref bool IMatchController.LastFrame => ref LastFrame;
    PlayerScoreTable? IMatchController.TableOf(int player) => player == 0 ? Player_1_ScoreTable : AI_ScoreTable;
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
    void IMatchController.EndOfMatch() => GameOver();

    /// <summary>
    /// Players count from 1 in IMatchSummary but from 0 in IMatchController. Passing 0 here
    /// therefore returns the computer's total, not the player's.
    /// </summary>
    int IMatchSummary.TotalScore(int player) => player == 1 ? Player_1_TotalScore : AI_TotalScore;

    string IMatchSummary.PlayerName(int player) => player == 1 ? Player_1Name : SelectedOpponentName;

    /// <summary>
    /// Constant for this lane: the private _endPending only postpones the log entry and is not
    /// reported here.
    /// </summary>
    bool IMatchSummary.EndPending => false;

    bool IMatchSummary.MatchOver => gameover;
}
