/*
 * Checks how pointer input is shared between the interface and the game scene, and when a press
 * and release become a click. Each test builds its own UIScene, queues input on its scripted
 * source, and then runs frames, since nothing queued takes effect until the host runs. Results are
 * read from the input frame's two flags, the button's state and the Clicks counter that the
 * scene's button handler raises. The flags describe the latest frame, so a test that needs them
 * mid-gesture runs one frame and asserts before queuing more.
 */
using System.Numerics;
using Bowling.Engine.Core;
using Bowling.Engine.UI;

namespace Bowling.Engine.Tests.UI;

public class PointerRoutingTests
{
    public static TheoryData<string, bool> PressPoints => new()
    {
        { "button", true },
        { "panel", true },
        { "field", true },
        { "empty", false },
    };

    /// <summary>
    /// Turns a case name into a screen point. The last arm takes "empty" and also any name not
    /// listed above it, so a new case needs its own arm here.
    /// </summary>
    private static Vector2 Point(string name) => name switch
    {
        "button" => UIScene.ButtonPoint,
        "panel" => UIScene.PanelOnlyPoint,
        "field" => UIScene.FieldPoint,
        _ => UIScene.EmptyPoint,
    };

    [Theory]
    [MemberData(nameof(PressPoints))]
    public void A_press_over_the_interface_is_taken_before_the_scene_sees_it(string where, bool taken)
    {
        using var s = new UIScene();
        s.Input.Press(Point(where));
        s.Host.RunFrames(1);
        Assert.Equal(taken, s.Frame.PressTakenByUI);
        // A press also puts the pointer at that point, so both flags agree in every case; the next
        // test is where they differ.
        Assert.Equal(taken, s.Frame.PointerOverUI);
    }

    [Fact]
    public void Pointer_over_the_interface_is_marked_without_a_press_and_the_press_flag_stays_off()
    {
        using var s = new UIScene();
        s.Input.MoveTo(UIScene.ButtonPoint);
        s.Host.RunFrames(1);
        Assert.True(s.Frame.PointerOverUI);
        Assert.False(s.Frame.PressTakenByUI);
        Assert.True(s.Button.isHovered);
    }

    [Fact]
    public void A_click_fires_on_release_over_the_button_not_on_the_press()
    {
        using var s = new UIScene();
        s.Input.Press(UIScene.ButtonPoint);
        // Press and release run in separate frames so the held state between them can be checked:
        // pressed, but no click yet.
        s.Host.RunFrames(1);
        Assert.Equal(0, s.Clicks);
        Assert.True(s.Button.isPressed);
        s.Input.Release();
        s.Host.RunFrames(1);
        Assert.Equal(1, s.Clicks);
        Assert.False(s.Button.isPressed);
    }

    [Theory]
    [InlineData(true, false, 1)]   // down and up on the button
    [InlineData(true, true, 0)]    // down on it, dragged off, up elsewhere
    [InlineData(false, false, 0)]  // down elsewhere, dragged onto it, up on it
    public void A_click_needs_both_the_press_and_the_release_on_the_button(bool pressOnButton, bool releaseElsewhere, int clicks)
    {
        using var s = new UIScene();
        // PanelOnlyPoint is still on the interface, so the third case shows that a press landing
        // on the panel does not arm the button the pointer is later dragged onto.
        s.Input.Press(pressOnButton ? UIScene.ButtonPoint : UIScene.PanelOnlyPoint)
            .MoveTo(releaseElsewhere ? UIScene.EmptyPoint : UIScene.ButtonPoint, 3)
            .Release();
        s.Host.RunFrames(6);
        Assert.Equal(clicks, s.Clicks);
    }

    [Fact]
    public void A_tap_within_one_frame_clicks_once()
    {
        using var s = new UIScene();
        s.Input.Tap(UIScene.ButtonPoint).Wait(2);
        // The tap needs one frame; the others would expose a click that fires again.
        s.Host.RunFrames(3);
        Assert.Equal(1, s.Clicks);
    }

    [Fact]
    public void Buttons_of_a_hidden_panel_neither_click_nor_take_the_press()
    {
        using var s = new UIScene();
        // Query takes a function with a result, hence the unused 0.
        s.Query(() => { s.Panel.gameObject.SetActive(false); return 0; });
        s.Input.Press(UIScene.ButtonPoint);
        s.Host.RunFrames(1);
        Assert.False(s.Frame.PressTakenByUI);
        s.Input.Release();
        s.Host.RunFrames(1);
        Assert.Equal(0, s.Clicks);

        // With the panel shown again the same point clicks, so the zero above came from hiding it
        // and not from a missed target.
        s.Query(() => { s.Panel.gameObject.SetActive(true); return 0; });
        s.Input.Tap(UIScene.ButtonPoint);
        s.Host.RunFrames(1);
        Assert.Equal(1, s.Clicks);
    }

