/*
 * Checks when a scene load takes effect and how hosts keep their objects, time scale and
 * registered objects apart. Enter, Invoke and Query make a host's context current on the calling
 * thread, and the static calls act on that context. Destroying or keeping an object instead goes
 * to the host it was made in.
 */
using System.Collections.Concurrent;
using Bowling.Engine.Core;

namespace Bowling.Engine.Tests;

public class SceneTests
{
    [Fact]
    public void Load_happens_at_the_end_of_the_frame_and_old_objects_count_as_absent()
    {
        GameObject? fromA = null;
        using var host = CoreFixture.Host(_ => fromA = new GameObject("a"), _ => new GameObject("b"));
        using var entered = host.Enter();
        var kept = new GameObject("kept");
        EngineObject.DontDestroyOnLoad(kept);
        // A value other than the usual 1, to show that the load leaves the time scale alone.
        Time.timeScale = 0.5f;
        SceneManager.LoadScene(1);
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
        // The load is only requested so far, so the old scene is still active and its object alive
        // until the frame ends.
        Assert.True(fromA.IsAlive());
        host.RunFrames(1);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.False(fromA.IsAlive());
        Assert.True(kept.IsAlive());
        Assert.Equal(0.5f, Time.timeScale);
        Assert.NotNull(GameObject.Find("b"));
    }

    private sealed class Marker(int id)
    {
        public int Id { get; } = id;
    }

    [Fact]
    public void Two_hosts_on_two_threads_never_see_each_others_objects_time_or_registry()
    {
        var results = new string[2];
        var errors = new ConcurrentQueue<Exception>();
        using var bothBuilt = new Barrier(2);
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            try
            {
                using var host = CoreFixture.Host();
                host.Invoke(() =>
                {
                    // Thread 0 makes one object and thread 1 makes two, so a leak between the
                    // hosts would change the counts.
                    for (var n = 0; n <= i; n++) new GameObject("x") { tag = "T" };
                    Time.timeScale = i + 1;
                    EngineContext.Current.Slot<Marker>().Value = new Marker(i);
                    EngineContext.Current.Add(new Marker(10 + i));
                });
                // Both hosts are alive at once from here on.
                bothBuilt.SignalAndWait();
                host.RunFrames(10);
                results[i] = host.Query(() =>
                    $"{GameObject.FindGameObjectsWithTag("T").Length} {Time.timeScale} {EngineContext.Current.Slot<Marker>().Value!.Id} {EngineContext.Current.Get<Marker>().Id}");
            }
            catch (Exception e)
            {
                errors.Enqueue(e);
                // Leaves the barrier, so that the other thread doesn't wait forever for one that
                // failed before reaching it.
                bothBuilt.RemoveParticipant();
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        // Checked before the results, so that a failure shows its exception and not just a missing
        // string.
        Assert.Empty(errors);
        // Object count, time scale, slot id and registry id: thread 1 has 2 objects, scale 1 + 1,
        // slot marker 1 and registered marker 10 + 1.
        Assert.Equal(new[] { "1 1 0 10", "2 2 1 11" }, results);
    }

    [Fact]
    public void A_host_is_current_only_while_it_runs_and_a_disposed_one_is_gone_from_its_thread()
    {
        var old = CoreFixture.Host();
        var oldObject = old.Query(() => new GameObject("old") { tag = "T" });
        Assert.Null(EngineContext.CurrentOrNull);
        var scope = old.Enter();
        old.Dispose();
        Assert.Null(EngineContext.CurrentOrNull);
        // The scope outlives its host here, and closing it must not throw.
        scope.Dispose();
        Assert.Throws<ObjectDisposedException>(() => old.Enter());

        using var fresh = CoreFixture.Host();
        Assert.Empty(fresh.Query(() => GameObject.FindGameObjectsWithTag("T")));
        // Disposing a host doesn't destroy its objects; they are just out of reach of the new
        // host's finds.
        Assert.True(oldObject.IsAlive());
    }

    [Fact]
    public void An_object_is_destroyed_and_kept_through_its_own_host_whichever_host_is_current()
    {
        using var a = CoreFixture.Host(scene1: _ => { });
        using var b = CoreFixture.Host();
        var (doomed, kept) = a.Query(() => (new GameObject("doomed") { tag = "T" }, new GameObject("kept") { tag = "T" }));
        b.Invoke(() =>
        {
            // Here b is current, but both objects belong to a, so both requests have to reach a.
            EngineObject.Destroy(doomed);
            EngineObject.DontDestroyOnLoad(kept);
        });
        a.Invoke(() => SceneManager.LoadScene(1));
        a.RunFrames(1);
        b.RunFrames(1);
        Assert.False(doomed.IsAlive());
        Assert.True(kept.IsAlive());
        Assert.Equal(new[] { kept }, a.Query(() => GameObject.FindGameObjectsWithTag("T")));
    }

    [Fact]
    public void The_registry_holds_one_object_per_type_and_refuses_a_second()
    {
        using var host = CoreFixture.Host();
        var context = host.Context;
        var first = context.Add(new Marker(1));
        Assert.Same(first, context.Get<Marker>());
        // The factory's marker must not replace the one already there.
        Assert.Same(first, context.GetOrAdd(() => new Marker(2)));
        var twice = Assert.Throws<InvalidOperationException>(() => context.Add(new Marker(3)));
        Assert.Contains(nameof(Marker), twice.Message);
        Assert.Same(first, context.Get<Marker>());
        // For a type that was never added, Find answers null while Get throws.
        Assert.Null(context.Find<List<Marker>>());
        Assert.Throws<InvalidOperationException>(() => context.Get<List<Marker>>());
    }
}
