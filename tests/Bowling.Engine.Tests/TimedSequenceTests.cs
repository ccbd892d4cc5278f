/*
 * Checks how coroutines and TimedSteps spend game time on a host. Each test keeps host.Enter()
 * open while it creates objects and sets Time directly, then advances the host with Run (seconds),
 * RunFrames or RunUntil. The sequences write to a list at each stage, so the list's contents show
 * how far a run got and whether it was stopped.
 */
using System.Collections;
using Bowling.Engine.Core;

namespace Bowling.Engine.Tests;

public class TimedSequenceTests
{
    /// <summary>
    /// Writes one entry per resumption: at the start, after the scaled wait, and one frame later. A
    /// stopped sequence therefore leaves a shorter list.
    /// </summary>
    private static IEnumerator Mark(List<string> log, float seconds)
    {
        log.Add("begin");
        yield return new WaitForSeconds(seconds);
        log.Add("after wait");
        yield return null;
        log.Add("next frame");
    }

    [Fact]
    public void Wait_counts_game_time_and_stops_while_paused()
    {
        using var host = CoreFixture.Host();
        using var entered = host.Enter();
        var log = new List<string>();
        var probe = new GameObject("p").AddComponent<Probe>();
        // Sequence is a factory assigned before the first frame; once that frame has run, the log
        // shows that the coroutine has begun.
        probe.Sequence = () => Mark(log, 1f);
        host.RunFrames(1);
        Assert.Equal(new[] { "begin" }, log);

        Time.timeScale = 0f;
        // Five seconds are far more than the one-second wait, but at scale 0 none of them count
        // towards it.
        host.Run(5);
        Assert.Equal(new[] { "begin" }, log);

        Time.timeScale = 1f;
        host.Run(0.9);
        Assert.Equal(new[] { "begin" }, log);
        // Stops on the very frame the wait ends, so the entry that follows `yield return null` is
        // not there yet.
        host.RunUntil(() => log.Count == 2, "the sequence to resume after its wait", 0.2);
        Assert.Equal(new[] { "begin", "after wait" }, log);
        host.RunFrames(1);
        Assert.Equal(new[] { "begin", "after wait", "next frame" }, log);
    }

    [Fact]
    public void Double_time_scale_halves_the_wait()
    {
        using var host = CoreFixture.Host();
        using var entered = host.Enter();
        var log = new List<string>();
        var probe = new GameObject("p").AddComponent<Probe>();
        probe.Sequence = () => Mark(log, 2f);
        Time.timeScale = 2f;
        // 1.05 seconds at scale 2 make 2.1 seconds of game time, just past the wait of 2; at
        // normal scale the wait would be only half over.
        host.Run(1.05);
        Assert.Contains("after wait", log);
    }

    [Fact]
    public void Sequence_stops_with_its_object_or_when_stopped()
    {
        using var host = CoreFixture.Host();
        using var entered = host.Enter();
        var a = new List<string>();
        var b = new List<string>();
        var pa = new GameObject("a").AddComponent<Probe>();
        var pb = new GameObject("b").AddComponent<Probe>();
        pa.Sequence = () => Mark(a, 0.5f);
        host.RunFrames(1);
        // Runs up to its first yield inside the call: no frame passes before it is stopped, yet
        // "begin" is in its log.
        var running = pb.StartCoroutine(Mark(b, 0.5f));
        // The first sequence ends through the destruction of its owner, the second through its
        // handle while its owner lives on.
        EngineObject.Destroy(pa.gameObject);
        pb.StopCoroutine(running);
        host.Run(2);
        Assert.Equal(new[] { "begin" }, a);
        Assert.Equal(new[] { "begin" }, b);
    }

    [Fact]
    public void Steps_built_once_run_again_and_side_by_side_as_an_iterator_would_and_stop_with_their_owner()
    {
        using var host = CoreFixture.Host();
        using var entered = host.Enter();
        var log = new List<string>();
        var run = 0;
        // `run` is shared by all runs, and ThenIf reads it only after the wait. The first two runs
        // find it at 2 and pass; the third finds 3 and ends.
        var steps = new TimedSteps()
            .Then(() => log.Add($"begin {++run}"))
            .Wait(0.5f)
            .ThenIf(() => run < 3)
            .Then(() => log.Add("after wait"));
        var probe = new GameObject("p").AddComponent<Probe>();
        host.RunFrames(1);

        // The steps before the first wait run at once; two runs under way share the recipe, not their places in it.
        probe.StartCoroutine(steps);
        host.Run(0.25);
        probe.StartCoroutine(steps);
        Assert.Equal(new[] { "begin 1", "begin 2" }, log);
        // The runs start at 0 and 0.25 seconds, so their waits end at 0.5 and 0.75. At 0.55 only
        // the first has resumed; at 0.8 both have.
        host.Run(0.3);
        Assert.Equal(new[] { "begin 1", "begin 2", "after wait" }, log);
        host.Run(0.25);
        Assert.Equal(new[] { "begin 1", "begin 2", "after wait", "after wait" }, log);

        // A false step ends the run there.
        probe.StartCoroutine(steps);
        host.Run(1);
        Assert.Equal(new[] { "begin 1", "begin 2", "after wait", "after wait", "begin 3" }, log);
        Assert.Equal(0, host.Context.Coroutines.Count);

        // Stopped with the owner's sequences, and started again afterwards without a trace of the stopped run.
        run = 0;
        log.Clear();
        probe.StartCoroutine(steps);
        // The stopped run has already logged "begin 1" and raised the counter, so the next one
        // logs "begin 2". A single "after wait" shows that only the second run got past its wait.
        probe.StopAllCoroutines();
        host.Run(1);
        probe.StartCoroutine(steps);
        host.Run(1);
        Assert.Equal(new[] { "begin 1", "begin 2", "after wait" }, log);
    }
}
