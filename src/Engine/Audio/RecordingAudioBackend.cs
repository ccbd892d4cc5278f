using Bowling.Engine.Core;

namespace Bowling.Engine.Audio;

/// <summary>
/// Silent backend: keeps time for every voice as if it sounded, and (when <see cref="Recording"/>)
/// writes down every play request so tests can check which sounds a rule would have made.
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly EngineContext _context;
    // A long headless run plays sounds for hours: the record keeps the latest ones, in a list that stops growing.
    public const int MaxRecorded = 8192;

    private readonly List<PlayedSound> _played = new();
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _finished = new();
    private int _nextVoice = 1;

    /// <param name="context">The host whose clock the voices follow.</param>
    /// <param name="recording">False for a device that failed: keep time, write nothing down.</param>
    public RecordingAudioBackend(EngineContext context, bool recording = true)
    {
        _context = context;
        Recording = recording;
    }

    /// <summary>Whether play requests are written to <see cref="Played"/>.</summary>
    public bool Recording { get; set; }

    /// <summary>The play requests so far, oldest first; past <see cref="MaxRecorded"/> the older half is dropped.</summary>
    public IReadOnlyList<PlayedSound> Played => _played;

    /// <summary>Forgets the recorded requests (voices keep sounding).</summary>
    public void ClearRecorded() => _played.Clear();

    public int Play(AudioSource source, AudioClip clip, float volume, bool loop, bool oneShot)
    {
        var time = _context.Time;
        if (Recording)
        {
            if (_played.Count >= MaxRecorded) _played.RemoveRange(0, MaxRecorded / 2);
            _played.Add(new PlayedSound(time.FrameCount, time.GameTime, source.name, clip.name, oneShot, volume, loop));
        }
        var id = _nextVoice++;
        // Sound runs on real time: a paused game does not stop it.
        _voices[id] = new Voice(time.UnscaledTime, clip.length, loop);
        return id;
    }

    public void Stop(int voice) => _voices.Remove(voice);

    public void SetVolume(int voice, float volume) { }

    public bool IsPlaying(int voice) =>
        _voices.TryGetValue(voice, out var v) && (v.Loop || _context.Time.UnscaledTime - v.Start < v.Length);

    public void Update()
    {
        if (_voices.Count == 0) return;
        foreach (var (id, v) in _voices)
            if (!v.Loop && _context.Time.UnscaledTime - v.Start >= v.Length) _finished.Add(id);
        for (var i = 0; i < _finished.Count; i++) _voices.Remove(_finished[i]);
        _finished.Clear();
    }

    public void Shutdown() => _voices.Clear();

    private readonly record struct Voice(double Start, float Length, bool Loop);
}
