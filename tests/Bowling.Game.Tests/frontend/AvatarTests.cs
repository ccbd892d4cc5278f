/*
 * Checks how the stored avatar number becomes a picture on the menu card and beside the lane. The
 * stored number counts from 1 while SelectedAvatar and the picture arrays count from 0, so the
 * tests keep converting by one. Menu tests load scene 1 through MenuHost, and lane tests build a
 * bare avatar on a canvas with LaneAvatarOn. In both, the picture is read after the host has run,
 * because it is set while frames run.
 */
using Bowling.Engine.Core;
using Bowling.Engine.Storage;
using Bowling.Engine.UI;
using Bowling.Game.frontend;
using Bowling.Game.Tests.core;

namespace Bowling.Game.Tests.frontend;

public class AvatarTests
{
    private static readonly string Named = "PlayerNickName";

    [Fact]
    public void Random_default_runs_from_one_to_the_second_last()
    {
        // Many first starts: every number from 1 to N - 1 turns up, N never does.
        var seen = new HashSet<int>();
        // The fixed seed makes the draws repeatable.
        using var m = new MenuHost(seed: 7, prepare: () => PlayerPrefs.SetString(Named, "Ann"));
        var n = m.Query(() => FrontArt.Avatars().Length);
        // With ten avatars there are nine possible defaults, so 120 starts make it very unlikely
        // that an even draw misses one.
        for (var i = 0; i < 120; i++)
        {
            // Without the key the next menu load has to draw a new default; with it the earlier
            // number would be kept.
            m.Invoke(() => PlayerPrefs.DeleteKey("SelectedAvatar"));
            m.Load(1, 1);
            seen.Add(m.Query(() => PlayerPrefs.GetInt("SelectedAvatar")));
        }
        Assert.Equal(Enumerable.Range(1, n - 1), seen.Order());
    }

    [Fact]
    public void Stored_choice_shows_and_a_pick_shows_at_the_next_half_second()
    {
        using var m = new MenuHost(prepare: () =>
        {
            PlayerPrefs.SetString(Named, "Ann");
            PlayerPrefs.SetInt("SelectedAvatar", 4);
        });
        m.Load(1);
        var manager = m.Component<AvatarManager>();
        var picture = manager.GetComponent<Image>()!;
        // Stored 4 is the fourth picture, at index 3.
        Assert.Same(manager.avatars[3], picture.sprite);
        Assert.Equal(3, manager.SelectedAvatar);

        m.Click("ChangeAvatar");
        Assert.True(m.Find("SelectAvatar_Panel").activeSelf);
        m.Click("Avatar_9", 1);

        // The panel closes at once; the menu picture follows at the poll.
        Assert.False(m.Find("SelectAvatar_Panel").activeSelf);
        Assert.Equal(9, m.Query(() => PlayerPrefs.GetInt("SelectedAvatar")));
        // The new number is already stored, but the card still shows the old picture until its
        // next poll.
        Assert.Same(manager.avatars[3], picture.sprite);
        // Just over half a second, so one poll is sure to fall inside it.
        m.Host.Run(0.55);
        Assert.Same(manager.avatars[8], picture.sprite);
        Assert.Equal(8, manager.SelectedAvatar);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(-3)]
    public void Number_outside_the_set_leaves_the_picture_unchanged(int stored)
    {
        using var m = new MenuHost(prepare: () =>
        {
            PlayerPrefs.SetString(Named, "Ann");
            PlayerPrefs.SetInt("SelectedAvatar", stored);
        });
        m.Load(1);
        var manager = m.Component<AvatarManager>();
        // The card keeps the picture the scene gave it, never a blank square.
        Assert.Same(manager.avatars[0], manager.GetComponent<Image>()!.sprite);
        // The index follows the stored number even when it points nowhere: 0 gives -1 and 11 gives
        // 10. Code that uses it as an index must check the range first.
        Assert.Equal(stored - 1, manager.SelectedAvatar);
    }

    /// <summary>
    /// Gives each avatar its own canvas. The picture is not settled on return, so callers run a
    /// frame first.
    /// </summary>
    private static GamePlayAvatar_SP LaneAvatarOn(TestHost host, bool ai)
    {
        using var scope = host.Enter();
        var canvas = MenuUi.Canvas();
        return LaneAvatar.Create(canvas.transform, ai, System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    [InlineData(10)]
    public void Lane_picture_shows_the_players_choice(int stored)
    {
        using var host = CoreHost.Create();
        using (host.Enter()) PlayerPrefs.SetInt("SelectedAvatar", stored);
        var avatar = LaneAvatarOn(host, ai: false);
        host.RunFrames(1);
        Assert.Equal(stored - 1, avatar.SelectedAvatar);
        Assert.Same(avatar.Avatars[stored - 1], avatar.img!.sprite);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(0)]
    [InlineData(11)]
    public void Lane_picture_keeps_the_first_avatar_when_the_stored_number_is_outside_the_set(int? stored)
    {
        using var host = CoreHost.Create();
        // The null row leaves the key unwritten, which must end in the same picture as a number
        // outside the set.
        if (stored is { } n) using (host.Enter()) PlayerPrefs.SetInt("SelectedAvatar", n);
        var avatar = LaneAvatarOn(host, ai: false);
        host.RunFrames(1);
        Assert.Same(avatar.Avatars[0], avatar.img!.sprite);
    }

    [Fact]
    public void Computer_picture_is_drawn_from_every_avatar()
    {
        var seen = new HashSet<int>();
        using var host = CoreHost.Create();
        // 150 draws over ten pictures make a missed one very unlikely. Unlike the menu's random
        // default, this draw includes the last picture.
        for (var i = 0; i < 150; i++)
        {
            var avatar = LaneAvatarOn(host, ai: true);
            host.RunFrames(1);
            Assert.Same(avatar.Avatars[avatar.SelectedAvatar], avatar.img!.sprite);
            seen.Add(avatar.SelectedAvatar);
            // Removes the whole canvas, so the avatars of earlier rounds do not pile up in the
            // host.
            using (host.Enter()) EngineObject.Destroy(avatar.transform.root.gameObject);
        }
        Assert.Equal(Enumerable.Range(0, 10), seen.Order());
    }
}
