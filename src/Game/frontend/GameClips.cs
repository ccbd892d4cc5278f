using System.Collections.Concurrent;
using Bowling.Engine.Audio;
using Bowling.Engine.Core;
using Bowling.Game.content;

namespace Bowling.Game.frontend;

/// <summary>The generated sounds as clips, one clip per running game.</summary>
public static class GameClips
{
    // Generated samples are constants: made once per process and never written afterwards, so sharing
    // them between hosts shares no state (each host wraps them in clips of its own).
    private static readonly ConcurrentDictionary<string, Lazy<float[]>> Samples = new(StringComparer.Ordinal);

    /// <summary>
    /// A clip by its generated name ("Rolling", "PinClatter", "RackReset", "BallRelease", "Cheer", "BackgroundTune", "Click").
    /// Its samples are made on a worker from the first ask, so a scene that sets up its sounds does not wait for
    /// them; a play that comes before they are ready waits for the rest.
    /// </summary>
    public static AudioClip Get(string name)
    {
        var made = EngineContext.Current.GetOrAdd(static () => new HostClips()).ByName;
        if (made.TryGetValue(name, out var clip)) return clip;
        if (!Generators.TryGetValue(name, out var generate)) throw new ArgumentOutOfRangeException(nameof(name), name, "No such sound.");
        var samples = Samples.GetOrAdd(name, static (_, generate) =>
        {
            var lazy = new Lazy<float[]>(generate, LazyThreadSafetyMode.ExecutionAndPublication);
            // A fault here is left to the clip's first use, which meets it again.
            Task.Run(() => lazy.Value);
            return lazy;
        }, generate);
        return made[name] = AudioClip.Create(name, () => samples.Value, 1, SoundSynthesis.SampleRate);
    }

    private static readonly Dictionary<string, Func<float[]>> Generators = new(StringComparer.Ordinal)
    {
        ["Rolling"] = SoundSynthesis.RollingRumble,
        ["PinClatter"] = SoundSynthesis.PinClatter,
        ["RackReset"] = SoundSynthesis.RackReset,
        ["BallRelease"] = SoundSynthesis.BallRelease,
        ["Cheer"] = SoundSynthesis.CrowdCheer,
        ["BackgroundTune"] = SoundSynthesis.BackgroundTune,
        ["Click"] = SoundSynthesis.UiClick,
    };

    /// <summary>This host's clips, made on first use.</summary>
    private sealed class HostClips
    {
        public readonly Dictionary<string, AudioClip> ByName = new(StringComparer.Ordinal);
    }

    public static AudioClip Cheer => Get("Cheer");
    public static AudioClip BackgroundTune => Get("BackgroundTune");
    public static AudioClip Click => Get("Click");
}
