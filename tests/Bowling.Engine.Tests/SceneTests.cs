using Bowling.Engine.Core;

namespace Bowling.Engine.Tests;

public class SceneTests
{
    [Fact]
    public void Load_happens_at_the_end_of_the_frame_and_old_objects_count_as_absent()
    {
        GameObject? fromA = null;
        using var host = CoreFixture.Host(_ => fromA = new GameObject("a"), _ => new GameObject("b"));
        var kept = new GameObject("kept");
        EngineObject.DontDestroyOnLoad(kept);
        Time.timeScale = 0.5f;
        SceneManager.LoadScene(1);
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
        Assert.True(fromA.IsAlive());
        host.RunFrames(1);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.False(fromA.IsAlive());
        Assert.True(kept.IsAlive());
        Assert.Equal(0.5f, Time.timeScale);
        Assert.NotNull(GameObject.Find("b"));
    }

    [Fact]
    public void Two_hosts_on_two_threads_do_not_share_state()
    {
        var results = new int[2];
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            using var host = CoreFixture.Host();
            for (var n = 0; n <= i; n++) new GameObject("x") { tag = "T" };
            Time.timeScale = i;
            host.RunFrames(10);
            results[i] = GameObject.FindGameObjectsWithTag("T").Length * 10 + (int)Time.timeScale;
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Assert.Equal(new[] { 10, 21 }, results);
    }
}
