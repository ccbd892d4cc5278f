/*
 * Checks the text field through simulated input: focus, typing, deletion, limits, pasting and
 * notifications. Scene puts a KeyHoldingSource around the scene's scripted input, so a test can
 * mix queued steps with keys held over several frames. Tests queue taps, text and keys on s.Input,
 * run the host, then read the field. Each chained call takes one frame, so the RunFrames counts
 * must match the number of queued steps.
 */
using Bowling.Engine.Input;
using Bowling.Engine.UI;

namespace Bowling.Engine.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// The wrapper still polls s.Input, so steps queued there keep working after the source is
    /// replaced. The caller must dispose the returned scene.
    /// </summary>
    private static (UIScene s, KeyHoldingSource keys) Scene()
    {
        var s = new UIScene();
        var keys = new KeyHoldingSource(s.Input);
        s.Host.Context.Get<InputSystem>().Source = keys;
        return (s, keys);
    }

    [Fact]
    public void A_click_focuses_the_field_and_typed_text_goes_in_until_a_press_elsewhere()
    {
        var (s, _) = Scene();
        // A variable from a tuple deconstruction cannot itself be a using declaration; this alias
        // disposes the scene when the test ends.
        using var _s = s;
        var ended = new List<string>();
        s.Field.onEndEdit.AddListener(ended.Add);
        // The first text arrives before the tap has given the field focus, so it is lost.
        s.Input.Type("ignored").Tap(UIScene.FieldPoint).Type("Ann").Type("a");
        s.Host.RunFrames(4);
        Assert.True(s.Field.isFocused);
        Assert.Equal("Anna", s.Field.text);
        Assert.Equal("Anna", s.Field.textComponent!.text);
        Assert.False(s.Field.placeholder!.enabled);

        // The press outside ends editing before "zz" arrives, so onEndEdit fires once, with
        // "Anna".
        s.Input.Tap(UIScene.EmptyPoint).Type("zz");
        s.Host.RunFrames(2);
        Assert.False(s.Field.isFocused);
        Assert.Equal("Anna", s.Field.text);
        Assert.Equal(new[] { "Anna" }, ended);
    }

    [Theory]
    [InlineData("return")]
    [InlineData("escape")]
    public void Return_or_escape_ends_editing(string key)
    {
        var (s, _) = Scene();
        using var _s = s;
        var ended = new List<string>();
        s.Field.onEndEdit.AddListener(ended.Add);
        // The trailing "x" shows that focus is really gone: otherwise the text would be "Box".
        s.Input.Tap(UIScene.FieldPoint).Type("Bo").Key(key).Type("x");
        s.Host.RunFrames(4);
        Assert.False(s.Field.isFocused);
        Assert.Equal(new[] { "Bo" }, ended);
        Assert.Equal("Bo", s.Field.text);
    }

    [Fact]
    public void Backspace_removes_the_last_character_and_an_empty_field_shows_its_placeholder()
    {
        var (s, _) = Scene();
        using var _s = s;
        var changes = new List<string>();
        s.Field.onValueChanged.AddListener(changes.Add);
        // Three backspaces meet two characters. The third finds the field empty and raises no
        // change, so three notifications remain, the first for "ab" typed in one step.
        s.Input.Tap(UIScene.FieldPoint).Type("ab").Key("backspace").Key("backspace").Key("backspace");
        s.Host.RunFrames(5);
        Assert.Equal("", s.Field.text);
        Assert.Equal(new[] { "ab", "a", "" }, changes);
        Assert.True(s.Field.placeholder!.enabled);
    }

    [Fact]
    public void Held_backspace_repeats_after_a_delay()
    {
        var (s, keys) = Scene();
        using var _s = s;
        s.Input.Tap(UIScene.FieldPoint).Type("abcdefghijklmnop");
        s.Host.RunFrames(2);
        keys.Hold("backspace");
        s.Host.RunFrames(1);
        Assert.Equal("abcdefghijklmno", s.Field.text);
        // The first press takes the text from 16 characters to 15, and 0.3 seconds later nothing
        // more has gone: the repeat has not begun.
        s.Host.Run(0.3);
        Assert.Equal("abcdefghijklmno", s.Field.text);
        s.Host.Run(0.4);
        // Fewer than 14 characters means that at least two repeats came within the next 0.4
        // seconds.
        Assert.True(s.Field.text.Length < 14, s.Field.text);
        keys.Let("backspace");
        var left = s.Field.text;
        s.Host.RunFrames(10);
        Assert.Equal(left, s.Field.text);
    }

    /// <summary>
    /// The limit counts UTF-16 units, and 0 means no limit. The emoji takes two units: after "abcd"
    /// it would make 6, so it is refused whole and "x" fits; after "abc" it fills all 5 and "x" is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("abcdefgh", 5, "abcde")]
    [InlineData("abc", 5, "abcx")]
    [InlineData("abcdefgh", 0, "abcdefghx")]
    [InlineData("abcd\U0001F3B3", 5, "abcdx")]
    [InlineData("abc\U0001F3B3", 5, "abc\U0001F3B3")]
    public void The_character_limit_caps_typing(string typed, int limit, string expected)
    {
        var (s, _) = Scene();
        using var _s = s;
        s.Field.characterLimit = limit;
        s.Input.Tap(UIScene.FieldPoint).Type(typed).Type("x");
        s.Host.RunFrames(3);
        Assert.Equal(expected, s.Field.text);
    }

    [Fact]
    public void Ctrl_v_pastes_the_clipboard_without_line_breaks_and_within_the_limit()
    {
        var (s, keys) = Scene();
        using var _s = s;
        s.Host.Context.Add<IClipboard>(new MemoryClipboard { Text = "Sam\nJones" });
        // The pasted text loses its line break and becomes "SamJones"; after "I" there is room for
        // five more characters, giving "ISamJo".
        s.Field.characterLimit = 6;
        s.Input.Tap(UIScene.FieldPoint).Type("I");
        s.Host.RunFrames(2);
        // Ctrl has to be down in the same frame as the v press, so it is held around that frame
        // and released afterwards.
        keys.Hold("left ctrl");
        s.Input.Key("v");
        s.Host.RunFrames(1);
        keys.Let("left ctrl");
        Assert.Equal("ISamJo", s.Field.text);
    }

    [Fact]
    public void V_without_ctrl_does_not_paste()
    {
        var (s, _) = Scene();
        using var _s = s;
        s.Host.Context.Add<IClipboard>(new MemoryClipboard { Text = "clip" });
        // Key sends a key press without typed text, so not even the letter appears in the field.
        s.Input.Tap(UIScene.FieldPoint).Key("v");
        s.Host.RunFrames(2);
        Assert.Equal("", s.Field.text);
    }

    [Fact]
    public void Setting_the_text_in_code_respects_the_limit_and_notifies_only_when_asked()
    {
        using var s = new UIScene();
        var changes = new List<string>();
        s.Field.onValueChanged.AddListener(changes.Add);
        s.Field.characterLimit = 3;
        s.Field.text = "abcdef";
        // The setter above cut the text to "abc" and reported that shortened value; this call
        // changes the field and its visible label but adds no notification.
        s.Field.SetTextWithoutNotify("xy");
        Assert.Equal("xy", s.Field.text);
        Assert.Equal("xy", s.Field.textComponent!.text);
        Assert.Equal(new[] { "abc" }, changes);
    }

    [Fact]
    public void A_hidden_field_loses_focus_and_takes_no_more_keys()
    {
        var (s, _) = Scene();
        using var _s = s;
        s.Input.Tap(UIScene.FieldPoint).Type("ab");
        s.Host.RunFrames(2);
        // The panel is switched off, not the field itself, so the field has to react to being
        // hidden through its parent.
        s.Query(() => { s.Panel.gameObject.SetActive(false); return 0; });
        s.Input.Type("cd");
        s.Host.RunFrames(1);
        Assert.False(s.Field.isFocused);
        Assert.Equal("ab", s.Field.text);
    }
}
