/*
 * Lays out the menu and both lane scenes in four window shapes and checks the resulting screen
 * rectangles. Sizes supplies the cases, and the test sets the window size, loads the scene and
 * collects the live, active buttons and score tables. All of them must lie inside the window, but
 * only the buttons are compared with each other.
 */
using Bowling.Engine.Core;
using Bowling.Engine.UI;
using Bowling.Game.core;
using Bowling.Game.scenes;

namespace Bowling.Game.Tests.frontend;

/// <summary>The screens laid out in windows of other shapes than the one they were drawn for.</summary>
public sealed class WindowSizeTests
{
    /// <summary>
    /// Three scenes in four sizes give twelve cases, from very wide (1280x400) to taller than wide
    /// (500x700).
    /// </summary>
    public static TheoryData<int, int, int> Sizes()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var scene in new[] { GameScenes.MainMenu, GameScenes.SinglePlayer, GameScenes.VsComputer })
        foreach (var (w, h) in new[] { (1280, 400), (500, 700), (640, 360), (1920, 1080) })
            data.Add(scene, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_control_and_score_table_is_on_screen_and_no_two_controls_overlap(int scene, int width, int height)
    {
        using var m = new MenuHost(prepare: () =>
        {
            Bowling.Engine.Storage.PlayerPrefs.SetString("PlayerNickName", "Wolfgang Amadeus");
            Bowling.Engine.Storage.PlayerPrefs.SetInt("GDPR", 3);
        });
        // The size is set before the scene loads, so its first layout already uses it.
        m.Host.Context.ScreenWidth = width;
        m.Host.Context.ScreenHeight = height;
        m.Load(scene, 3);
        var (controls, tables) = m.Query(() =>
        {
            var all = m.Host.Context.Scenes.AllComponents;
            var buttons = all.OfType<Button>().Where(b => b.IsAlive() && b.isActiveAndEnabled)
                .Select(b => (b.gameObject.name, b.GetComponent<UIRect>()!.GetScreenRect())).ToArray();
            var boards = all.OfType<PlayerScoreTable>().Where(t => t.IsAlive() && t.isActiveAndEnabled)
                .Select(t => (t.gameObject.name, t.GetComponent<UIRect>()!.GetScreenRect())).ToArray();
            return (buttons, boards);
        });
        // Without this check a scene with no buttons would pass both loops.
        Assert.NotEmpty(controls);
        foreach (var (name, r) in controls.Concat(tables))
            Assert.True(r.x >= -0.5f && r.y >= -0.5f && r.xMax <= width + 0.5f && r.yMax <= height + 0.5f, $"{name} at {r} is off the {width}x{height} screen");
        // Starting j at i + 1 compares each pair once and no button with itself.
        for (var i = 0; i < controls.Length; i++)
        for (var j = i + 1; j < controls.Length; j++)
        {
            var (a, ra) = controls[i];
            var (b, rb) = controls[j];
            // Two rectangles are apart if one ends before the other starts on either axis. Half a
            // pixel of overlap is allowed for rounding: an edge at 100.4 still clears one at 100.
            var apart = ra.xMax <= rb.x + 0.5f || rb.xMax <= ra.x + 0.5f || ra.yMax <= rb.y + 0.5f || rb.yMax <= ra.y + 0.5f;
            Assert.True(apart, $"{a} {ra} overlaps {b} {rb} at {width}x{height}");
        }
    }
}
