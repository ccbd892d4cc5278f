/*
 * Checks clip lengths and the playback rules of an audio source on a headless host. Most tests
 * build a Scene, whose host loads one "Ball" object with a source holding the half-second Roll
 * clip. They act on the source through Invoke, let time pass with Run, then read two results: the
 * list of recorded sounds, which shows what was started, and isPlaying, which shows whether the
 * source's own clip still sounds. Clip lengths matter to the timings, so changing them means
 * reworking the Run values.
 */
using Bowling.Engine.Audio;
using Bowling.Engine.Core;
using Bowling.Engine.Hosting;

namespace Bowling.Engine.Tests.Audio;

public class AudioSourceTests
{
    // 0.5 s clips at 8 kHz.
    private static readonly AudioClip Hit = AudioClip.Create("Hit", new float[4000], 1, 8000);
    /// <summary>
    /// Two channels share the 8000 values, so there are 4000 frames and 4000 / 8000 = 0.5 s, the
    /// same length as Hit from twice the data.
    /// </summary>
    private static readonly AudioClip Roll = AudioClip.Create("Roll", new float[8000], 2, 8000);

    private sealed class Scene : IHostFixture, IDisposable
    {
        public TestHost Host { get; }
        /// <summary>
        /// Filled by the scene callback while the constructor runs, because CoreFixture.Host loads
        /// scene 0 before it returns.
        /// </summary>
        public AudioSource Source = null!;

        public Scene(Action<AudioSource>? setup = null, bool active = true)
        {
            Host = CoreFixture.Host(_ =>
            {
                var go = new GameObject("Ball");
                // Set before the source is added, so that with active false the clip and the setup
                // are in place before the source is first switched on.
                go.SetActive(active);
                Source = go.AddComponent<AudioSource>();
                Source.clip = Roll;
                // Runs after the clip is assigned, which lets a test replace Roll, even with null.
                setup?.Invoke(Source);
            });
        }

        public IReadOnlyList<PlayedSound> Recorded => Host.Context.Get<AudioSystem>().Recorded;

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_clip_knows_its_length_from_frames_channels_and_rate()
    {
        Assert.Equal(0.5f, Hit.length);
        Assert.Equal(0.5f, Roll.length);
        Assert.Equal(4000, Roll.samples);
        // Three values cannot be split evenly over two channels.
        Assert.Throws<ArgumentException>(() => AudioClip.Create("odd", new float[3], 2, 8000));
    }

    [Fact]
    public void A_clip_made_before_its_samples_makes_them_once_on_first_use_and_checks_them_then()
    {
        var made = 0;
        var later = AudioClip.Create("later", () =>
        {
            Interlocked.Increment(ref made);
            return new float[8000];
        }, 2, 8000);
        Assert.Equal(0, made);
        Assert.Equal("later", later.name);
        Assert.Equal(0.5f, later.length);
        Assert.Equal(4000, later.samples);
        Assert.Equal(8000, later.Data.Length);
        // Length, samples and Data have been read by now, yet the factory ran once.
        Assert.Equal(1, made);

        // Create accepts the odd count because the factory has not run; the error comes with the
        // first read of samples.
        var odd = AudioClip.Create("odd", () => new float[3], 2, 8000);
        Assert.Throws<ArgumentException>(() => odd.samples);
    }

    [Fact]
    public void The_record_of_a_long_run_keeps_the_latest_sounds_and_stops_growing()
    {
        using var s = new Scene();
        var loud = AudioClip.Create("Loud", new float[80], 1, 8000);
        s.Invoke(() =>
        {
            for (var i = 0; i < RecordingAudioBackend.MaxRecorded * 2; i++) s.Source.PlayOneShot(Hit);
            s.Source.PlayOneShot(loud);
        });
        // The lower bound leaves room for dropping up to half of the record at once. Finding
        // "Loud" last shows that older entries are the ones dropped.
        Assert.InRange(s.Recorded.Count, RecordingAudioBackend.MaxRecorded / 2, RecordingAudioBackend.MaxRecorded);
        Assert.Equal("Loud", s.Recorded[^1].ClipName);
    }

