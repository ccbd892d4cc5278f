using Bowling.Engine.Core;
using Bowling.Game.lane;
using Bowling.Game.online;
using Bowling.Multiplayer;
using Bowling.Game.autoplay;

namespace Bowling.Game.Tests.online;

public sealed class BotMatchTests
{
    private static LaneBot[] Bots(OnlineMatch m) => m.Phones.Select(p => p.Query(() =>
    {
        var bot = new LaneBot(EngineContext.Current, p.Host.Input, new OnlineBotTarget());
        EngineContext.Current.AddSystem(bot);
        return bot;
    })).ToArray();

    [Fact]
    public void Bots_throwing_through_the_pointer_play_on_both_phones_with_the_same_sheets()
    {
        using var m = new OnlineMatch();
        var events = m.Phones.Select(p => p.Query(() =>
        {
            var writer = new StringWriter();
            new Bowling.Game.core.MatchLog("online", writer).Install(EngineContext.Current);
            return writer;
        })).ToArray();
        var bots = Bots(m);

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

        // Each phone audits the balls its own player let go, and only those: a first ball always meets a full rack
        // (it cannot be thrown before its rack is set), a second ball the pins the first one left.
        var lines = events.Select(e => e.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement).Where(l => l.GetProperty("event").GetString() == "ball").ToList()).ToArray();
        Assert.Equal(lines[0].Select(Count), lines[1].Select(Count));
        for (var phone = 0; phone < 2; phone++)
        {
            string? left = null;
            foreach (var line in lines[phone])
            {
                var before = line.GetProperty("before");
                if (line.GetProperty("player").GetInt32() != phone + 1)
                {
                    Assert.Equal(System.Text.Json.JsonValueKind.Null, before.ValueKind);
                    continue;
                }
                Assert.Equal(line.GetProperty("ball").GetInt32() == 1 ? "[1,2,3,4,5,6,7,8,9,10]" : left, before.GetRawText());
                left = line.GetProperty("standing").GetRawText();
            }
        }
    }

    private static string Count(System.Text.Json.JsonElement line) =>
        $"{line.GetProperty("player")} {line.GetProperty("round")} {line.GetProperty("ball")} {line.GetProperty("pins")} {line.GetProperty("total")}";

    [Fact]
    public void A_ball_left_untouched_on_its_turn_lies_still_on_both_phones_and_the_match_goes_on_once_it_is_thrown()
    {
        using var m = new OnlineMatch();
        var bots = Bots(m);
        const float delay = 10f;
        var waiting = m.Other;
        bots[1].GrabDelaySeconds = delay;
        var ball = OnlineMatch.OwnBall(waiting);
        var copy = m.Master.Query(() => OnlineMatch.Gm(m.Master).Player_2_Ball!);
        bool Ready() => waiting.Query(() => OnlineMatch.Gm(waiting) is { IsMyTurn: true, BallInHole: false, Reset: false }
            && ball.RB is { isKinematic: false } && !ball.BallThrown);
        OnlinePhone.Until(Ready, "the second player's first ball on the approach", m.Phones);

        var readyAt = waiting.Host.GameTime;
        var pose = (waiting.Query(() => ball.transform.position), m.Master.Query(() => copy.transform.position));
        var cursor = OnlineMatch.Cursor(waiting);
        OnlinePhone.Until(() =>
        {
            // Untouched, the ball stays where it was put, on its own phone and on the other.
            Assert.Equal(pose, (waiting.Query(() => ball.transform.position), m.Master.Query(() => copy.transform.position)));
            return waiting.Host.GameTime - readyAt >= delay - 0.1;
        }, "the wait before the grab", m.Phones);
        Assert.Equal(0, bots[1].Throws);
        Assert.Equal(cursor, OnlineMatch.Cursor(waiting));

        // Then it is grabbed and thrown, and the match moves on alike on both phones.
        OnlinePhone.Until(() => bots[1].Throws == 1 && m.Both(p => OnlineMatch.Cursor(p) != cursor), "the late ball resolved", m.Phones);
        Assert.InRange(waiting.Host.GameTime - readyAt, delay, delay + 15);
        Assert.Equal(OnlineMatch.Cursor(m.Master), OnlineMatch.Cursor(m.Other));
        OnlinePhone.Until(() => bots[0].Throws >= 2 || bots[1].Throws >= 2, "the next ball thrown", m.Phones);
    }

    [Fact]
    public void A_late_word_from_the_other_phone_to_park_the_rolling_ball_leaves_it_in_play()
    {
        using var m = new OnlineMatch();
        m.WaitUntilReadyToRoll();
        var ball = OnlineMatch.OwnBall(m.Master);
        var cursor = OnlineMatch.Cursor(m.Master);
        // What the other phone's ball start sends when its lane loads late: park the master's ball, as it arrives mid-turn.
        m.Other.Invoke(() => OnlineMatch.Gm(m.Other).Player_1_Ball!.DeActivateBall());
        OnlinePhone.Until(() => m.Master.Logged("Kept the ball in play: the other phone's late word to park it came on this player's turn."), "the word refused", m.Phones);
        Assert.Equal((false, true, BallScript.StartPosition.X), m.Master.Query(() => (ball.RB!.isKinematic, ball.GetComponent<Bowling.Engine.Physics.SphereCollider>()!.enabled,
            ball.transform.position.X)));

        // Thrown through the pointer, it rolls on the lane into the pins and is resolved on both phones.
        var bots = Bots(m);
        OnlinePhone.Until(() => bots[0].Throws == 1 && m.Both(p => OnlineMatch.Cursor(p) != cursor), "the ball resolved", m.Phones);
        Assert.Equal(OnlineMatch.Cursor(m.Master), OnlineMatch.Cursor(m.Other));
        Assert.DoesNotContain(m.Master.Log, l => l.Contains("fell below the floor"));
    }
}
