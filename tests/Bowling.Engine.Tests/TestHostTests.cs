/*
 * Checks the harness that other engine tests stand on. A host built by CoreFixture.Host or
 * directly runs frames of a small scene, and the tests look at how RunFrames and RunUntil report
 * component exceptions and expired waits as FailException. They also check how many frames a wait
 * takes and that disposal removes the settings folder. The last two tests need no host: they feed
 * text to BallNotation and compare the pin counts.
 */
using Bowling.Engine.Core;
using Bowling.Engine.Storage;
using Xunit.Sdk;

namespace Bowling.Engine.Tests;

public class TestHostTests
{
    private sealed class Thrower : Component
    {
        public int Updates;

        protected internal override void Update()
        {
            // The counter moves past 3 on later frames, so five frames give exactly one exception,
            // which Assert.Single below relies on.
            if (++Updates == 3) throw new InvalidOperationException("boom on the third frame");
        }
    }

    [Fact]
    public void A_component_that_throws_fails_the_run_with_its_type_object_and_exception()
    {
        using var host = CoreFixture.Host(_ => new GameObject("Bomb").AddComponent<Thrower>());
        var failure = Assert.Throws<FailException>(() => host.RunFrames(5));
        Assert.Contains("Thrower on Bomb", failure.Message);
        Assert.Contains("boom on the third frame", failure.Message);
        // The engine itself only logged it and went on with the frames.
        Assert.Equal(5, host.Context.Time.FrameCount);
    }

    [Fact]
    public void Allowed_faults_are_kept_but_fail_nothing()
    {
        using var host = CoreFixture.Host(_ => new GameObject("Bomb").AddComponent<Thrower>()).AllowFaults();
        host.RunFrames(5);
        Assert.Single(host.Faults);
    }

    [Fact]
    public void A_wait_that_times_out_says_what_it_waited_for_and_where_the_host_stood()
    {
        using var host = CoreFixture.Host();
        host.Invoke(() => Debug.Log("last thing the game said"));
        var failure = Assert.Throws<FailException>(() => host.RunUntil(() => false, "the impossible", 0.5));
        Assert.Contains("waiting for: the impossible", failure.Message);
        Assert.Contains("last thing the game said", failure.Message);
        // Time advances in whole frames, so the wait may overshoot its half second by up to one
        // frame; the small allowance below covers rounding.
        Assert.InRange(host.GameTime, 0.5 - 1e-6, 0.5 + host.FrameDuration);
    }

    [Fact]
    public void A_wait_returns_as_soon_as_the_condition_holds_at_the_chosen_frame_duration()
    {
        using var host = new TestHost(frameDuration: 0.1f);
        host.Context.Scenes.Register(0, "A", _ => { });
        host.LoadScene(0);
        // Ten additions of 0.1f may end just under 1; without the tolerance an eleventh frame
        // could be needed.
        host.RunUntil(() => Time.time >= 1.0 - 1e-6, "one second", 5);
        Assert.Equal(10, host.Context.Time.FrameCount);
    }

    [Fact]
    public void A_disposed_host_leaves_no_settings_folder_behind()
    {
        string folder;
        using (var host = CoreFixture.Host())
        {
            host.Invoke(() => PlayerPrefs.SetInt("Kept", 1));
            // The path is read while the host is alive, so that it can still be checked after
            // disposal.
            folder = host.Context.Settings.Directory;
            Assert.True(Directory.Exists(folder));
        }
        Assert.False(Directory.Exists(folder));
    }

    /// <summary>
    /// "0*3" repeats a count three times, X stands for 10, and the bar adds no ball.
    /// </summary>
    [Theory]
    [InlineData("X 3 4", new[] { 10, 3, 4 })]
    [InlineData("0*3 X", new[] { 0, 0, 0, 10 })]
    [InlineData("X | 3 4 | 10", new[] { 10, 3, 4, 10 })]
    [InlineData("", new int[0])]
    public void Ball_notation_reads_counts_repeats_and_round_marks(string text, int[] balls) =>
        Assert.Equal(balls, BallNotation.Parse(text));

    [Fact]
    public void Ball_notation_splits_rounds_and_refuses_impossible_counts()
    {
        Assert.Equal(new[] { new[] { 10 }, new[] { 3, 4 }, new[] { 10, 3, 4 } }, BallNotation.Rounds("X | 3 4 | X 3 4"));
        // A single ball cannot score more than ten pins, so 11 is refused with an exception, not
        // clamped.
        Assert.Throws<FormatException>(() => BallNotation.Parse("3 11"));
    }
}
