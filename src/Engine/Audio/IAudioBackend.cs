namespace Bowling.Engine.Audio;

/// <summary>
/// What actually makes the sound: the sound card through Raylib in the window, a recorder in
/// headless runs. Voices are numbered by the backend; 0 means none.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts a clip and returns its voice, or 0 when nothing can play.</summary>
    int Play(AudioSource source, AudioClip clip, float volume, bool loop, bool oneShot);

    /// <summary>Stops one voice; an unknown or finished voice is ignored.</summary>
    void Stop(int voice);

    /// <summary>Changes the volume of a sounding voice.</summary>
    void SetVolume(int voice, float volume);

    /// <summary>Whether a voice still sounds (a looping voice sounds until stopped).</summary>
    bool IsPlaying(int voice);

    /// <summary>Once per frame: refill streams, retire finished voices.</summary>
    void Update();

    /// <summary>Releases the device and everything uploaded to it.</summary>
    void Shutdown();
}
