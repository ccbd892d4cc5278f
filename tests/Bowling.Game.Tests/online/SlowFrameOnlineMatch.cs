using Bowling.Engine.Core;
using Bowling.Game.lane;
using Bowling.Game.online;
using Bowling.Game.autoplay;

namespace Bowling.Game.Tests.online;

/// <summary>A whole online match by two bots at a slow frame rate; one class per rate, so the rates run side by side.</summary>
public abstract class SlowFrameOnlineMatch
{
    /// <summary>Frames per second of game time on both phones.</summary>
    protected abstract int Fps { get; }

    [Fact]
    public void Bots_finish_a_whole_match_through_the_pointer_with_every_ball_resolved()
    {
        using var m = new OnlineMatch(fps: Fps);
        var bots = m.Phones.Select(p => p.Query(() =>
        {
            var bot = new LaneBot(EngineContext.Current, p.Host.Input, new OnlineBotTarget());
            EngineContext.Current.AddSystem(bot);
            return bot;
        })).ToArray();

        Assert.True(OnlinePhone.RunUntil(() => m.Both(OnlineMatch.ResultShown), 30 * 60, m.Phones), $"the match did not end{OnlinePhone.Describe(m.Phones)}");
        var sheets = m.Phones.Select(p => (OnlineMatch.Gm(p).Player_1_Rounds, OnlineMatch.Gm(p).Player_2_Rounds)).ToArray();
        Assert.Equal(sheets[0].Player_1_Rounds, sheets[1].Player_1_Rounds);
        Assert.Equal(sheets[0].Player_2_Rounds, sheets[1].Player_2_Rounds);
        // Every ball thrown was resolved: none ran off the lane and was handed back unplayed.
        Assert.Equal(BallsOn(sheets[0].Player_1_Rounds), bots[0].Throws);
        Assert.Equal(BallsOn(sheets[0].Player_2_Rounds), bots[1].Throws);
        Assert.All(m.Phones, p => Assert.DoesNotContain(p.Log, l => l.Contains("fell below the floor")));
    }

    /// <summary>The balls a finished sheet took: one for a strike, else two; the last round three after a strike or spare.</summary>
    private static int BallsOn(Bowling.Game.core.Round[] rounds) =>
        rounds.Take(9).Sum(r => r.Frame_1 == 10 ? 1 : 2) + (rounds[9].Frame_1 + rounds[9].Frame_2 >= 10 ? 3 : 2);
}

public sealed class OnlineMatchAt15FramesASecond : SlowFrameOnlineMatch
{
    protected override int Fps => 15;
}

public sealed class OnlineMatchAt10FramesASecond : SlowFrameOnlineMatch
{
    protected override int Fps => 10;
}
