using System.Numerics;
using Bowling.Engine.Core;
using Bowling.Engine.Physics;
using Bowling.Game.core;
using Bowling.Game.lane;

namespace Bowling.Game.ai;

/// <summary>
/// The computer bowler on its own ball: after a second it takes the ball, lets it wander between the
/// aim markers for three seconds and lets it go from wherever it has got to.
/// </summary>
/// <remarks>
/// The bowler keeps its own clock in fixed steps of game time, counted from the frame its ball was made:
/// targets are drawn, the ball eased and the release timed on those steps, so where and when it lets go
/// is the same at any frame rate. A frame only decides when the steps that fell within it are run.
/// </remarks>
public class Ball_AI_Controller : Component, IComputerBall, IKeptBallPart
{
    public const string MarkerTag = "AI_Ball_LerpPos";

    /// <summary>The bowler's step: the physics step, so the held ball moves on the same grid the world does.</summary>
    public const float Step = PhysicsSystem.DefaultTimeStep;

    public const float GrabDelay = 1f;
    public const float HoldTime = 3f;
    public const float TargetHold = 1f;

    private static readonly long GrabStep = StepsIn(GrabDelay);
    private static readonly long ReleaseStep = StepsIn(GrabDelay + HoldTime);
    private static readonly long TargetSteps = StepsIn(TargetHold);

    public enum Ai_States
    {
        Neutral = 0,
        Grabing = 1,
        Releasing = 2,
    }

    public BallScript? Ball_Control;
    public BallSound? BS;
    public Ai_States aiState;
    public bool Released;
    public GameObject[] Poses = Array.Empty<GameObject>();
    public float MoveSpeed = 2f;
    public Vector3 TargetPos;
    public bool posSet;

    private Rigidbody? _body;
    private double _clock;
    private long _steps;
    private long _timedUpTo = -1;
    private long _targetDrawnAt;

    bool IComputerBall.Released => Released;

    /// <summary>Targets drawn since start-up, one a second.</summary>
    public int TargetsDrawn { get; private set; }

    private static long StepsIn(float seconds) => (long)MathF.Round(seconds / Step);

    protected override void Start()
    {
        BS = GetComponent<BallSound>();
        Poses = GameObject.FindGameObjectsWithTag(MarkerTag);
        aiState = Ai_States.Neutral;
        Ball_Control = GetComponent<BallScript>();
        _body = GetComponent<Rigidbody>();
        // Until the first draw the ball waits where it is.
        TargetPos = transform.position;
    }

    // As Start leaves a new ball; the ball's own parts before this one have set it on its spot.
    void IKeptBallPart.SetAgain()
    {
        aiState = Ai_States.Neutral;
        Released = false;
        posSet = false;
        TargetPos = transform.position;
        _clock = 0;
        _steps = 0;
        _timedUpTo = -1;
        _targetDrawnAt = 0;
        TargetsDrawn = 0;
    }

    protected override void Update()
    {
        _clock += Time.deltaTime;
        // Whole steps behind us; the tolerance keeps them whole despite the rounding of frame durations.
        var due = (long)Math.Floor(_clock / Step + 1e-4);
        var over = IsMatchOver();
        while (true)
        {
            if (_timedUpTo < _steps)
            {
                TimedSteps(_steps);
                _timedUpTo = _steps;
            }
            if (_steps >= due) break;
            Hold(over);
            _steps++;
        }
        if (!over && aiState == Ai_States.Releasing && !Released)
        {
            Released = true;
            Ball_Control?.ReleaseTheBall();
            BS?.PlayReleaseSound();
        }
    }

    /// <summary>
    /// What is due <paramref name="step"/> steps after start-up: the grab, the release, a new target once
    /// the last has been held a second. These run also while the game is over.
    /// </summary>
    private void TimedSteps(long step)
    {
        if (step == GrabStep) aiState = Ai_States.Grabing;
        else if (step == ReleaseStep && aiState == Ai_States.Grabing) aiState = Ai_States.Releasing;
        if (posSet && step - _targetDrawnAt >= TargetSteps) posSet = false;
        if (!posSet) SetTargetPos(step);
    }

    /// <summary>One step of holding the ball and easing it towards the target.</summary>
    private void Hold(bool matchOver)
    {
        if (matchOver || aiState != Ai_States.Grabing) return;
        if (Ball_Control is not null && Ball_Control.BallThrown)
        {
            // Something else let the ball go while it was held: it rolls on, and holding it again would stop it dead.
            Released = true;
            aiState = Ai_States.Releasing;
            return;
        }
        if (Ball_Control is not null) Ball_Control.enabled = false;
        if (_body is not null) _body.isKinematic = true;
        MoveRandom();
    }

    private void MoveRandom()
    {
        transform.position = Mathf.Lerp(transform.position, TargetPos, MoveSpeed * Step);
    }

    private void SetTargetPos(long step)
    {
        posSet = true;
        _targetDrawnAt = step;
        TargetPos = GetRandomPosition();
        TargetsDrawn++;
    }

    private static bool IsMatchOver()
    {
        var match = AI_Multiplayer.instance;
        return match.IsAlive() && match.gameover;
    }

    private Vector3 GetRandomPosition()
    {
        if (Poses.Length == 0) return transform.position;
        var marker = Poses[Bowling.Engine.Core.Random.Range(0, Poses.Length)];
        return marker.IsAlive() ? marker.transform.position : transform.position;
    }
}
