using Bowling.Engine.Core;
using System.Numerics;
using Bowling.Engine.Input;
using Bowling.Engine.Physics;
using Bowling.Engine.Storage;
using Bowling.Game.frontend;
using Bowling.Game.lane;
using Bowling.Multiplayer;
using Bowling.Multiplayer.Client;

namespace Bowling.Game.online;

/// <summary>
/// One player's ball in the online lane. Both phones hold a copy of each ball; only the owning phone's
/// player can drag and throw it, and either phone can put it on the approach or park it beside the lane.
/// </summary>
public class BallScript_Multiplayer : NetworkBehaviour, INetworkBall
{
    public enum BallState
    {
        atEase = 0,
        Grab = 1,
        Release = 2,
    }

    public enum WhoesBall
    {
        Player_1 = 0,
        Player_2 = 1,
    }

    /// <summary>Where Player 1's ball waits while the other player rolls.</summary>
    public static readonly Vector3 ParkPosition_P1 = new(-8.15f, 0.87f, 0.154f);

    /// <summary>Where Player 2's ball waits.</summary>
    public static readonly Vector3 ParkPosition_P2 = new(-8.15f, 0.87f, -0.72f);

    public Rigidbody? RB;
    public Vector3 Force;
    public BallSound? BS;
    public BallState ballstate;
    public WhoesBall whoesBall;
    public Vector3 Ballposition;
    public Vector3 MousePosition;
    public Vector3 mouseFarClip;
    public Vector3 mouseNearClip;
    public Vector3 mousePosFar;
    public Vector3 mousePosNear;
    public bool CanGrab;
    public bool IsControllable;
    public bool BallThrown;

    bool INetworkBall.BallThrown => BallThrown;

    bool INetworkBall.LetGoHere => BallThrown && networkView.IsMine;

    protected override void Start()
    {
        BS = GetComponent<BallSound>();
        RB = GetComponent<Rigidbody>();
        DeActivateBall();
        ballstate = BallState.atEase;
        var master = Network.IsMasterClient;
        IsControllable = (whoesBall == WhoesBall.Player_1 && master) || (whoesBall == WhoesBall.Player_2 && !master);
        BallThrown = false;
        CanGrab = true;
        DeActivateBall();
    }

    public void ActivateBall() => networkView.Rpc("Activate", RemoteTarget.All);

    public void DeActivateBall() => networkView.Rpc("DeActivate", RemoteTarget.All);

    [RemoteCall]
    private void Activate()
    {
        transform.position = BallScript.StartPosition;
        transform.rotation = Quaternion.Identity;
        SetCollider(true);
        if (RB is not null) RB.isKinematic = false;
    }

    [RemoteCall]
    private void DeActivate()
    {
        // The other phone parks this phone's own ball only when its start-up comes late (a lane that loaded
        // slowly): on this player's turn the ball stays in play, or a ball in the hand would roll on without its
        // collider and fall through the lane.
        if (Network.CallSender != 0 && networkView.IsMine && GameManagerMultiplayer.instance is { } gm && gm.IsAlive() && gm.IsMyTurn)
        {
            Debug.Log("Kept the ball in play: the other phone's late word to park it came on this player's turn.");
            return;
        }
        BallThrown = false;
        CanGrab = true;
        if (RB is not null) RB.isKinematic = true;
        SetCollider(false);
        if (whoesBall == WhoesBall.Player_1) transform.position = ParkPosition_P1;
        else if (whoesBall == WhoesBall.Player_2) transform.position = ParkPosition_P2;
        else return;
        transform.rotation = Quaternion.Identity;
        RB?.Sleep();
    }

    private void SetCollider(bool on)
    {
        if (GetComponent<SphereCollider>() is { } sphere) sphere.enabled = on;
    }

    protected override void Update()
    {
        if (ballstate == BallState.Grab && CanGrab) GrabeTheBall();
    }

    protected override void OnMouseDrag()
    {
        // The ball comes onto the approach a second before this phone sets its rack: not thrown at no pins.
        if (IsControllable && !RackAwaited) ballstate = BallState.Grab;
    }

    // A rack this phone is to set has not been set yet.
    private static bool RackAwaited => GameManagerMultiplayer.instance is { } gm && gm.IsAlive() && gm.RackComing;

    protected override void OnMouseUp()
    {
        if (!IsControllable || RackAwaited) return;
        ballstate = BallState.Release;
        ReleaseTheBall();
    }

    private void GrabeTheBall() =>
        BallGrab.HoldUnderPointer(transform, RB, ref mouseFarClip, ref mouseNearClip, ref mousePosFar, ref mousePosNear);

    /// <summary>Lets go of the ball with its push; a second call does nothing until the ball is parked again.</summary>
    public void ReleaseTheBall()
    {
        if (BallThrown) return;
        if (PlayerPrefs.GetInt(GameSettings.Sound_Volume) == 1) BS?.PlayReleaseSound();
        BallThrown = true;
        CanGrab = false;
        if (RB is null) return;
        RB.isKinematic = false;
        RB.AddRelativeForce(Force);
    }

    private void ResetBall()
    {
        CanGrab = true;
        BallThrown = false;
    }
}
