/*
 * Checks how objects are found by tag and by component type while they are retagged, switched off,
 * destroyed or carried over a scene load. Each test enters a host, builds objects there and
 * compares the answers of the static finds or of the context's Queries. Where arrays are compared,
 * the order of the results is checked too.
 */
using Bowling.Engine.Core;

namespace Bowling.Engine.Tests;

public class SceneQueryTests
{
    private class Marker : Component { }

    private sealed class SpecialMarker : Marker { }

    [Fact]
    public void Tag_finds_follow_retagging_removal_and_activity_with_kept_objects_first()
    {
        // The second scene is empty, so after the load only the kept object can still carry the
        // tag.
        using var host = CoreFixture.Host(scene1: _ => { });
        using var entered = host.Enter();
        var a = new GameObject("a") { tag = "Pin" };
        var parent = new GameObject("parent");
        var child = new GameObject("child") { tag = "Pin" };
        child.transform.SetParent(parent.transform, false);
        var kept = new GameObject("kept") { tag = "Pin" };
        // Made after a and child, yet expected before both in the results, because kept objects
        // come first.
        EngineObject.DontDestroyOnLoad(kept);
        var renamed = new GameObject("renamed") { tag = "Pin" };
        renamed.tag = "Ball";

        Assert.Equal(new[] { kept, a, child }, GameObject.FindGameObjectsWithTag("Pin"));
        Assert.Equal(new[] { renamed }, GameObject.FindGameObjectsWithTag("Ball"));
        // The child's own state isn't touched; its inactive parent is enough to hide it.
        parent.SetActive(false);
        var found = new List<GameObject>();
        Assert.Equal(2, host.Context.Queries.FindWithTag("Pin", found));
        Assert.Equal(new[] { kept, a }, found);

        EngineObject.Destroy(a);
        SceneManager.LoadScene(1);
        host.RunFrames(1);
        Assert.Equal(new[] { kept }, GameObject.FindGameObjectsWithTag("Pin"));
        Assert.Empty(GameObject.FindGameObjectsWithTag("Ball"));
        Assert.Empty(GameObject.FindGameObjectsWithTag("Nothing"));
    }

    [Fact]
    public void Untagged_objects_are_found_by_walking_the_scenes()
    {
        using var host = CoreFixture.Host();
        using var entered = host.Enter();
        var plain = new GameObject("plain");
        var tagged = new GameObject("tagged") { tag = "Pin" };
        tagged.tag = "Untagged";
        Assert.Equal(new[] { plain, tagged }, GameObject.FindGameObjectsWithTag("Untagged"));
    }

    [Fact]
    public void Component_finds_include_derived_types_and_drop_removed_ones()
    {
        using var host = CoreFixture.Host();
        using var entered = host.Enter();
        var plain = new GameObject("plain").AddComponent<Marker>();
        var special = new GameObject("special").AddComponent<SpecialMarker>();
        var found = new List<Marker>();
        host.Context.Queries.FindComponents(found);
        // Compared as sets, so the order between the two component types is left open.
        Assert.Equal(new HashSet<Marker> { plain, special }, found.ToHashSet());
        Assert.Same(special, host.Context.Queries.FindComponent<SpecialMarker>());

        EngineObject.Destroy(plain.gameObject);
        host.RunFrames(1);
        // The same list is passed again and must end up with special alone, so the call has to
        // drop the earlier results.
        host.Context.Queries.FindComponents(found);
        Assert.Equal(new Marker[] { special }, found);
        Assert.Null(host.Context.Queries.FindComponent<Probe>());
    }
}
