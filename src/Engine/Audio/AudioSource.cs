using Bowling.Engine.Core;

namespace Bowling.Engine.Audio;

/// <summary>
/// Plays its own clip (from the start, optionally looping) and any number of overlapping one-shots.
/// Switching the component or its object off stops everything it plays; with <see cref="playOnAwake"/>
/// set, switching it on starts its clip.
/// </summary>
public class AudioSource : Component
{
    private readonly List<int> _oneShots = new(4);
    private int _voice;
    private float _volume = 1f;

    /// <summary>The source's own clip, played by <see cref="Play"/>.</summary>
    public AudioClip? clip;

    /// <summary>Whether <see cref="Play"/> loops the clip until stopped (read when it starts).</summary>
    public bool loop;

    /// <summary>Start the clip whenever the source is switched on. Off unless the scene sets it.</summary>
    public bool playOnAwake;

    /// <summary>Volume from 0 to 1; a change reaches the sounds already playing.</summary>
    public float volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            var backend = Backend;
            if (backend is null) return;
            if (_voice != 0) backend.SetVolume(_voice, _volume);
        }
    }

    /// <summary>Whether the source's own clip is sounding (one-shots do not count).</summary>
    public bool isPlaying => _voice != 0 && Backend is { } b && b.IsPlaying(_voice);

    private IAudioBackend? Backend => gameObject?.Context.Find<AudioSystem>()?.Backend;

    /// <summary>Plays the clip from its beginning, cutting off its earlier play (one-shots go on).</summary>
    public void Play()
    {
        if (clip is null || !isActiveAndEnabled) return;
        var backend = Backend;
        if (backend is null) return;
        if (_voice != 0) backend.Stop(_voice);
        _voice = backend.Play(this, clip, _volume, loop, oneShot: false);
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop()
    {
        var backend = Backend;
        if (backend is null) return;
        if (_voice != 0) backend.Stop(_voice);
        _voice = 0;
        for (var i = 0; i < _oneShots.Count; i++) backend.Stop(_oneShots[i]);
        _oneShots.Clear();
    }

    /// <summary>Plays a clip once on top of whatever this source already plays; one-shots mix, none cuts another off.</summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        if (oneShotClip is null || !isActiveAndEnabled) return;
        var backend = Backend;
        if (backend is null) return;
        for (var i = _oneShots.Count - 1; i >= 0; i--)
            if (!backend.IsPlaying(_oneShots[i])) _oneShots.RemoveAt(i);
        var v = backend.Play(this, oneShotClip, Math.Clamp(_volume * volumeScale, 0f, 1f), loop: false, oneShot: true);
        if (v != 0) _oneShots.Add(v);
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();
}
