/*
 * Checks the match log's output by handing it a StringWriter and comparing the text or parsing it
 * back. The log is used both alone and installed on a host, which is where it gets its game time.
 */
using System.Text.Json;
using Bowling.Engine.Hosting;
using Bowling.Game.core;
using Bowling.Game.lane;

namespace Bowling.Game.Tests.lane;

public class MatchLogTests
{
    [Fact]
    public void Lines_are_one_json_object_each_in_the_fixed_shape()
    {
        var w = new StringWriter();
        var log = new MatchLog("single", w);
        var rounds = new Round[10];
        // The other nine rounds keep their default total, which gives the nine zeros in the
        // expected array.
        rounds[0].total = 10;
        log.BallResolved(1, 0, 1, 10, rounds, 10);
        log.MatchEnded(187, "Your Score : \n187");
        log.Stuck(1800.5, 2, [(1, 4, 2)]);
        // This log is not installed on a host, so t stays 0 and before, standing and roll are
        // written as null.
        Assert.Equal(
            "{\"event\":\"ball\",\"mode\":\"single\",\"t\":0,\"player\":1,\"round\":0,\"ball\":1,\"pins\":10,\"rounds\":[10,0,0,0,0,0,0,0,0,0],\"total\":10,\"before\":null,\"standing\":null,\"roll\":null}\n" +
            "{\"event\":\"end\",\"mode\":\"single\",\"t\":0,\"totals\":[187],\"panel\":\"Your Score : \\n187\"}\n" +
            "{\"event\":\"stuck\",\"mode\":\"single\",\"t\":0,\"match\":2,\"time\":1800.5,\"cursors\":[{\"player\":1,\"round\":4,\"ball\":2}]}\n",
            w.ToString());
        // The stuck line adds to neither counter.
        Assert.Equal(1, log.BallsResolved);
        Assert.Equal(1, log.MatchesEnded);
    }

    [Fact]
    public void Lines_carry_the_game_seconds_of_the_host_they_are_installed_on()
    {
        using var host = new TestHost();
        var w = new StringWriter();
        var log = new MatchLog("single", w);
        log.Install(host.Context);
        host.RunFrames(90);
        log.MatchEnded(100, "done");
        var t = JsonDocument.Parse(w.ToString()).RootElement.GetProperty("t").GetDouble();
        Assert.Equal(host.Context.Time.GameTime, t, 3);
        // Rules out a match in which both clocks simply stood at 0.
        Assert.True(t > 1.0);
    }

    /// <summary>
    /// Covers a quote, a backslash and a control character, none of which may stand raw inside a
    /// JSON string.
    /// </summary>
    [Theory]
    [InlineData("a\"b", "\"a\\\"b\"")]
    [InlineData("back\\slash", "\"back\\\\slash\"")]
    [InlineData("\u0001", "\"\\u0001\"")]
    public void Texts_are_escaped(string text, string json)
    {
        var sb = new System.Text.StringBuilder();
        MatchLog.AppendString(sb, text);
        Assert.Equal(json, sb.ToString());
    }
}
