/*
 * Checks renderers, materials, animator flags and generated textures without a window. Most tests
 * build a host and enter it, so that new objects and static calls reach that host's context, then
 * read the outcome back through properties, the render registry or the log. Frames pass only when
 * a test calls RunFrames, so deferred work is checked after that call.
 */
using Bowling.Engine.Core;
using Bowling.Engine.Hosting;
using Bowling.Engine.Rendering;
using Bowling.Engine.Tests.Window;

namespace Bowling.Engine.Tests.Rendering;

public sealed class RenderingHeadlessTests
{
    [Fact]
    public void Shared_material_changes_show_on_every_renderer_while_material_gives_a_private_copy()
    {
        using var host = CoreFixture.Host();
        using var _ = host.Enter();
        var shared = new Material(Color.red);
        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;
        shared.color = Color.blue;
        Assert.Same(a.sharedMaterial, b.sharedMaterial);
        Assert.Equal(Color.blue, b.sharedMaterial!.color);

        // Reading material gives b a copy of its own, so green lands on the copy and the shared
        // one stays blue. Later reads return that same copy, and sharedMaterial no longer gives
        // the shared one.
        b.material.color = Color.green;
        Assert.Equal(Color.blue, shared.color);
        Assert.Same(b.material, b.material);
        Assert.NotSame(shared, b.sharedMaterial);

        // Assigning keeps the reference, with either property.
        b.material = shared;
        Assert.Same(shared, b.material);
    }

    [Fact]
    public void Enabled_renderers_on_active_objects_are_the_ones_registered_for_drawing()
    {
        using var host = CoreFixture.Host();
        using var _ = host.Enter();
        var go = new GameObject("thing");
        var r = go.AddComponent<MeshRenderer>().Set(Mesh.Box(1, 1, 1), new Material());
        var registry = RenderRegistry.For(host.Context).Renderers;
        Assert.Contains(r, registry);
        r.enabled = false;
        Assert.DoesNotContain(r, registry);
        // Switched back on first, so that the next absence is due to the inactive object alone.
        r.enabled = true;
        go.SetActive(false);
        Assert.DoesNotContain(r, registry);
        go.SetActive(true);
        Assert.Contains(r, registry);
        EngineObject.Destroy(go);
        // The frame carries out the destruction asked for above.
        host.RunFrames(1);
        Assert.DoesNotContain(r, registry);
    }

    [Fact]
    public void The_lit_scene_builds_headless_and_a_screenshot_there_is_logged_not_written()
    {
        using var host = new TestHost();
        using (host.Enter()) LitTestScene.Register(host.Context);
        host.LoadScene(0);
        host.RunFrames(2);
        // The scope used for registering has ended, so the host is entered again for the static
        // capture calls.
        using var _ = host.Enter();
        // Lane, two gutters, floor, ball, two spheres, ten pins.
        Assert.Equal(17, RenderRegistry.For(host.Context).Renderers.Count);
        // A fresh name each run, so a file left by another run can't fail the check.
        var path = Path.Combine(Path.GetTempPath(), "bowling-headless-" + Guid.NewGuid().ToString("N") + ".png");
        ScreenCapture.CaptureScreenshot(path);
        host.RunFrames(1);
        Assert.False(File.Exists(path));
        Assert.Equal([path], ScreenCapture.RequestedPaths);
        Assert.Contains(host.Context.Log.Lines, l => l.Contains(path) && l.Contains("no window"));
    }

    [Fact]
    public void Animator_parameters_default_to_false_and_report_changes_once()
    {
        using var host = CoreFixture.Host();
        using var _ = host.Enter();
        var animator = new GameObject("frame").AddComponent<Animator>();
        var changes = new List<(string, bool)>();
        animator.BoolChanged += (n, v) => changes.Add((n, v));
        Assert.False(animator.GetBool("Open"));
        animator.SetBool("Open", true);
        // Setting the value it already has must raise no event: three calls to SetBool give two
        // changes.
        animator.SetBool("Open", true);
        Assert.True(animator.GetBool("Open"));
        Assert.False(animator.GetBool("open"));
        animator.SetBool("Open", false);
        Assert.Equal([("Open", true), ("Open", false)], changes);
    }

    [Fact]
    public void Generated_textures_have_the_asked_size_and_colours()
    {
        // Two cells over four pixels are two pixels each: x = 2 is one cell across and white,
        // while (2, 2) is one across and one down, so black again.
        var checker = Texture.Checker(Color.black, Color.white, cells: 2, size: 4);
        Assert.Equal(Color.black, checker.GetPixel(0, 0));
        Assert.Equal(Color.white, checker.GetPixel(2, 0));
        Assert.Equal(Color.black, checker.GetPixel(2, 2));
        // From 0.5 to 0.75 of 8 rows is rows 4 and 5, so rows 3 and 6 keep the base colour.
        var bands = Texture.Bands(Color.white, Color.red, [(0.5f, 0.75f)], height: 8);
        Assert.Equal(Color.white, bands.GetPixel(0, 3));
        Assert.Equal(Color.red, bands.GetPixel(0, 4));
        Assert.Equal(Color.white, bands.GetPixel(0, 6));
        var wood = Texture.WoodGrain(Color.white, Color.black, width: 32, height: 32);
        Assert.Equal(32 * 32 * 4, wood.Pixels.Length);
        Assert.Equal(wood.Pixels.ToArray(), Texture.WoodGrain(Color.white, Color.black, width: 32, height: 32).Pixels.ToArray());
        Assert.Throws<ArgumentException>(() => Texture.FromPixels(2, 2, new byte[15]));
    }
}
