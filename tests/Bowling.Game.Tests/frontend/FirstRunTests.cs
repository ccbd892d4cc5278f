using Bowling.Engine.Core;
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

        // A name pasted far past the limit is kept to what a name can be.
        m.Click("PlayerNameField");
        m.Type("Sam" + new string('x', 200_000));
        m.Click("SetName");
        Assert.Equal("Sam" + new string('x', GameSettings.NameLimit - 3), m.Query(() => PlayerPrefs.GetString("PlayerNickName")));
        Assert.Equal(1, m.Query(() => PlayerPrefs.GetInt("Selected_Ball")));

        // The card shows the new name without the menu being loaded again.
        m.Host.Run(0.6);
        Assert.Equal(m.Query(() => PlayerPrefs.GetString("PlayerNickName")), m.Query(() => m.Find("AvatarCard", "PlayerName").GetComponent<Bowling.Engine.UI.Text>()!.text));

        m.Click("SinglePlayer", 3);
        Assert.Equal(2, m.Scene);
        m.Host.RunUntil(() => Bowling.Game.core.GameManager.instance!.CurrentBall.IsAlive(), "the first ball");
        m.Run(1);
        Assert.Equal("YellowBall", m.Query(() => Bowling.Game.core.GameManager.instance!.CurrentBall!.GetComponentInChildren<ApplyBallSkin>()!.Rend!.sharedMaterial!.name));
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
