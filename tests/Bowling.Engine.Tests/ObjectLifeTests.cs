/*
 * Checks the life of objects and components: the order of their steps, removal, tags, templates
 * and lookup through the tree. Each test makes a host with CoreFixture, enters it before creating
 * objects, and moves it on by frames with RunFrames or by seconds with Run. Components that log
 * their steps into a list let a test compare the whole sequence, so a missing, extra or misplaced
 * call fails. Where a check stands relative to the next frame matters, because removal and Start
 * wait for a frame to run.
 */
using System.Numerics;
using Bowling.Engine.Core;

namespace Bowling.Engine.Tests;

public class ObjectLifeTests
{
    [Fact]
    public void Life_steps_run_in_order_and_switching_off_pauses_updates()
    {
        using var host = CoreFixture.Host();
        // Using declarations are disposed in reverse order, so the host is left before it is
        // disposed.
        using var entered = host.Enter();
        var probe = new GameObject("p").AddComponent<Probe>();
        host.RunFrames(2);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "Update" }, probe.Steps);

        probe.gameObject.SetActive(false);
        host.RunFrames(2);
        probe.gameObject.SetActive(true);
        probe.enabled = false;
        host.RunFrames(1);
        EngineObject.Destroy(probe.gameObject);
        host.RunFrames(1);
        // The two frames spent inactive and the one spent disabled add no Update. Switching on
        // again gives OnEnable without a second Awake or Start, and destroying the already
        // disabled probe gives OnDestroy without another OnDisable.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "Update", "OnDisable", "OnEnable", "OnDisable", "OnDestroy" }, probe.Steps);
    }

    [Fact]
    public void Removal_takes_effect_at_the_end_of_the_frame()
    {
        using var host = CoreFixture.Host();
        using var entered = host.Enter();
        var go = new GameObject("x") { tag = "Pin" };
        EngineObject.Destroy(go);
        Assert.True(go.IsAlive());
        // A destroyed object is still found by tag until the frame ends, so code that counts pins
        // in the same frame counts it too.
        Assert.Single(GameObject.FindGameObjectsWithTag("Pin"));
        host.RunFrames(1);
        Assert.False(go.IsAlive());
        Assert.Empty(GameObject.FindGameObjectsWithTag("Pin"));
    }

    [Fact]
    public void Clearing_twice_in_one_frame_removes_what_the_first_clearing_set()
    {
        // Two racks set and cleared in the same frame leave exactly the last one standing.
        using var host = CoreFixture.Host();
        using var entered = host.Enter();
        var pin = new ObjectTemplate("Pin", go => go.tag = "Pin");
        void ClearAndSet()
        {
            // On the third call this finds twenty pins, ten of which the second call has already
            // marked, so destroying an object twice in a frame must do no harm.
            foreach (var p in GameObject.FindGameObjectsWithTag("Pin")) EngineObject.Destroy(p);
            for (var i = 0; i < 10; i++) pin.Instantiate(new Vector3(i, 0, 0), Quaternion.Identity);
        }
        ClearAndSet();
        host.RunFrames(1);
        ClearAndSet();
        ClearAndSet();
        // Ten from the earlier frame plus ten from each of the two calls, all still alive. The
        // frame's end removes the twenty marked ones and leaves the last ten.
        Assert.Equal(30, GameObject.FindGameObjectsWithTag("Pin").Length);
        host.RunFrames(1);
        Assert.Equal(10, GameObject.FindGameObjectsWithTag("Pin").Length);
    }

    [Fact]
    public void Tags_compare_exactly_and_inactive_objects_are_not_found()
    {
        using var host = CoreFixture.Host();
        using var entered = host.Enter();
        var go = new GameObject("g") { tag = "Ground" };
        Assert.True(go.CompareTag("Ground"));
        Assert.False(go.CompareTag("ground"));
        Assert.False(go.CompareTag("Ground "));
        go.SetActive(false);
        Assert.Empty(GameObject.FindGameObjectsWithTag("Ground"));
    }

    [Fact]
    public void Delayed_removal_waits_game_time_and_holds_while_paused()
    {
        using var host = CoreFixture.Host();
        using var entered = host.Enter();
        var go = new GameObject("ball");
        EngineObject.Destroy(go, 1f);
        Time.timeScale = 0f;
        // Three seconds at time scale 0 use up none of the 1 s delay.
        host.Run(3);
        Assert.True(go.IsAlive());
        Time.timeScale = 1f;
        host.Run(0.9);
        Assert.True(go.IsAlive());
        // Brings game time to 0.9 + 0.2 = 1.1 s, past the delay.
        host.Run(0.2);
        Assert.False(go.IsAlive());
    }

    [Fact]
    public void Template_copy_wakes_after_its_tree_is_built_with_pose_and_parent()
    {
        using var host = CoreFixture.Host();
        using var entered = host.Enter();
        var parent = new GameObject("canvas");
        parent.transform.position = new Vector3(10, 0, 0);
        string? seenInAwake = null;
        var template = new ObjectTemplate("PopUp", go =>
        {
            var child = new GameObject("label");
            child.transform.SetParent(go.transform, false);
            var w = go.AddComponent<AwakeWitness>();
            // Both the hook and the label are set after AddComponent. If Awake ran inside
            // AddComponent, the hook would still be null and seenInAwake would stay null.
            w.OnAwake = () => seenInAwake = w.Label;
            w.Label = "filled by the builder";
        });
        var copy = template.Instantiate(new Vector3(1, 2, 3), Quaternion.Identity, parent.transform);
        Assert.Equal("filled by the builder", seenInAwake);
        Assert.Equal(parent.transform, copy.transform.parent);
        Assert.Equal(new Vector3(1, 2, 3), copy.transform.position);
        // The position passed to Instantiate is in world space, so under a parent at x = 10 the
        // local x is 1 - 10 = -9.
        Assert.Equal(new Vector3(-9, 2, 3), copy.transform.localPosition);
        Assert.NotNull(copy.transform.Find("label"));
    }

    [Fact]
    public void Components_are_found_on_ancestors()
    {
        using var host = CoreFixture.Host();
        using var entered = host.Enter();
        var root = new GameObject("root");
        var probe = root.AddComponent<Probe>();
        var mid = new GameObject("mid");
        mid.transform.SetParent(root.transform);
        var leaf = new GameObject("leaf");
        leaf.transform.SetParent(mid.transform);
        // The search climbs two levels, past mid, which has no Probe, while GetComponent looks at
        // the leaf alone.
        Assert.Same(probe, leaf.GetComponentInParent<Probe>());
        Assert.Null(leaf.GetComponent<Probe>());
        Assert.Same(probe, root.GetComponentInChildren<Probe>());
        // Children lists direct children, so leaf is not among them.
        Assert.Equal(new[] { mid.transform, }, root.transform.Children);
    }

    // Only types with per-frame code are stepped each frame; a step inherited from a base class counts,
    // and a component that starts disabled still starts when it is switched on later.
    [Fact]
    public void Inherited_steps_run_and_a_component_enabled_late_starts_then()
    {
        using var host = CoreFixture.Host();
        using var entered = host.Enter();
        var go = new GameObject("x");
        var heir = go.AddComponent<StepHeir>();
        var late = go.AddComponent<StepHeir>();
        // Disabled before any frame has run. Start waits for a frame, so it has not been called
        // yet.
        late.enabled = false;
        host.RunFrames(2);
        // Start comes once, ahead of the first Update, and LateUpdate follows Update within each
        // of the two frames.
        Assert.Equal(new[] { "Start", "Update", "LateUpdate", "Update", "LateUpdate" }, heir.Steps);
        Assert.Empty(late.Steps);
        late.enabled = true;
        host.RunFrames(1);
        Assert.Equal(new[] { "Start", "Update", "LateUpdate" }, late.Steps);
    }

    /// <summary>
    /// Holds the steps that StepHeir does not declare itself, so "Start" and "Update" in an heir's
    /// list prove that inherited overrides are found.
    /// </summary>
    private class StepBase : Component
    {
        public readonly List<string> Steps = new();
        protected internal override void Start() => Steps.Add("Start");
        protected internal override void Update() => Steps.Add("Update");
    }

    private sealed class StepHeir : StepBase
    {
        protected internal override void LateUpdate() => Steps.Add("LateUpdate");
    }

    private sealed class AwakeWitness : Component
    {
        public string Label = "";
        /// <summary>
        /// Null until the template's builder sets it, so an Awake that comes too early passes
        /// silently and shows up as a missing label.
        /// </summary>
        public Action? OnAwake;
        protected internal override void Awake() => OnAwake?.Invoke();
    }
}
