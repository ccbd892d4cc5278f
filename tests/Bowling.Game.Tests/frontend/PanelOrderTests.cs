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
        m.Host.RunUntil(() => ads.interstitial?.IsLoaded() == true, "an advertisement to load", 5);
        m.Host.Invoke(ads.ShowInterstitial);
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
        m.Host.Invoke(level.YouWinPanel_AI);
        m.Host.Input.Key("escape");
        m.Run(2);
        Assert.True(m.Query(() => level.Paused));
        m.Click(m.Find("PausePanel", "ResumeButton"));
        Assert.False(m.Query(() => level.Paused));
        Assert.Equal(1f, m.Query(() => Time.timeScale));
        Assert.True(m.Query(() => level.YouWinPanel_MP!.activeSelf));
    }
}
