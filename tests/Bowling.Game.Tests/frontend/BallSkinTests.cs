/*
 * Checks that the stored ball number picks the material on lane balls and on the menu preview, and
 * that the store writes that number and marks the matching entry. The Ball helper builds a sphere
 * with its own material and attaches the skin, which takes effect when a frame runs. Numbers 1 to
 * 4 stand for yellow, green, blue and black. The store test goes through the real menu scene,
 * where a click changes the stored number and the preview follows it.
 */
using Bowling.Engine.Core;
using Bowling.Engine.Rendering;
using Bowling.Engine.Storage;
using Bowling.Engine.UI;
using Bowling.Game.frontend;
using Bowling.Game.Tests.core;

namespace Bowling.Game.Tests.frontend;

public class BallSkinTests
{
    /// <summary>
    /// Returns the ball's first material as well, so a test can tell whether the skin replaced it.
    /// The menu flag makes the skin follow later changes.
    /// </summary>
    private static (MeshRenderer Renderer, Material Own) Ball(TestHost host, bool menu = false)
    {
        using var scope = host.Enter();
        var own = new Material(Color.red) { name = "TemplateMaterial" };
        var go = new GameObject("Ball");
        var r = go.AddComponent<MeshRenderer>().Set(Mesh.Sphere(0.1f), own);
        BallSkins.Attach(go, menu);
        return (r, own);
    }

    [Theory]
    [InlineData(1, "YellowBall")]
    [InlineData(2, "GreenBall")]
    [InlineData(3, "BlueBall")]
    [InlineData(4, "BlackBall")]
    public void Stored_skin_dresses_the_ball_in_the_shared_material(int skin, string material)
    {
        using var host = CoreHost.Create();
        using (host.Enter()) PlayerPrefs.SetInt("Selected_Ball", skin);
        var (renderer, _) = Ball(host);
        host.RunFrames(1);
        Assert.Equal(material, renderer.sharedMaterial!.name);
        // The same instance is expected, not an equal copy, so balls with one skin share a single
        // material.
        using (host.Enter()) Assert.Same(BallSkins.MaterialOf(skin), renderer.sharedMaterial);
    }

    /// <summary>
    /// Covers both sides of the range 1 to 4: just below, just above and negative.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(-1)]
    public void Other_numbers_leave_the_templates_material(int skin)
    {
        using var host = CoreHost.Create();
        using (host.Enter()) PlayerPrefs.SetInt("Selected_Ball", skin);
        var (renderer, own) = Ball(host);
        host.RunFrames(2);
        Assert.Same(own, renderer.sharedMaterial);
    }

    [Fact]
    public void Lane_balls_keep_their_skin_but_the_preview_follows()
    {
        using var host = CoreHost.Create();
        using (host.Enter()) PlayerPrefs.SetInt("Selected_Ball", 1);
        var (lane, _) = Ball(host);
        var (preview, _) = Ball(host, menu: true);
        // This frame dresses both balls in yellow. The stored number changes only afterwards, so
        // the next frame shows which ball looks at it again.
        host.RunFrames(1);
        using (host.Enter()) PlayerPrefs.SetInt("Selected_Ball", 4);
        host.RunFrames(1);
        Assert.Equal("YellowBall", lane.sharedMaterial!.name);
        Assert.Equal("BlackBall", preview.sharedMaterial!.name);
    }

    [Fact]
    public void Store_writes_the_default_and_marks_exactly_the_chosen_entry()
    {
        using var m = new MenuHost(prepare: () => PlayerPrefs.SetString("PlayerNickName", "Ann"));
        m.Load(1);
        // The store's entries start with the menu: the default is there before the store is ever opened.
        Assert.Equal(1, m.Query(() => PlayerPrefs.GetInt("Selected_Ball")));
        Assert.False(m.Query(() => m.Find("Store_Panel").activeSelf));
        var preview = m.Get<MeshRenderer>("PreviewBall");
        Assert.Equal("YellowBall", preview.sharedMaterial!.name);

        m.Click("Store");
        Assert.Equal(1, m.Query(() => PlayerPrefs.GetInt("Selected_Ball")));
        Assert.Equal(["Selected", "Select", "Select", "Select"], Labels(m));

        // Each entry has a button of the same name, so the search has to go through the entry.
        m.Click(m.Find("GreenBall", "SelectButton"), 1);
        Assert.Equal(2, m.Query(() => PlayerPrefs.GetInt("Selected_Ball")));
        // The preview picks up the new number while frames run, so it is read after this.
        m.Run(1);
        Assert.Equal("GreenBall", preview.sharedMaterial!.name);
        // Reading all four entries proves that the old mark was removed as well as the new one
        // set.
        var images = Entries().Select(e => m.Find(e, "SelectButton").GetComponent<Image>()!.sprite!.name).ToArray();
        Assert.Equal(["Unselected", "Selected", "Unselected", "Unselected"], images);
        Assert.Equal(["Select", "Selected", "Select", "Select"], Labels(m));
    }

    /// <summary>
    /// The order matches ball numbers 1 to 4, and the expected arrays above rely on it.
    /// </summary>
    private static string[] Entries() => ["YellowBall", "GreenBall", "BlueBall", "BlackBall"];

    private static string[] Labels(MenuHost m) =>
        Entries().Select(e => m.Find(e, "SelectButton").GetComponentInChildren<Text>()!.text).ToArray();
}