    [Fact]
    public void A_button_clicks_while_the_game_is_paused()
    {
        using var s = new UIScene();
        // The assignment is itself an expression with a value, so it can serve as the function's
        // result.
        s.Query(() => Time.timeScale = 0f);
        s.Input.Press(UIScene.ButtonPoint).Release();
        s.Host.RunFrames(2);
        Assert.Equal(1, s.Clicks);
    }

    [Fact]
    public void A_button_that_is_not_interactable_does_not_click_but_still_hides_the_press()
    {
        using var s = new UIScene();
        s.Button.interactable = false;
        s.Input.Press(UIScene.ButtonPoint);
        s.Host.RunFrames(1);
        Assert.True(s.Frame.PressTakenByUI);
        s.Input.Release();
        s.Host.RunFrames(1);
        Assert.Equal(0, s.Clicks);
        // The pointer still rests on the button here, yet a button that is not interactable does
        // not report hover.
        Assert.False(s.Button.isHovered);
    }

    [Fact]
    public void A_button_switched_off_while_held_does_not_click_on_release()
    {
        using var s = new UIScene();
        s.Input.Press(UIScene.ButtonPoint);
        s.Host.RunFrames(1);
        s.Button.interactable = false;
        // This frame is what lets the interface notice the button is off. By the release it is
        // interactable again, so only a press dropped during this frame explains the missing
        // click.
        s.Host.RunFrames(1);
        s.Button.interactable = true;
        s.Input.Release();
        s.Host.RunFrames(1);
        Assert.Equal(0, s.Clicks);
    }

    [Fact]
    public void The_topmost_control_gets_the_click_higher_sorting_order_first_then_later_siblings()
    {
        // All the buttons overlap at ButtonPoint (640, 360), and each handler adds its own name to
        // hits, so the list shows who got each tap. It is not cleared between taps: the second
        // adds "over" after "cover".
        using var s = new UIScene();
        var hits = new List<string>();
        s.Query(() =>
        {
            // A sibling drawn after the button, covering it, inside the same canvas.
            var cover = UIFactory.Button(s.Panel.transform, "Cover", "Cover", new Vector2(100, 40), () => hits.Add("cover"));
            // A canvas below the first (lower order) with a button at the same spot: never reached.
            var below = UIFactory.Canvas("Below", sortingOrder: -5);
            UIFactory.Button(below.transform, "Under", "Under", new Vector2(600, 400), () => hits.Add("under"));
            return cover;
        });
        s.Input.Tap(UIScene.ButtonPoint);
        s.Host.RunFrames(1);
        Assert.Equal(new[] { "cover" }, hits);
        Assert.Equal(0, s.Clicks);

        s.Query(() =>
        {
            var top = UIFactory.Canvas("Top", sortingOrder: 10);
            UIFactory.Button(top.transform, "Over", "Over", new Vector2(50, 50), () => hits.Add("over"));
            return top;
        });
        s.Input.Tap(UIScene.ButtonPoint);
        s.Host.RunFrames(1);
        Assert.Equal(new[] { "cover", "over" }, hits);
    }

    [Fact]
    public void A_click_handler_can_hide_its_own_panel_and_the_next_press_falls_through()
    {
        using var s = new UIScene();
        s.Button.onClick.AddListener(() => s.Panel.gameObject.SetActive(false));
        // The tap fills the first frame and its click hides the panel; the press comes in the
        // second, at the same point, and finds nothing there to take it.
        s.Input.Tap(UIScene.ButtonPoint).Press(UIScene.ButtonPoint);
        s.Host.RunFrames(2);
        Assert.Equal(1, s.Clicks);
        Assert.False(s.Frame.PressTakenByUI);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_reports_its_state()
    {
        using var s = new UIScene();
        var states = new List<bool>();
        var toggle = s.Query(() =>
        {
            var t = UIFactory.Toggle(s.Canvas.transform, "Sound", "Sound", new Vector2(200, 40));
            // The offset is from the screen's centre with y growing downwards: 360 - 300 = 60. The
            // 200 by 40 toggle then spans x 540 to 740 and y 40 to 80, so both taps below land on
            // it.
            t.GetComponent<UIRect>()!.anchoredPosition = new Vector2(0, -300);
            t.onValueChanged.AddListener(states.Add);
            return t;
        });
        s.Input.Tap(new Vector2(640, 60)).Wait().Tap(new Vector2(720, 60));
        s.Host.RunFrames(3);
        Assert.Equal(new[] { true, false }, states);
        Assert.False(toggle.isOn);
        // The mark must follow the state: off, on, then off again after two taps.
        Assert.False(toggle.graphic!.enabled);
    }
}
