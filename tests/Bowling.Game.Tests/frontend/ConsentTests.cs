/*
 * Checks the consent question that stands between start-up and the menu. Fixture registers a
 * start-up scene with the consent component and a hidden panel, and a menu scene whose StartProbe
 * notes what exists when it starts. Tests write stored values first, then load scene 0 and run
 * frames to see whether the game waits or moves on to scene 1. The value 3 under "GDPR" means the
 * question was answered, while "GDPRConsent" holds the answer itself.
 */
using Bowling.Engine.Core;
using Bowling.Engine.Hosting;
using Bowling.Engine.Storage;
using Bowling.Game.frontend;

namespace Bowling.Game.Tests.frontend;

public class ConsentTests
{
    /// <summary>Scene 0 holds the consent component and its panel; scene 1 records when it starts.</summary>
    private sealed class Fixture : IHostFixture, IDisposable
    {
        public TestHost Host { get; } = new();
        /// <summary>
        /// Null until scene 0 has been loaded, since the scene's builder fills in this field and
        /// the panel.
        /// </summary>
        public GDPRConsent? Consent;
        public GameObject? Panel;
        public bool AdsManagerExistedWhenMenuStarted;
        public bool MenuStarted;

        /// <summary>
        /// Only registers the scenes. Nothing is loaded yet, which leaves room to store values
        /// before the component sees them.
        /// </summary>
        public Fixture(bool resetAll = false)
        {
            var scenes = Host.Context.Scenes;
            scenes.Register(0, "StartUp", _ =>
            {
                Panel = new GameObject("ConsentPanel");
                // Starts hidden, so a visible panel later proves that the component opened it.
                Panel.SetActive(false);
                var go = new GameObject("GDPR");
                Consent = go.AddComponent<GDPRConsent>();
                Consent.adsManager = AdsManagerTemplate.Create();
                Consent.gdprMenu = Panel;
                Consent.resetAll = resetAll;
            });
            scenes.Register(1, "Menu", _ => new GameObject("Menu").AddComponent(new StartProbe(this)));
        }

        public int Scene => Host.Context.Scenes.ActiveBuildIndex;

        public void Run(int frames = 3) => Host.RunFrames(frames);

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Takes its reading in Start because the order matters: a check after the frames have run
    /// could not tell whether the ads manager came before or after the menu.
    /// </summary>
    private sealed class StartProbe(Fixture f) : Component
    {
        protected override void Start()
        {
            f.MenuStarted = true;
            f.AdsManagerExistedWhenMenuStarted = AdsManager.instance is not null;
        }
    }

    [Fact]
    public void First_run_asks_and_waits_until_answered()
    {
        using var f = new Fixture();
        f.Host.LoadScene(0);
        // Far more frames than the move to the menu takes in the other tests, so staying in scene
        // 0 means it is really waiting.
        f.Run(10);

        Assert.Equal(0, f.Scene);
        Assert.True(f.Panel!.activeSelf);
        Assert.Null(f.Query(() => AdsManager.instance));

        f.Invoke(() => f.Consent!.SetGdprConsentValue(1));
        f.Run(3);

        Assert.Equal(1, f.Scene);
        Assert.True(f.MenuStarted);
        Assert.True(f.AdsManagerExistedWhenMenuStarted);
        Assert.Equal(3, f.Query(() => PlayerPrefs.GetInt("GDPR")));
        Assert.Equal(1, f.Query(() => PlayerPrefs.GetInt("GDPRConsent")));
    }

    [Fact]
    public void Answered_store_passes_straight_to_the_menu()
    {
        using var f = new Fixture();
        f.Invoke(() =>
        {
            PlayerPrefs.SetInt("GDPR", 3);
            // A stored answer of 0 is still an answer; the other key decides whether to ask.
            PlayerPrefs.SetInt("GDPRConsent", 0);
        });
        f.Host.LoadScene(0);
        f.Run(3);

        Assert.Equal(1, f.Scene);
        Assert.False(f.Panel!.activeSelf);
        Assert.True(f.AdsManagerExistedWhenMenuStarted);
    }

    /// <summary>
    /// The 4 shows that the test is for exactly 3, not for 3 or more.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    public void Any_other_gdpr_value_means_not_answered(int stored)
    {
        using var f = new Fixture();
        f.Invoke(() => PlayerPrefs.SetInt("GDPR", stored));
        f.Host.LoadScene(0);
        f.Run(5);

        Assert.Equal(0, f.Scene);
        Assert.True(f.Panel!.activeSelf);
    }

    [Fact]
    public void Reset_all_erases_every_key_and_asks_again()
    {
        using var f = new Fixture(resetAll: true);
        f.Invoke(() =>
        {
            // This alone would skip the question, so a visible panel shows that the erasing
            // happens before the check.
            PlayerPrefs.SetInt("GDPR", 3);
            PlayerPrefs.SetString("PlayerNickName", "Ann");
            PlayerPrefs.SetInt("Sound_Volume", 1);
        });
        f.Host.LoadScene(0);
        f.Run(3);

        Assert.Equal(0, f.Scene);
        Assert.True(f.Panel!.activeSelf);
        Assert.False(f.Query(() => PlayerPrefs.HasKey("PlayerNickName")));
        Assert.False(f.Query(() => PlayerPrefs.HasKey("Sound_Volume")));
    }

    [Fact]
    public void Two_answers_in_one_frame_make_one_ads_manager()
    {
        using var f = new Fixture();
        f.Host.LoadScene(0);
        f.Run(2);
        // Both answers arrive before another frame runs, while the start-up scene is still there
        // to take the second one.
        f.Invoke(() =>
        {
            f.Consent!.SetGdprConsentValue(0);
            f.Consent!.SetGdprConsentValue(1);
        });
        f.Run(3);

        // Counts living components across the scenes, because AdsManager.instance could not reveal
        // a duplicate.
        var managers = f.Query(() => f.Host.Context.Scenes.AllComponents.OfType<AdsManager>().Count(m => m.IsAlive()));
        Assert.Equal(1, managers);
        // The later answer replaces the earlier one.
        Assert.Equal(1, f.Query(() => PlayerPrefs.GetInt("GDPRConsent")));
    }
}
