/*
 * Checks which layer of the interface receives a key or a tap when several are open at once.
 * PanelOrderTests puts an advertisement or a result panel up in a lane scene and presses Escape;
 * MenuDialogTests opens dialogs and the store in the menu. Clicks go through MenuHost to screen
 * positions, so a control that is covered does not react, and the state of the panels afterwards
 * shows who took the input.
 */
using Bowling.Engine.Core;
using Bowling.Game.ai;
using Bowling.Game.frontend;
using Bowling.Game.scenes;

namespace Bowling.Game.Tests.frontend;

public sealed class PanelOrderTests
{
    [Fact]
    public void Escape_under_an_advertisement_does_not_pause_the_lane_behind_it()
    {
        using var m = new MenuHost();
        m.Load(GameScenes.SinglePlayer);
        var ads = m.Query(() => AdsManagerTemplate.Create().Instantiate().GetComponent<AdsManager>()!);
        // ShowInterstitial is called only once the advertisement has loaded, so the test waits for
        // that first.
        m.Host.RunUntil(() => ads.interstitial?.IsLoaded() == true, "an advertisement to load", 5);
        m.Host.Invoke(ads.ShowInterstitial);
        // Two frames pass before the advertisement is closed, so the key is handled while it is
        // still up. Otherwise Escape would reach a lane with nothing over it.
        m.Host.Input.Key("escape");
        m.Run(2);
        m.Host.Invoke(ads.CloseInterstitial);
        m.Run(2);
        var level = m.Component<LevelManager>();
        Assert.False(m.Query(() => level.Paused));
        Assert.False(m.Query(() => level.PausePanel!.activeSelf));
        Assert.Equal(1f, m.Query(() => Time.timeScale));
    }

    [Fact]
    public void The_pause_panel_comes_up_above_a_result_panel_and_takes_the_pointer()
    {
        using var m = new MenuHost();
        m.Load(GameScenes.VsComputer);
        var level = m.Query(() => m.Component<LevelManager>());
        // Opens the result panel first, so the pause panel has to come up over one that is already
        // active.
        m.Host.Invoke(level.YouWinPanel_AI);
        m.Host.Input.Key("escape");
        m.Run(2);
        Assert.True(m.Query(() => level.Paused));
        // The tap resumes the game only if the pause panel gets the pointer at that point. The
        // result panel must still be open afterwards.
        m.Click(m.Find("PausePanel", "ResumeButton"));
        Assert.False(m.Query(() => level.Paused));
        Assert.Equal(1f, m.Query(() => Time.timeScale));
        Assert.True(m.Query(() => level.YouWinPanel_MP!.activeSelf));
    }
}

public sealed class MenuDialogTests
{
    /// <summary>
    /// Both preferences are written before a scene loads, so the menu finds them when it starts.
    /// </summary>
    private static MenuHost Menu() => new(prepare: () =>
    {
        Bowling.Engine.Storage.PlayerPrefs.SetInt("GDPR", 3);
        Bowling.Engine.Storage.PlayerPrefs.SetString("PlayerNickName", "Ann");
    });

    [Fact]
    public void The_avatar_dialog_holds_the_pointer_over_what_it_covers()
    {
        using var m = Menu();
        m.Load(1);
        m.Click("ChangeAvatar");
        Assert.True(m.Find("SelectAvatar_Panel").activeSelf);
        // Behind the dialog: the store's button and the card's own button.
        m.Click("ChangeBall");
        // Both taps land where covered buttons lie. If the first went through, Store_Panel would
        // be active below.
        m.Click("ChangeAvatar");
        Assert.False(m.Find("Store_Panel").activeSelf);
        Assert.True(m.Find("SelectAvatar_Panel").activeSelf);
    }

    [Fact]
    public void The_store_brings_the_banner_up_and_closing_it_takes_the_banner_away()
    {
        using var m = Menu();
        // Loads scene 0 and expects the game to have moved on to scene 1 by itself within three
        // frames.
        m.Load(0, 3);
        Assert.Equal(1, m.Scene);
        var ads = m.Query(() => AdsManager.instance!);
        // The menu's own interstitial may be up: close it to reach the menu.
        if (m.Query(() => ads.Service.ShowingInterstitial) is not null) m.Host.Invoke(ads.CloseInterstitial);
        m.Click("Store");
        // The banner loads over several frames, so the test waits for it before checking the
        // object that shows it.
        m.Host.RunUntil(() => ads.Service.Banners.Any(b => b.IsVisible), "the banner to load", 5);
        m.Run(2);
        Assert.True(m.Find("AdCanvas", "Banner").activeSelf);
        m.Click(m.Find("Store_Panel", "Close"));
        Assert.False(m.Query(() => ads.Service.Banners.Any(b => b.IsVisible)));
        Assert.False(m.Find("Store_Panel").activeSelf);
    }
}
