using Bowling.Engine.Core;
using Bowling.Game.lane;
using Bowling.Game.online;
using Bowling.Multiplayer;
using Bowling.Game.autoplay;

namespace Bowling.Game.Tests.online;

public sealed class BotMatchTests
{
    [Fact]
    public void Bots_throwing_through_the_pointer_play_on_both_phones_with_the_same_sheets()
    {
        using var m = new OnlineMatch();
        var bots = m.Phones.Select(p => p.Query(() =>
        {
            var bot = new LaneBot(EngineContext.Current, p.Host.Input, new OnlineBotTarget());
            EngineContext.Current.AddSystem(bot);
            return bot;
        })).ToArray();

        // Until the second player has rolled twice: the turn has gone over and come back through the pointer path.
        OnlinePhone.Until(() => bots[1].Throws >= 2 && m.Both(p => OnlineMatch.Gm(p) is { BallInHole: false }), "the second player's balls", m.Phones);
        Assert.True(bots[0].Throws >= 1);
        foreach (var p in m.Phones)
        {
            var gm = OnlineMatch.Gm(p);
            Assert.Equal(OnlineMatch.Gm(m.Master).Player_1_Rounds, gm.Player_1_Rounds);
            Assert.Equal(OnlineMatch.Gm(m.Master).Player_2_Rounds, gm.Player_2_Rounds);
        }
        // Pins fell and were counted on the rolling phones.
        Assert.True(OnlineMatch.Gm(m.Master).Player_1_TotalScore + OnlineMatch.Gm(m.Master).Player_2_TotalScore > 0);
        // No foreign names reached the phones, and no call was refused for want of a component.
        Assert.All(m.Phones, p => Assert.DoesNotContain(p.Log, l => l.Contains("dropped")));
    }
}
