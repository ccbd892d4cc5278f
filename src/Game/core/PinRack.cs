using System.Collections;
using Bowling.Engine.Audio;
using Bowling.Engine.Core;
using Bowling.Engine.Physics;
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

    private const float DecisionDelay = 3f;
    private const float SettingDelay = 0.3f;

    // The waits of every rack: one each for the whole run.
    private static readonly WaitForSeconds RackDecision = new(DecisionDelay);
    private static readonly WaitForSeconds RackSetting = new(SettingDelay);

    /// <summary>
    /// 3 s later, if a rack is due: the reset sound (sound on), the frame down, the count back to 0;
    /// 0.3 s after that the pins are cleared and set, and the rack is no longer due.
    /// </summary>
    public static IEnumerator SpawnPins(IMatchController c, AudioSource? source, AudioClip? resetSound, Animator? frame, Action clearAndSet)
    {
        yield return RackDecision;
        if (!Decide(c, source, resetSound, frame)) yield break;
        yield return RackSetting;
        Set(c, clearAndSet);
    }

    /// <summary>
    /// The same rack sequence built once for a controller that sets racks again and again: <paramref name="decide"/>
    /// calls <see cref="Decide"/> and <paramref name="set"/> calls <see cref="Set"/> with the controller's current fields.
    /// </summary>
    public static TimedSteps Steps(Func<bool> decide, Action set) =>
        new TimedSteps().Wait(DecisionDelay).ThenIf(decide).Wait(SettingDelay).Then(set);

    /// <summary>Whether a rack is due; if so the reset sound (sound on), the frame down and the count back to 0.</summary>
    public static bool Decide(IMatchController c, AudioSource? source, AudioClip? resetSound, Animator? frame)
    {
        if (!c.RackDue) return false;
        if (PlayerPrefs.GetInt("Sound_Volume") == 1) source?.PlayOneShot(resetSound);
        frame?.SetBool("Open", false);
        c.PinsDown = 0;
        return true;
    }

    /// <summary>The pins cleared and set; the rack is no longer due.</summary>
    public static void Set(IMatchController c, Action clearAndSet)
    {
        clearAndSet();
        c.RackDue = false;
    }
}

/// <summary>
/// The ten pins of one lane, set again and again. Clearing takes every pin out of play and setting puts the
/// lane's own pins back on their spots, upright and at rest, as fresh pins would stand: a rack makes no new
/// objects and needs no settling. A pin of the lane that was taken away (it fell, or left the world) is
/// made anew only if it no longer exists.
/// </summary>
public sealed class LocalRack
{
    private GameObject?[] _pins = [];
    private readonly List<GameObject> _found = new(16);

    /// <summary>The pin set on spot <paramref name="i"/> by the last rack (it may have been taken out of play since).</summary>
    public GameObject? PinAt(int i) => i < _pins.Length ? _pins[i] : null;

    /// <summary>
    /// Makes the lane's pins and their bodies ahead of the first rack, out of play until it sets them: the scene's
    /// start then pays for them rather than a frame of play.
    /// </summary>
    public void Prepare(ObjectTemplate? template, Transform[] spots)
    {
        if (template is null || _pins.Length > 0) return;
        _pins = new GameObject?[spots.Length];
        for (var i = 0; i < spots.Length; i++)
        {
            var pin = _pins[i] = template.Instantiate(spots[i].position, spots[i].rotation);
            pin.SetActive(false);
            pin.GetComponent<Rigidbody>()?.BuildAhead();
        }
    }

    /// <summary>Takes every pin out of play, then sets one on each spot, in spot order.</summary>
    public void ClearAndSet(ObjectTemplate? template, Transform[] spots)
    {
        // Any other pin (a stray copy) goes for good; the lane's own are set again below.
        EngineContext.Current.Queries.FindWithTag("Pin", _found);
        foreach (var pin in _found)
            if (Array.IndexOf(_pins, pin) < 0) EngineObject.Destroy(pin);
        _found.Clear();
        if (template is null)
        {
            foreach (var pin in _pins) pin?.SetActive(false);
            return;
        }
        if (_pins.Length != spots.Length) Array.Resize(ref _pins, spots.Length);
        for (var i = 0; i < spots.Length; i++)
        {
            var spot = spots[i];
            var pin = _pins[i];
            if (pin is null || pin.IsDestroyed) pin = _pins[i] = template.Instantiate(spot.position, spot.rotation);
            else
            {
                pin.SetActive(true);
                pin.transform.SetPositionAndRotation(spot.position, spot.rotation);
                pin.GetComponentInChildren<IRackedPin>()?.SetAgain();
            }
            // Set down upright on their spots, the pins need no settling: they rest until the ball arrives.
            pin.GetComponent<Rigidbody>()?.Sleep();
        }
    }
}
