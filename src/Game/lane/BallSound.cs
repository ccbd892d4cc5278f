/*
 * Plays the ball's sounds through the AudioSource found in Start, checking the stored Sound_Volume
 * at each play. BallScript calls PlayReleaseSound on release, while lane collisions start the
 * rolling clip. Whichever ball component is found first decides whether the ball counts as
 * released.
 */
using Bowling.Engine.Audio;
using Bowling.Engine.Core;
using Bowling.Engine.Physics;
using Bowling.Engine.Storage;

namespace Bowling.Game.lane;

/// <summary>The ball's sounds: a thud when it is let go and the rolling rumble whenever a thrown ball lands on the lane.</summary>
public class BallSound : Component
{
    public AudioSource? AC;
    public AudioClip? ReleaseSound;

    private static bool SoundOn => PlayerPrefs.GetInt("Sound_Volume") == 1;

    protected override void Start() => AC = GetComponent<AudioSource>();

    public void PlayReleaseSound()
    {
        if (SoundOn) AC?.PlayOneShot(ReleaseSound);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var onLane = collision.gameObject.CompareTag("Lane");
        if (GetComponent<IComputerBall>() is { } computer)
        {
            if (onLane && computer.Released)
            {
                if (SoundOn) AC?.Play();
                Debug.Log(" Rolling Sound On AI");
            }
            // Returns even when nothing played, so a computer ball that also carries BallScript is
            // not judged by ballstate, which the mouse handlers leave untouched when IsAi is set.
            return;
        }
        if (GetComponent<BallScript>() is { } ball)
        {
            if (onLane && ball.ballstate == BallScript.BallState.Release) StartRolling();
            return;
        }
        if (GetComponent<INetworkBall>() is { } networked && onLane && networked.BallThrown) StartRolling();
    }

    private void StartRolling()
    {
        if (SoundOn) AC?.Play();
        Debug.Log(" Rolling Sound On");
    }
}
