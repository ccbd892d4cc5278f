using Bowling.Engine.Core;
using Bowling.Engine.Physics;
using Bowling.Game.content;
using Bowling.Game.core;

namespace Bowling.Game.lane;

/// <summary>
/// On a child of each pin: counts the pin once when it lies on the ground and takes it out of play 2 seconds later,
/// or as soon as it lies wholly down in the pit.
/// </summary>
[TriggerTags("Ground")]
public class PinTrigger : Component, IRackedPin
{
    /// <summary>Seconds of game time a fallen pin stays on the lane.</summary>
    public const float FallenPinLingers = 2f;

    /// <summary>
    /// Seconds a pin in play must be nearly still before it sleeps: a pin tipping through its balance point (about
    /// 10 degrees) is that slow for more than the engine's short default, and would hang there, tilted and uncounted.
    /// Once counted it lies, and sleeps as soon as anything else.
    /// </summary>
    public const float StandingSleepDelay = 1f;

    public GameObject? ParentGameobject;
    public bool Droped;
    public PinsSound? PS;

    // Game time at which the fallen pin leaves the lane; NaN while it stands.
    private double _outOfPlayAt = double.NaN;

    protected override void Start()
    {
        Droped = false;
        ParentGameobject = transform.parent?.gameObject;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag("Ground") || Droped) return;
        Droped = true;
        var single = GameManager.instance;
        if (single.IsAlive()) single.DownPins(1);
        else
        {
            var vsComputer = LaneDispatch.VsComputer;
            if (LaneDispatch.IsLive(vsComputer)) vsComputer.DownPins(1);
        }
        PS?.PlayHitSound();
        Fallen(ParentGameobject);
        _outOfPlayAt = gameObject.Context.Time.GameTime + FallenPinLingers;
    }

    protected override void Update()
    {
        if (double.IsNaN(_outOfPlayAt)) return;
        // Down in the pit a fallen pin is out of sight behind the deck's edge and cannot climb back onto the deck:
        // tumbling there for the rest of its time, it was most of what a throw cost to simulate.
        if (gameObject.Context.Time.GameTime < _outOfPlayAt && !(ParentGameobject is { } pin && IsDownInPit(pin.transform))) return;
        _outOfPlayAt = double.NaN;
        // Out of play rather than destroyed: the next rack sets the same pin again.
        ParentGameobject?.SetActive(false);
    }

    /// <summary>Whether all of a pin lies beyond the deck's edge and below the gutters' floor.</summary>
    public static bool IsDownInPit(Transform pin)
    {
        var foot = pin.position;
        var head = foot + pin.up * PinProfile.Height;
        return MathF.Max(foot.Y, head.Y) + PinProfile.MaxRadius < LaneLayout.LaneTop - LaneLayout.GutterDepth
               && MathF.Min(foot.X, head.X) - PinProfile.MaxRadius > LaneLayout.PitEdgeX;
    }

    /// <summary>The rack set the pin up again: it counts afresh, and a removal still due from its last fall is off.</summary>
    public void SetAgain()
    {
        Droped = false;
        if (ParentGameobject?.GetComponent<Rigidbody>() is { } body) body.sleepDelay = StandingSleepDelay;
        _outOfPlayAt = double.NaN;
    }

    /// <summary>A counted pin lies on the ground: it need not wait out a balance point before sleeping.</summary>
    public static void Fallen(GameObject? pin)
    {
        if (pin?.GetComponent<Rigidbody>() is { } body) body.sleepDelay = PhysicsSystem.SleepDelay;
    }
}