    [Fact]
    public void Two_one_shots_in_one_frame_are_both_recorded_and_sound_together()
    {
        using var s = new Scene();
        s.Invoke(() =>
        {
            s.Source.volume = 0.8f;
            s.Source.PlayOneShot(Hit);
            s.Source.PlayOneShot(Hit, 0.5f);
        });
        Assert.Equal(2, s.Recorded.Count);
        Assert.All(s.Recorded, p => Assert.True(p.OneShot));
        Assert.Equal(s.Recorded[0].Frame, s.Recorded[1].Frame);
        // The recorded volume is the source's volume times the shot's scale: 0.8 × 1 and 0.8 ×
        // 0.5.
        Assert.Equal(new[] { 0.8f, 0.4f }, s.Recorded.Select(p => p.Volume));
        Assert.Equal(("Ball", "Hit"), (s.Recorded[0].SourceName, s.Recorded[0].ClipName));
        // One-shots are not the source's own clip.
        Assert.False(s.Source.isPlaying);
    }

    [Fact]
    public void Play_restarts_the_clip_from_its_beginning()
    {
        using var s = new Scene();
        s.Invoke(s.Source.Play);
        s.Host.Run(0.3);
        s.Invoke(s.Source.Play);
        Assert.Equal(2, s.Recorded.Count(p => !p.OneShot && p.ClipName == "Roll"));
        // Played again at 0.3 s: still sounding at 0.6 s, over by 0.85 s.
        s.Host.Run(0.3);
        // Without the restart the 0.5 s clip would have ended before this point, 0.6 s after the
        // first Play.
        Assert.True(s.Source.isPlaying);
        s.Host.Run(0.25);
        Assert.False(s.Source.isPlaying);
    }

    [Fact]
    public void A_looping_clip_plays_until_stopped()
    {
        using var s = new Scene(src => src.loop = true);
        s.Invoke(s.Source.Play);
        s.Host.Run(2);
        Assert.True(s.Source.isPlaying);
        // Single fails on a second entry, so the four passes of the 0.5 s clip in 2 s count as one
        // recorded sound.
        Assert.True(s.Recorded.Single().Loop);
        s.Invoke(s.Source.Stop);
        Assert.False(s.Source.isPlaying);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_source_switched_off_stops_and_plays_nothing_more(bool deactivateObject)
    {
        using var s = new Scene(src => src.loop = true);
        s.Invoke(s.Source.Play);
        s.Invoke(() =>
        {
            if (deactivateObject) s.Source.gameObject.SetActive(false);
            else s.Source.enabled = false;
        });
        Assert.False(s.Source.isPlaying);
        s.Invoke(() =>
        {
            s.Source.Play();
            s.Source.PlayOneShot(Hit);
        });
        // The one entry is from the Play made while the source was on; the two calls made while it
        // was off added none.
        Assert.Single(s.Recorded);
        Assert.False(s.Source.isPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_the_clip_each_time_the_source_is_switched_on()
    {
        // Starting inactive keeps the record empty until the test switches the object on, since
        // playOnAwake is set during scene loading.
        using var s = new Scene(src => src.playOnAwake = true, active: false);
        Assert.Empty(s.Recorded);
        s.Invoke(() => s.Source.gameObject.SetActive(true));
        Assert.Single(s.Recorded);
        Assert.True(s.Source.isPlaying);
        s.Invoke(() => s.Source.enabled = false);
        s.Invoke(() => s.Source.enabled = true);
        Assert.Equal(2, s.Recorded.Count);
    }

    [Fact]
    public void Without_play_on_awake_switching_on_stays_silent()
    {
        using var s = new Scene(active: false);
        s.Invoke(() => s.Source.gameObject.SetActive(true));
        Assert.Empty(s.Recorded);
    }

    [Fact]
    public void Sound_keeps_real_time_while_the_game_is_paused()
    {
        using var s = new Scene();
        s.Invoke(() =>
        {
            Time.timeScale = 0f;
            s.Source.Play();
        });
        // Longer than the 0.5 s clip, so it ends although game time stands still.
        s.Host.Run(0.6);
        Assert.False(s.Source.isPlaying);
    }

    [Fact]
    public void A_source_without_a_clip_plays_nothing()
    {
        using var s = new Scene(src => src.clip = null);
        s.Invoke(() =>
        {
            s.Source.Play();
            s.Source.PlayOneShot(null);
        });
        Assert.Empty(s.Recorded);
    }
}
