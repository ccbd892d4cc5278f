using Bowling.Engine.Core;

namespace Bowling.Game.core;

/// <summary>
/// The score sheets, cursors and turn of a match with no scene: feed it one pin count per ball and it
/// runs the same rules as the lane controllers. For tests, checks of played matches and tools.
/// </summary>
public sealed class MatchModel : IMatchController
{
    private readonly Round[][] _rounds;
    private readonly int[] _roundNumber;
    private readonly int[] _frameNumber;
    private readonly int[] _totalScore;
    private readonly bool[] _isSpear;
    private readonly int[] _spearRound;
    private readonly int[] _round1Scored;
    private readonly int[] _round2Scored;
    private int _pinsDown;
    private bool _rackDue = true;
    private bool _lastFrame;

    /// <param name="players">1 for the single-player rules, 2 for the two-player rules.</param>
    public MatchModel(int players)
    {
        if (players is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(players), players, "A match has one or two players.");
        PlayerCount = players;
        _rounds = new Round[players][];
        for (var i = 0; i < players; i++) _rounds[i] = new Round[10];
        _roundNumber = new int[players];
        _frameNumber = new int[players];
        Array.Fill(_frameNumber, 1);
        _totalScore = new int[players];
        _isSpear = new bool[players];
        _spearRound = new int[players];
        _round1Scored = new int[players];
        _round2Scored = new int[players];
    }

    public int PlayerCount { get; }

    public int Turn { get; set; }

    /// <summary>How many times the match was declared over (the rules may call it again after the end).</summary>
    public int EndOfMatchCalls { get; private set; }

    /// <summary>How many times the rules handed the turn over through <see cref="SwitchTurn"/>.</summary>
    public int TurnSwitches { get; private set; }

    public bool Reset { get => _rackDue; set => _rackDue = value; }

    public bool LastFrameSet => _lastFrame;

    /// <summary>Resolves one ball that felled <paramref name="pins"/>; returns the player who rolled it.</summary>
    public int Roll(int pins)
    {
        var rolled = Turn;
        _pinsDown = pins;
        BallResolution.Resolve(this);
        return rolled;
    }

    public bool SpearPending(int player) => _isSpear[player];

    public Round[] Rounds(int player) => _rounds[player];
    public ref int RoundNumber(int player) => ref _roundNumber[player];
    public ref int FrameNumber(int player) => ref _frameNumber[player];
    public ref int TotalScore(int player) => ref _totalScore[player];
    ref bool IMatchController.IsSpear(int player) => ref _isSpear[player];
    ref int IMatchController.SpearRound(int player) => ref _spearRound[player];
    ref int IMatchController.Round1Scored(int player) => ref _round1Scored[player];
    ref int IMatchController.Round2Scored(int player) => ref _round2Scored[player];
    public ref int PinsDown => ref _pinsDown;
    ref bool IMatchController.RackDue => ref _rackDue;
    ref bool IMatchController.LastFrame => ref _lastFrame;

    PlayerScoreTable? IMatchController.TableOf(int player) => null;
    ObjectTemplate? IMatchController.StrikePopUp => null;
    ObjectTemplate? IMatchController.SparePopUp => null;
    Transform? IMatchController.PopUpParent => null;

    public void SwitchTurn()
    {
        Turn = Turn == 0 ? 1 : 0;
        TurnSwitches++;
    }

    void IMatchController.EndOfMatch() => EndOfMatchCalls++;
}
