using Bowling.Engine.Audio;
using Bowling.Engine.Core;

namespace Bowling.Game.frontend;

/// <summary>Builds a scene's background music: a looping source that <see cref="BGM"/> switches with the sound setting.</summary>
public static class BackgroundMusic
{
    public static BGM Create(float volume = 0.55f)
    {
        var music = new GameObject("BGM");
        // Off until the first frame's check, so a silenced game never starts the tune.
        var source = new AudioSource { clip = GameClips.BackgroundTune, loop = true, playOnAwake = true, volume = volume, enabled = false };
        music.AddComponent(source);
        return music.AddComponent<BGM>();
    }
}
