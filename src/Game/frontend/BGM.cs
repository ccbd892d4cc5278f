using Bowling.Engine.Audio;
using Bowling.Engine.Core;

namespace Bowling.Game.frontend;

/// <summary>Background music: its source is on in every frame the sound setting is on, off otherwise.</summary>
public class BGM : Component
{
    public AudioSource? AC;

    protected override void Start() => AC = GetComponent<AudioSource>();

    protected override void Update()
    {
        if (AC.IsAlive()) AC.enabled = GameSettings.SoundOn;
    }
}
