/*
 * Plays clips in two ways under one voice numbering: a looping clip gets an audio stream of its
 * own, which Update refills, and any other clip takes a slot in its clip's pool. Play hands out
 * the number; Stop, SetVolume and IsPlaying look it up among the loops first, then in the pools.
 * When the device did not open, playback calls go to a silent recording backend instead, and
 * volume changes are dropped.
 */
using Bowling.Engine.Core;
using Raylib_cs;

namespace Bowling.Engine.Audio;

/// <summary>
/// The sound card through Raylib. Each clip is uploaded once; its voices are aliases of that sound
/// (a small pool per clip, so one-shots overlap), and looping voices are fed through an audio stream
/// so the loop has no gap. When the device cannot be opened the game carries on silent.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    private const int MaxVoicesPerClip = 12;
    private const int StreamChunkFrames = 4096;

    private readonly RecordingAudioBackend? _silent;
    /// <summary>
    /// Keyed by clip object, so two clips with the same name are uploaded separately.
    /// </summary>
    private readonly Dictionary<AudioClip, ClipVoices> _clips = new();
    private readonly Dictionary<int, LoopVoice> _loops = new();
    /// <summary>
    /// The keys of _loops, kept as a list so Update can walk them by index; add to and remove from
    /// both together.
    /// </summary>
    private readonly List<int> _loopIds = new();
    /// <summary>
    /// Scratch space shared by all loops, valid only within one pass of Feed.
    /// </summary>
    private float[] _chunk = new float[StreamChunkFrames * 2];
    /// <summary>
    /// Starts at 1 because 0 means no voice and marks an unowned slot. Numbers rise with each play,
    /// which lets Acquire tell the oldest voice.
    /// </summary>
    private int _nextVoice = 1;
    private bool _shutDown;

    /// <summary>Opens the audio device; without one, keeps time silently and logs one line.</summary>
    public RaylibAudioBackend(EngineContext context)
    {
        if (!context.Options.Verbose) AlsaMessages.Silence();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            context.Log.Line("No audio device: the game runs without sound.");
            _silent = new RecordingAudioBackend(context, recording: false);
            return;
        }
        // Must come before any stream is loaded, as it applies to new streams; Feed hands over
        // chunks of this same size.
        Raylib.SetAudioStreamBufferSizeDefault(StreamChunkFrames);
    }

    /// <summary>Whether the device opened (false: every sound is silent).</summary>
    public bool HasDevice => _silent is null;

    public int Play(AudioSource source, AudioClip clip, float volume, bool loop, bool oneShot)
    {
        if (_silent is not null) return _silent.Play(source, clip, volume, loop, oneShot);
        // Reading samples makes a lazy clip's data now. An empty clip must stop here, since Feed
        // takes a remainder by the data length.
        if (_shutDown || clip.samples == 0) return 0;
        var id = _nextVoice++;
        if (loop)
        {
            var stream = Raylib.LoadAudioStream((uint)clip.frequency, 32, (uint)clip.channels);
            Raylib.SetAudioStreamVolume(stream, volume);
            var voice = new LoopVoice { Stream = stream, Clip = clip };
            // Filled before it starts, so the stream has data to play without waiting for the next
            // Update.
            Feed(voice);
            Raylib.PlayAudioStream(stream);
            _loops[id] = voice;
            _loopIds.Add(id);
            return id;
        }
        if (!_clips.TryGetValue(clip, out var voices))
        {
            voices = new ClipVoices(Upload(clip));
            _clips[clip] = voices;
        }
        // Records the new id as the slot's owner, so the number of the voice that held it before
        // is no longer found.
        var slot = voices.Acquire(id);
        var sound = voices.Sounds[slot];
        Raylib.StopSound(sound);
        Raylib.SetSoundVolume(sound, volume);
        Raylib.PlaySound(sound);
        return id;
    }

    public void Stop(int voice)
    {
        if (_silent is not null) { _silent.Stop(voice); return; }
        if (_loops.Remove(voice, out var loop))
        {
            _loopIds.Remove(voice);
            Raylib.StopAudioStream(loop.Stream);
            Raylib.UnloadAudioStream(loop.Stream);
            return;
        }
        // A voice that lost its slot is not found here, so a late stop cannot cut off the sound
        // that took its place.
        if (Find(voice, out var voices, out var slot))
        {
            Raylib.StopSound(voices.Sounds[slot]);
            voices.Owners[slot] = 0;
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (_silent is not null) return;
        if (_loops.TryGetValue(voice, out var loop)) Raylib.SetAudioStreamVolume(loop.Stream, volume);
        else if (Find(voice, out var voices, out var slot)) Raylib.SetSoundVolume(voices.Sounds[slot], volume);
    }

    public bool IsPlaying(int voice)
    {
        if (_silent is not null) return _silent.IsPlaying(voice);
        if (_loops.ContainsKey(voice)) return true;
        // A finished sound keeps its owner until the slot is reused, so finding the voice is not
        // enough and the device is asked.
        return Find(voice, out var voices, out var slot) && Raylib.IsSoundPlaying(voices.Sounds[slot]);
    }

    public void Update()
    {
        if (_silent is not null) { _silent.Update(); return; }
        for (var i = 0; i < _loopIds.Count; i++) Feed(_loops[_loopIds[i]]);
    }

    public void Shutdown()
    {
        if (_shutDown) return;
        _shutDown = true;
        if (_silent is not null) { _silent.Shutdown(); return; }
        foreach (var loop in _loops.Values)
        {
            Raylib.StopAudioStream(loop.Stream);
            Raylib.UnloadAudioStream(loop.Stream);
        }
        _loops.Clear();
        _loopIds.Clear();
        foreach (var voices in _clips.Values)
        {
            // Aliases go first because they share the sample data that slot 0 owns.
            for (var i = 1; i < voices.Sounds.Count; i++) Raylib.UnloadSoundAlias(voices.Sounds[i]);
            Raylib.UnloadSound(voices.Sounds[0]);
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }

    private static Sound Upload(AudioClip clip)
    {
        // The array is pinned only for this call, as Raylib copies the samples into its own
        // buffer. The count is in frames: 1000 stereo floats make 500.
        fixed (float* data = clip.DataArray)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.samples,
                SampleRate = (uint)clip.frequency,
                SampleSize = 32,
                Channels = (uint)clip.channels,
                Data = data,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    /// <summary>
    /// Searches every pool for the owner number. Callers must not pass 0, which would match an
    /// unowned slot; on false, voices is null and must not be used.
    /// </summary>
    private bool Find(int voice, out ClipVoices voices, out int slot)
    {
        foreach (var v in _clips.Values)
        {
            var i = v.Owners.IndexOf(voice);
            if (i >= 0)
            {
                voices = v;
                slot = i;
                return true;
            }
        }
        voices = null!;
        slot = -1;
        return false;
    }

    private void Feed(LoopVoice voice)
    {
        var clip = voice.Clip;
        var channels = clip.channels;
        var need = StreamChunkFrames * channels;
        if (_chunk.Length < need) _chunk = new float[need];
        // More than one of the stream's buffers may have run empty since the last frame; each pass
        // fills one.
        while (Raylib.IsAudioStreamProcessed(voice.Stream))
        {
            // Copy one chunk, wrapping round the end of the clip as often as needed.
            var data = clip.DataArray;
            var written = 0;
            while (written < need)
            {
                // For a mono clip of 3000 floats at Position 0, the chunk of 4096 takes 3000, then
                // 1096 from the start, and Position ends at 1096.
                var n = Math.Min(need - written, data.Length - voice.Position);
                Array.Copy(data, voice.Position, _chunk, written, n);
                written += n;
                voice.Position = (voice.Position + n) % data.Length;
            }
            fixed (float* p = _chunk) Raylib.UpdateAudioStream(voice.Stream, p, StreamChunkFrames);
        }
    }

    private sealed class LoopVoice
    {
        public AudioStream Stream;
        public AudioClip Clip = null!;
        /// <summary>
        /// Index of the next float to feed, counted in interleaved floats rather than frames.
        /// </summary>
        public int Position;
    }

    /// <summary>The uploaded sound of one clip (slot 0) and its aliases, with the voice that owns each.</summary>
    private sealed class ClipVoices
    {
        public readonly List<Sound> Sounds = new();
        /// <summary>
        /// Runs parallel to Sounds: the same index is the same slot, and 0 means nobody owns it.
        /// </summary>
        public readonly List<int> Owners = new();

        public ClipVoices(Sound sound)
        {
            Sounds.Add(sound);
            Owners.Add(0);
        }

        public int Acquire(int voice)
        {
            var slot = -1;
            // Takes the first slot that is unowned or has finished sounding, so an alias is added
            // only when all existing ones are busy.
            for (var i = 0; i < Sounds.Count; i++)
                if (Owners[i] == 0 || !Raylib.IsSoundPlaying(Sounds[i])) { slot = i; break; }
            if (slot < 0 && Sounds.Count < MaxVoicesPerClip)
            {
                Sounds.Add(Raylib.LoadSoundAlias(Sounds[0]));
                Owners.Add(0);
                slot = Sounds.Count - 1;
            }
            if (slot < 0)
            {
                // Every voice busy: cut off the one that started first.
                slot = 0;
                // The smallest number is the oldest voice: owners 9, 4 and 7 give slot 1.
                for (var i = 1; i < Owners.Count; i++)
                    if (Owners[i] < Owners[slot]) slot = i;
            }
            Owners[slot] = voice;
            return slot;
        }
    }
}
