using Bowling.Engine.Core;
using Bowling.Engine.Physics;
using Bowling.Game.core;

namespace Bowling.Game.lane;

/// <summary>On a child of each pin: counts the pin once when it lies on the ground and removes it 2 seconds later.</summary>
public class PinTrigger : Component
{
    public GameObject? ParentGameobject;
    public bool Droped;
    public PinsSound? PS;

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
        Destroy(ParentGameobject, 2f);
    }
}
