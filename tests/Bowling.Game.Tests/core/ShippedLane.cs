/*
 * Loads one of the game's scenes with a chosen sound setting, frame rate and seed, and gives tests
 * access to its components and played sounds.
 */
using System.Numerics;
using Bowling.Engine.Audio;
using Bowling.Engine.Core;
using Bowling.Engine.Storage;
using Bowling.Game.ai;
using Bowling.Game.core;
using Bowling.Game.lane;

namespace Bowling.Game.Tests.core;

/// <summary>The game's own lane scene on a headless host, with the settings a test asks for.</summary>
internal sealed class ShippedLane : IHostFixture, IDisposable
{
    public ShippedLane(int scene, int soundVolume = 0, int fps = 60, int seed = 1, Action? beforeLoad = null)
    {
        Host = new TestHost(BowlingGame.CreateHeadless, seed, 1f / fps);
        Host.Invoke(() =>
        {
            // Settings are stored before the scene loads, so components already find them when
            // they start; beforeLoad runs last and can override the volume.
            PlayerPrefs.SetInt("Sound_Volume", soundVolume);
            beforeLoad?.Invoke();
        });
        Host.LoadScene(scene);
        // Components start with the first frame.
        Host.RunFrames(1);
    }

    public TestHost Host { get; }

    /// <summary>
    /// Throws when no living component of the type exists, or more than one.
    /// </summary>
    public T Find<T>() where T : Component =>
        Host.Query(() => Host.Context.Scenes.AllComponents.OfType<T>().Single(c => c.IsAlive()));

    public IReadOnlyList<PlayedSound> Played => ((RecordingAudioBackend)Host.Context.Get<AudioSystem>().Backend).Played;

    public int ResetSounds => Played.Count(p => p.ClipName == "RackReset");

    public void Run(double seconds) => Host.Run(seconds);

    public void Dispose() => Host.Dispose();
}
