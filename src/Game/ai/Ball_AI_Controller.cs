using System.Collections;
using System.Numerics;
using Bowling.Engine.Core;
using Bowling.Engine.Physics;
using Bowling.Game.lane;

namespace Bowling.Game.ai;

/// <summary>
/// The computer bowler on its own ball: after a second it takes the ball, lets it wander between the
/// aim markers for three seconds and lets it go from wherever it has got to.
/// </summary>
public class Ball_AI_Controller : Component, IComputerBall
{
    public const string MarkerTag = "AI_Ball_LerpPos";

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

    bool IComputerBall.Released => Released;

    protected override void Start()
    {
        BS = GetComponent<BallSound>();
        Poses = GameObject.FindGameObjectsWithTag(MarkerTag);
        aiState = Ai_States.Neutral;
        Ball_Control = GetComponent<BallScript>();
        _body = GetComponent<Rigidbody>();
        // Until the first draw the ball waits where it is.
        TargetPos = transform.position;
        StartCoroutine(GrabBall_AI());
    }

    private IEnumerator GrabBall_AI()
    {
        yield return new WaitForSeconds(1f);
        aiState = Ai_States.Grabing;
        StartCoroutine(ReleaseBall_AI());
    }

    private IEnumerator ReleaseBall_AI()
    {
        yield return new WaitForSeconds(3f);
        aiState = Ai_States.Releasing;
    }

    protected override void Update()
    {
        if (!IsMatchOver())
        {
            if (aiState == Ai_States.Releasing && !Released)
            {
                Released = true;
                Ball_Control?.ReleaseTheBall();
                BS?.PlayReleaseSound();
            }
            else if (aiState == Ai_States.Grabing)
            {
                if (Ball_Control is not null && Ball_Control.BallThrown)
                {
                    // Something else let the ball go while it was held: it rolls on, and holding it again would stop it dead.
                    Released = true;
                    aiState = Ai_States.Releasing;
                }
                else
                {
                    if (Ball_Control is not null) Ball_Control.enabled = false;
                    if (_body is not null) _body.isKinematic = true;
                    MoveRandom();
                }
            }
        }
        // A waiting draw ends at once while a target is fresh, so only start one when it would draw.
        if (!posSet) StartCoroutine(SetTargetPos());
    }

    private static bool IsMatchOver()
    {
        var match = AI_Multiplayer.instance;
        return match.IsAlive() && match.gameover;
    }

    private void MoveRandom()
    {
        transform.position = Mathf.Lerp(transform.position, TargetPos, MoveSpeed * Time.deltaTime);
    }

    private IEnumerator SetTargetPos()
    {
        if (posSet) yield break;
        posSet = true;
        TargetPos = GetRandomPosition();
        yield return new WaitForSeconds(1f);
        posSet = false;
    }

    private Vector3 GetRandomPosition()
    {
        if (Poses.Length == 0) return transform.position;
        var marker = Poses[Bowling.Engine.Core.Random.Range(0, Poses.Length)];
        return marker.IsAlive() ? marker.transform.position : transform.position;
    }
}
