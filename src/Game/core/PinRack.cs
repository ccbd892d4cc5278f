using System.Collections;
using Bowling.Engine.Audio;
using Bowling.Engine.Core;
using Bowling.Engine.Rendering;
using Bowling.Engine.Storage;

namespace Bowling.Game.core;

/// <summary>The rack setting that every lane controller runs the same way; only how pins are cleared and set differs.</summary>
public static class PinRack
{
    /// <summary>The pin spots: the children of the spawn parent, in child order.</summary>
    public static Transform[] SpotsOf(Transform parent)
    {
        var spots = new Transform[parent.childCount];
        for (var i = 0; i < spots.Length; i++) spots[i] = parent.GetChild(i);
        return spots;
    }

    /// <summary>
    /// 3 s later, if a rack is due: the reset sound (sound on), the frame down, the count back to 0;
    /// 0.3 s after that the pins are cleared and set, and the rack is no longer due.
    /// </summary>
    public static IEnumerator SpawnPins(IMatchController c, AudioSource? source, AudioClip? resetSound, Animator? frame, Action clearAndSet)
    {
        yield return new WaitForSeconds(3f);
        if (!c.RackDue) yield break;
        if (PlayerPrefs.GetInt("Sound_Volume") == 1) source?.PlayOneShot(resetSound);
        frame?.SetBool("Open", false);
        c.PinsDown = 0;
        yield return new WaitForSeconds(0.3f);
        clearAndSet();
        c.RackDue = false;
    }

    /// <summary>Removes every pin still standing in the scene and sets a copy of the template on each spot.</summary>
    public static void ClearAndSetLocal(ObjectTemplate? pin, Transform[] spots)
    {
        foreach (var old in GameObject.FindGameObjectsWithTag("Pin")) EngineObject.Destroy(old);
        if (pin is null) return;
        // Set down upright on their spots, the pins need no settling: they rest until the ball arrives.
        foreach (var spot in spots) pin.Instantiate(spot.position, spot.rotation).GetComponent<Bowling.Engine.Physics.Rigidbody>()?.Sleep();
    }
}
