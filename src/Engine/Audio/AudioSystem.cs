using Bowling.Engine.Core;

namespace Bowling.Engine.Audio;

/// <summary>
/// The host's sound: owns the backend that audio sources play through. Headless hosts use a
/// <see cref="RecordingAudioBackend"/>, whose requests tests read through <see cref="Recorded"/>.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    public AudioSystem(IAudioBackend backend) => Backend = backend;

    /// <summary>After the frame's updates, so sounds started this frame are fed at once.</summary>
    public override int Order => 500;

    public IAudioBackend Backend { get; }

    /// <summary>Every play request of a recording backend, oldest first; empty with a real device.</summary>
    public IReadOnlyList<PlayedSound> Recorded =>
        Backend is RecordingAudioBackend { Recording: true } r ? r.Played : Array.Empty<PlayedSound>();

    /// <summary>Installs a silent system that records every play request.</summary>
    public static AudioSystem InstallHeadless(EngineContext context) =>
        context.AddSystem(new AudioSystem(new RecordingAudioBackend(context)));

    /// <summary>Installs the sound card (silent, with one log line, when there is none). Call after the window opened.</summary>
    public static AudioSystem InstallWindow(EngineContext context) =>
        context.AddSystem(new AudioSystem(new RaylibAudioBackend(context)));

    public override void LateFrame() => Backend.Update();

    public override void Shutdown() => Backend.Shutdown();
}
