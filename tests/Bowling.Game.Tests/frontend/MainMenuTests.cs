/*
 * Works the main menu as a player would, through clicks and typing in a MenuHost, and checks
 * stored values, visible panels and the active scene. Most tests store a nickname first, because
 * without one the name panel covers the menu and swallows clicks. Preferences are set in the
 * prepare action, before the scene loads and reads them. Two outside effects are replaced:
 * FakeConnection stands in for the online component, and OpenUrlHandler records addresses instead
 * of opening them.
 */
using Bowling.Engine.Core;
using Bowling.Engine.Storage;
using Bowling.Engine.UI;
using Bowling.Game.frontend;

namespace Bowling.Game.Tests.frontend;

public class MainMenuTests
{
    private static string SoundLabel(MenuHost m) => m.Find("SoundButton", "Text").GetComponent<Text>()!.text;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_logo_painted_off_the_frame_loop_shows_up_fully_opaque(int scene)
    {
        using var m = new MenuHost();
        m.Load(scene);
        var image = m.Find("Logo").GetComponent<Image>()!;
        // Waits for the worker painting it.
        m.Query(() => FrontArt.Logo);
        // The picture arrives some time after the scene does and then fades in, so the wait covers
        // the sprite, the enabled flag and full opacity, with a limit of 2.
        m.Host.RunUntil(() => image.enabled && image.sprite is not null && image.color.a >= 1f, "the logo faded in", 2);
        Assert.Equal(800, image.sprite!.width);
        Assert.True(image.preserveAspect);
    }

    [Fact]
    public void First_run_asks_the_name_and_switches_sound_on()
    {
        using var m = new MenuHost();
        m.Load(1);

        Assert.True(m.Find("SetPlayerNickNamePanel").activeSelf);
        Assert.Equal(1, m.Query(() => PlayerPrefs.GetInt("Sound_Volume")));
        // The label names what a press will do, not the present state: sound is on (1), so it
        // offers OFF.
        Assert.Equal("Sound : OFF", SoundLabel(m));
        Assert.False(m.Find("Store_Panel").activeSelf);
        Assert.False(m.Find("PhotonManager").activeSelf);

        // The name panel covers the menu until it is answered.
        m.Click("SinglePlayer", 3);
        Assert.Equal(1, m.Scene);
    }

    /// <summary>
    /// Spaces are kept, and an empty name counts as an answer because the panel depends on the key
    /// being there, not on its text.
    /// </summary>
    [Theory]
    [InlineData("Ann")]
    [InlineData("  spaced  ")]
    [InlineData("")]
    public void Typed_name_is_stored_exactly_and_the_panel_stays_away_afterwards(string name)
    {
        using var m = new MenuHost();
        m.Load(1);
        m.Click("PlayerNameField");
        if (name.Length > 0) m.Type(name);
        m.Click("SetName");

        Assert.True(m.Query(() => PlayerPrefs.HasKey("PlayerNickName")));
        Assert.Equal(name, m.Query(() => PlayerPrefs.GetString("PlayerNickName")));
        Assert.False(m.Find("SetPlayerNickNamePanel").activeSelf);

        // A second load reads the name back from storage, so this covers more than the panel
        // closing after the click.
        m.Load(1);
        Assert.False(m.Find("SetPlayerNickNamePanel").activeSelf);
        Assert.Equal(name, m.Find("AvatarCard", "PlayerName").GetComponent<Text>()!.text);
    }

    /// <summary>
    /// A stored 2 is neither on nor off: presses leave it alone, and its label is the one used for
    /// 1. The other rows swap 0 and 1, so a second press restores the start.
    /// </summary>
    [Theory]
    [InlineData(1, "Sound : OFF", 0, "Sound : ON")]
    [InlineData(0, "Sound : ON", 1, "Sound : OFF")]
    [InlineData(2, "Sound : OFF", 2, "Sound : OFF")]
    public void Sound_button_toggles_and_two_presses_restore(int stored, string label, int afterOne, string labelAfterOne)
    {
        using var m = new MenuHost(prepare: () =>
        {
            PlayerPrefs.SetInt("Sound_Volume", stored);
            PlayerPrefs.SetString("PlayerNickName", "Ann");
        });
        m.Load(1);
        Assert.Equal(label, SoundLabel(m));

        m.Click("SoundButton");
        Assert.Equal(afterOne, m.Query(() => PlayerPrefs.GetInt("Sound_Volume")));
        Assert.Equal(labelAfterOne, SoundLabel(m));

        m.Click("SoundButton");
        Assert.Equal(stored, m.Query(() => PlayerPrefs.GetInt("Sound_Volume")));
        Assert.Equal(label, SoundLabel(m));
    }

