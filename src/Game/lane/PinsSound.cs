/*
 * Plays the pin hit clip as a one-shot when PinTrigger counts a fallen pin, provided the stored
 * Sound_Volume is 1 at that moment.
 */
using Bowling.Engine.Audio;
using Bowling.Engine.Core;
using Bowling.Engine.Storage;

namespace Bowling.Game.lane;

/// <summary>Plays the clatter of a falling pin.</summary>
public class PinsSound : Component
{
    public AudioClip? PinHitSound;
    public AudioSource? AC;

    protected override void Start() => AC = GetComponent<AudioSource>();

    public void PlayHitSound()
    {
        if (PlayerPrefs.GetInt("Sound_Volume") == 1) AC?.PlayOneShot(PinHitSound);
    }
}
