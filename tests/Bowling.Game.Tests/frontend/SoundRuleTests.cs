/*
 * Checks that the Sound_Volume preference decides whether pop-up cheers and menu music play. The
 * pop-up tests build a bare canvas on a CoreHost, while the music tests run the real menu through
 * MenuHost. What was played is read from the recordings of the audio system, so no sound device is
 * needed.
 */
using Bowling.Engine.Audio;
using Bowling.Engine.Core;
using Bowling.Engine.Storage;
using Bowling.Game.frontend;
using Bowling.Game.Tests.core;

namespace Bowling.Game.Tests.frontend;

public class SoundRuleTests
{
    private static IReadOnlyList<PlayedSound> Played(TestHost host) =>
        host.Context.Get<AudioSystem>().Recorded;

    /// <summary>
    /// Only 1 counts as on: 0 and 2 must both stay silent, so a check for "not zero" would fail the
    /// last case.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void Pop_up_cheers_only_when_sound_is_exactly_on(int setting, bool cheers)
    {
        using var host = CoreHost.Create();
        // Preferences and objects belong to the host's context, so they are touched only inside
        // this scope; the frames run after it closes.
        using (host.Enter())
        {
            PlayerPrefs.SetInt("Sound_Volume", setting);
            var canvas = MenuUi.Canvas();
            PopUps.Strike().Instantiate(default, System.Numerics.Quaternion.Identity, canvas.transform);
        }
        host.RunFrames(3);
        Assert.Equal(cheers ? 1 : 0, Played(host).Count(p => p.ClipName == "Cheer"));
    }

    [Fact]
    public void Pop_up_removes_itself_and_its_cheer()
    {
        using var host = CoreHost.Create();
        GameObject popUp;
        using (host.Enter())
        {
            PlayerPrefs.SetInt("Sound_Volume", 1);
            popUp = PopUps.Spare().Instantiate(default, System.Numerics.Quaternion.Identity, MenuUi.Canvas().transform);
        }
        host.RunFrames(2);
        Assert.True(popUp.IsAlive());
        // Single also proves that exactly one audio source is alive, so the object checked at the
        // end is the cheer's.
        var cheer = host.Context.Scenes.AllComponents.OfType<AudioSource>().Single(s => s.IsAlive()).gameObject;
        host.Run(6);
        Assert.False(popUp.IsAlive());
        Assert.False(cheer.IsAlive());
    }

    [Fact]
    public void Menu_music_follows_the_setting_within_one_frame()
    {
        using var m = new MenuHost(prepare: () => PlayerPrefs.SetString("PlayerNickName", "Ann"));
        m.Load(1, 3);
        var music = m.Get<AudioSource>("BGM");
        Assert.True(music.enabled);
        Assert.True(music.isPlaying);
        Assert.Single(Played(m.Host), p => p.ClipName == "BackgroundTune" && p.Loop);

        // One frame handles the tap and one more lets the music follow the new setting.
        m.Click("SoundButton", 1);
        m.Run(1);
        Assert.False(music.enabled);
        Assert.False(music.isPlaying);

        m.Click("SoundButton", 1);
        m.Run(1);
        Assert.True(music.isPlaying);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Menu_music_never_starts_while_sound_is_off(int setting)
    {
        using var m = new MenuHost(prepare: () =>
        {
            PlayerPrefs.SetString("PlayerNickName", "Ann");
            PlayerPrefs.SetInt("Sound_Volume", setting);
        });
        // Ten frames give a late start the chance to show. The recordings must then be empty of
        // every clip, not just the tune.
        m.Load(1, 10);
        Assert.False(m.Get<AudioSource>("BGM").enabled);
        Assert.Empty(Played(m.Host));
    }
}