    [Theory]
    [InlineData("SinglePlayer", 2)]
    [InlineData("PlayWithAI", 4)]
    public void Mode_buttons_load_their_scenes(string button, int scene)
    {
        // With a name stored the panel stays closed and the mode buttons can be reached.
        using var m = new MenuHost(prepare: () => PlayerPrefs.SetString("PlayerNickName", "Ann"));
        m.Load(1);
        m.Click(button, 3);
        Assert.Equal(scene, m.Scene);
    }

    /// <summary>
    /// Counts the calls and switches its own object off, so a test can see both that the cancel
    /// arrived and that it took effect.
    /// </summary>
    private sealed class FakeConnection : Component, IMenuConnection
    {
        public int Cancels;

        public void CancelConnection()
        {
            Cancels++;
            gameObject.SetActive(false);
        }
    }

    [Fact]
    public void Online_button_wakes_the_connection_object_and_cancel_reaches_its_component()
    {
        using var m = new MenuHost(prepare: () => PlayerPrefs.SetString("PlayerNickName", "Ann"));
        m.Load(1);
        var holder = m.Find("PhotonManager");
        // Stand in for the real connection component, which would dial the default server.
        m.Invoke(() => EngineObject.Destroy(holder.GetComponent<Bowling.Game.online.PhotonManager>()));
        // Lets the removal take effect before the substitute is added, so the menu finds one
        // connection component.
        m.Run();
        var connection = m.Query(() => holder.AddComponent<FakeConnection>());

        m.Click("PlayOnline");
        Assert.True(holder.activeSelf);
        Assert.Equal(1, m.Scene);

        // The connection component shows its panel; its cancel button goes through the menu.
        m.Invoke(() => m.Find("ConnectingPanel").SetActive(true));
        m.Run();
        m.Click(m.Find("ConnectingPanel", "Cancel"));
        Assert.Equal(1, connection.Cancels);
        // The substitute switched the holder off, so this too shows that the click went through
        // the menu to the component.
        Assert.False(holder.activeSelf);
    }

    [Fact]
    public void Cancel_without_a_connection_component_does_nothing()
    {
        using var m = new MenuHost(prepare: () => PlayerPrefs.SetString("PlayerNickName", "Ann"));
        m.Load(1);
        m.Invoke(() => EngineObject.Destroy(m.Find("PhotonManager").GetComponent<Bowling.Game.online.PhotonManager>()));
        m.Run();
        m.Click("PlayOnline");
        // Called directly because nothing has opened the connecting panel. With no component to
        // pass it to, the call must not throw, and the holder stays active.
        m.Invoke(() => m.Component<MainMenuManager>().CancelConnection());
        Assert.True(m.Find("PhotonManager").activeSelf);
    }

    [Fact]
    public void Store_button_opens_and_the_close_button_hides_the_panel()
    {
        using var m = new MenuHost(prepare: () => PlayerPrefs.SetString("PlayerNickName", "Ann"));
        m.Load(1);
        m.Click("Store");
        Assert.True(m.Find("Store_Panel").activeSelf);
        // Looked up inside the store card, as the bare name could match another button.
        m.Click(m.Find("StoreCard", "Close"));
        Assert.False(m.Find("Store_Panel").activeSelf);
    }

    [Theory]
    [InlineData("https://www.example.com/privacy", "https://www.example.com/privacy")]
    [InlineData("", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    public void Privacy_link_opens_only_web_addresses(string url, string? opened)
    {
        using var m = new MenuHost(prepare: () => PlayerPrefs.SetString("PlayerNickName", "Ann"));
        var seen = new List<string>();
        // Must be in place before the click. Returning true reports the address as opened, so no
        // browser is started.
        m.Host.Context.OpenUrlHandler = u => { seen.Add(u); return true; };
        m.Load(1);
        // Replaces the address the scene has set, so it has to come after the load.
        m.Get<poli>("Policy").url = url;
        m.Click("PrivacyButton");

        // For the refused rows the handler must not be called at all; an empty entry in the list
        // would fail too.
        if (opened is null) Assert.Empty(seen);
        else Assert.Equal([opened], seen);
    }

    [Fact]
    public void Menu_links_to_the_fixed_privacy_page_and_quits()
    {
        using var m = new MenuHost(prepare: () => PlayerPrefs.SetString("PlayerNickName", "Ann"));
        var seen = new List<string>();
        m.Host.Context.OpenUrlHandler = u => { seen.Add(u); return true; };
        m.Load(1);
        m.Click("PrivacyButton");
        // The address is left as the scene built it, which checks the link between the scene's
        // constant and the button.
        Assert.Equal([Bowling.Game.scenes.MainMenuScene.PrivacyPolicyUrl], seen);

        m.Click("QuitButton");
        // Quitting is recorded on the host's context, so the test can read it afterwards.
        Assert.True(m.Host.Context.QuitRequested);
    }
}
