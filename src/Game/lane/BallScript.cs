using System.Numerics;
using Bowling.Engine.Core;
using Bowling.Game.core;
using Bowling.Engine.Physics;

namespace Bowling.Game.lane;

/// <summary>
/// The playable ball: follows the finger across the approach at a fixed height while held, and on
/// let-go becomes a free body with one push along <see cref="Force"/> in its own axes.
/// </summary>
public class BallScript : Component, IKeptBallPart
{
    /// <summary>Where every ball starts on the approach.</summary>
    public static readonly Vector3 StartPosition = new(-3.98f, 0.513f, -0.34f);

    /// <summary>Height of a held ball.</summary>
    public const float HoldHeight = 0.4f;

    /// <summary>Reach of the grab ray.</summary>
    public const float GrabRayLength = 8f;

    /// <summary>Spin of the visible ball while it rolls, degrees per second.</summary>
    public const float SpinSpeed = 300f;

    public enum BallState
    {
        atEase = 0,
        Grab = 1,
        Release = 2,
    }

    public Rigidbody? RB;
    public BallSound? BS;
    public Vector3 Force;
    public bool IsAi;
    public BallState ballstate;
    public GameObject? child;
    public bool isroaling;
    public Vector3 mouseFarClip;
    public Vector3 mouseNearClip;
    public Vector3 mousePosFar;
    public Vector3 mousePosNear;
    public bool CanGrab;
    public bool BallThrown;

    protected override void Start()
    {
        child = transform.childCount > 0 ? transform.GetChild(0).gameObject : null;
        BS = GetComponent<BallSound>();
        RB = GetComponent<Rigidbody>();
        ballstate = BallState.atEase;
        ResetBall();
    }

    void IKeptBallPart.SetAgain()
    {
        enabled = true;
        ballstate = BallState.atEase;
        isroaling = false;
        mouseFarClip = mouseNearClip = mousePosFar = mousePosNear = Vector3.Zero;
        ResetBall();
    }

    private void ResetBall()
    {
        transform.position = StartPosition;
        CanGrab = true;
        BallThrown = false;
    }

    protected override void Update()
    {
        if (!IsAi && ballstate == BallState.Grab && CanGrab) GrabeTheBall();
        if (isroaling && child is not null) child.transform.Rotate(Vector3.UnitX, SpinSpeed * Time.deltaTime);
    }

    protected override void OnMouseDrag()
    {
        if (!IsAi) ballstate = BallState.Grab;
    }

    protected override void OnMouseUp()
    {
        if (IsAi) return;
        ballstate = BallState.Release;
        ReleaseTheBall();
    }

    private void GrabeTheBall() =>
        BallGrab.HoldUnderPointer(transform, RB, ref mouseFarClip, ref mouseNearClip, ref mousePosFar, ref mousePosNear);

    /// <summary>Lets go of the ball with its push; a second call does nothing. Works while the component is off.</summary>
    public void ReleaseTheBall()
    {
        if (BallThrown) return;
        CanGrab = false;
        BallThrown = true;
        if (RB is not null)
        {
            RB.isKinematic = false;
            RB.AddRelativeForce(Force);
        }
        BS?.PlayReleaseSound();
        isroaling = true;
    }
}
