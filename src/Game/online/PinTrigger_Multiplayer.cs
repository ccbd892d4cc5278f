/*
 * The first touch of the ground sets Droped, adds one to the match controller's count and plays
 * the hit sound, and where the parent pin's view is owned it also starts the delayed network
 * removal.
 */
using System.Collections;
using Bowling.Engine.Core;
using Bowling.Engine.Physics;
using Bowling.Game.lane;
using Bowling.Multiplayer;

namespace Bowling.Game.online;

/// <summary>On a child of each networked pin: counts the pin once when it lies on the ground; its owner removes it 2 seconds later.</summary>
[TriggerTags("Ground")]
public class PinTrigger_Multiplayer : Component
{
    public PinsSound? PS;
    public GameObject? ParentGameobject;
    public bool Droped;

    protected override void Start()
    {
        Droped = false;
        ParentGameobject = transform.parent?.gameObject;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag("Ground") || Droped) return;
        // Set before anything else, so a pin that bounces and touches the ground again is not
        // counted twice.
        Droped = true;
        var controller = GameManagerMultiplayer.instance;
        if (controller.IsAlive()) controller.DownPins(1);
        if (ParentGameobject.IsAlive() && ParentGameobject.GetComponent<NetworkView>() is { IsMine: true })
            StartCoroutine(DestroyPins());
        PS?.PlayHitSound();
        PinTrigger.Fallen(ParentGameobject);
    }

    private IEnumerator DestroyPins()
    {
        yield return new WaitForSeconds(2f);
        // Checked again because the pin may have gone during the wait.
        if (ParentGameobject.IsAlive()) Network.Destroy(ParentGameobject);
    }
}
