using Bowling.Engine.Storage;
using Bowling.Game.frontend;

namespace Bowling.Game.Tests.frontend;

public class FirstRunTests
{
    [Fact]
    public void Newcomer_answers_consent_then_names_themselves_then_bowls()
    {
        using var m = new MenuHost();
        m.Load(0, 3);
        Assert.Equal(0, m.Scene);
        Assert.True(m.Find("GDPR_Panel").activeSelf);

        m.Click(m.Find("GDPR_Panel", "No"), 3);
        Assert.Equal(1, m.Scene);
        Assert.Equal(1, m.Query(() => PlayerPrefs.GetInt("GDPRConsent")));
        Assert.NotNull(m.Query(() => AdsManager.instance));
        // The first interstitial is still loading when the menu asks for it.
        Assert.Contains("Interstitial is not ready yet", m.Host.Context.Log.Lines);
        Assert.True(m.Find("SetPlayerNickNamePanel").activeSelf);

        m.Click("PlayerNameField");
        m.Type("Sam");
        m.Click("SetName");
        Assert.Equal("Sam", m.Query(() => PlayerPrefs.GetString("PlayerNickName")));

        m.Click("SinglePlayer", 3);
        Assert.Equal(2, m.Scene);
    }

    [Fact]
    public void Later_runs_skip_the_question_and_show_an_ad_at_the_menu()
    {
        using var m = new MenuHost(prepare: () =>
        {
            PlayerPrefs.SetInt("GDPR", 3);
            PlayerPrefs.SetString("PlayerNickName", "Sam");
        });
        m.Load(0, 3);
        Assert.Equal(1, m.Scene);
        Assert.False(m.Find("SetPlayerNickNamePanel").activeSelf);

        // Back to the menu once the next interstitial has loaded: the card goes up and the menu waits.
        m.Host.Run(1.5);
        m.Invoke(() => Bowling.Engine.Core.SceneManager.LoadScene(1));
        m.Run(3);
        var manager = m.Query(() => AdsManager.instance)!;
        Assert.NotNull(manager.Service.ShowingInterstitial);
        Assert.True(m.Find("AdCanvas", "Interstitial").activeSelf);
        Assert.Equal(0f, m.Host.Context.Time.TimeScale);

        // The card takes the pointer: the menu behind it does not react.
        m.Click("SinglePlayer", 3);
        Assert.Equal(1, m.Scene);

        m.Click(m.Find("AdCanvas", "CloseAd"), 2);
        Assert.Null(manager.Service.ShowingInterstitial);
        Assert.False(m.Find("AdCanvas", "Interstitial").activeSelf);
        Assert.Equal(1f, m.Host.Context.Time.TimeScale);
        m.Click("SinglePlayer", 3);
        Assert.Equal(2, m.Scene);
    }
}
