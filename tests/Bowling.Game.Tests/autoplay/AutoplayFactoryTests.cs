/*
 * Checks what the autoplay factory sets up for each mode name: the starting scene, the number of
 * matches, the pacing and the online starter. An unknown name must be refused with a message that
 * lists the valid ones.
 */
using Bowling.Game.autoplay;
using Bowling.Game.scenes;

namespace Bowling.Game.Tests.autoplay;

public class AutoplayFactoryTests
{
    [Theory]
    [InlineData("single", 3, GameScenes.SinglePlayer, 3, false)]
    [InlineData("ai", 2, GameScenes.VsComputer, 2, false)]
    // Online plays one match against a live opponent, from the menu's online button, in real time.
    [InlineData("online", 5, GameScenes.MainMenu, 1, true)]
    public void Each_mode_starts_on_its_scene_with_its_match_count(string mode, int asked, int scene, int played, bool realTime)
    {
        using var host = new TestHost(BowlingGame.CreateHeadless);
        var run = host.Query(() => AutoplayFactory.Create(host.Headless, mode, asked));
        run.Start();
        Assert.Equal(scene, host.Scene);
        // The bot counts the restarts after the first match, so 3 matches leave 2 restarts, and
        // online leaves 0 although 5 were asked for.
        Assert.Equal(played, run.Bot.RestartsLeft + 1);
        Assert.Equal(realTime, run.KeepsPaceWithClock);
        // The online starter must be present in online mode and absent in the other two.
        Assert.Equal(mode == "online", host.Context.Find<OnlineAutoStart>() is not null);
    }

    [Fact]
    public void An_unknown_mode_is_refused_with_the_known_ones()
    {
        using var host = new TestHost(BowlingGame.CreateHeadless);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => host.Query(() => AutoplayFactory.Create(host.Headless, "bowl")));
        Assert.Contains("single, ai, online", e.Message);
    }
}
