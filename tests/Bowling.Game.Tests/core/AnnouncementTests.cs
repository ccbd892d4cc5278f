/*
 * Checks what a resolved ball announces, when the timed form resolves, and that a match played
 * through a controller's own fields ends once. Each test gets a fresh headless host, a canvas and
 * a OneLaneController whose two pop-up templates build empty objects. Balls go in through Roll or
 * StartResolution, and results are read from the host's log, the canvas children and the
 * controller's fields. No score table is set, so these tests also run the rules with a null table.
 */
using Bowling.Engine.Core;
using Bowling.Engine.Hosting;
using Bowling.Game.core;

namespace Bowling.Game.Tests.core;

/// <summary>Strike and spare log lines and pop-ups, and the timed form of the resolution.</summary>
public sealed class AnnouncementTests : IDisposable
{
    private readonly TestHost _host = CoreHost.Create();
    private readonly EngineContext.Scope _scope;
    private readonly OneLaneController _c;
    private readonly GameObject _canvas;

    public AnnouncementTests()
    {
        // The host's scope is entered before the first GameObject is built, and Dispose leaves the
        // scope before it disposes the host.
        _scope = _host.Enter();
        _canvas = new GameObject("Canvas");
        _c = new GameObject("GameManager").AddComponent<OneLaneController>();
        _c.CanvasTransform = _canvas.transform;
        _c.StrikeAnimatingText = new ObjectTemplate("StrikeAnimatingText", _ => { });
        _c.SpearAnimatingText = new ObjectTemplate("SpearAnimatingText", _ => { });
    }

    public void Dispose()
    {
        _scope.Dispose();
        _host.Dispose();
    }

    private int Logged(string text) => _host.Context.Log.Lines.Count(l => l == text);

    /// <summary>
    /// Looks at direct children and exact names, so a pop-up parented elsewhere or given another
    /// name counts as zero.
    /// </summary>
    private int PopUps(string name) => _canvas.transform.Children.Count(t => t.gameObject.name == name);

    // balls, strikes and spares announced
    [Theory]
    [InlineData("X*12", 10, 0)]
    [InlineData("5 5 0 10 X", 1, 2)]
    [InlineData("0*18 X 0 5", 1, 1)]
    [InlineData("0*18 X 5 5", 1, 0)]
    [InlineData("0*18 3 7 X", 0, 1)]
    [InlineData("3 4 0 0", 0, 0)]
    public void Strikes_and_spares_are_logged_and_popped_up_once_each(string balls, int strikes, int spares)
    {
        // In "X*12" the last round announces its first strike only, giving 9 + 1 = 10. In "0*18 X
        // 0 5" the last round's first two balls sum to 10, so a spare follows the strike; with X 5
        // they sum to 15 and none does.
        foreach (var n in BallNotation.Parse(balls)) _c.Roll(n);
        Assert.Equal(strikes, Logged(BallResolution.StrikeText));
        Assert.Equal(spares, Logged(BallResolution.SpearText));
        Assert.Equal(strikes, PopUps("StrikeAnimatingText"));
        Assert.Equal(spares, PopUps("SpearAnimatingText"));
    }

    [Fact]
    public void Log_texts_are_exact()
    {
        Assert.Equal("Strike", BallResolution.StrikeText);
        Assert.Equal("Spear", BallResolution.SpearText);
    }

    [Fact]
    public void The_timed_form_resolves_after_its_wait_in_game_time()
    {
        _c.PinsDroped = 7;
        _c.StartResolution();
        _host.Run(2.9);
        Assert.Equal(0, _c.rounds[0].Frame_1);
        Assert.Equal(7, _c.PinsDroped);

        // With game time stopped, the extra second adds nothing to the 2.9 s already waited; the
        // later 0.2 s brings the wait to 3.1 s, past the 3 s mark.
        Time.timeScale = 0f;
        _host.Run(1);
        Assert.Equal(0, _c.rounds[0].Frame_1);

        Time.timeScale = 1f;
        _host.Run(0.2);
        Assert.Equal(7, _c.rounds[0].Frame_1);
        Assert.Equal((0, 2), (_c.Round_Number, _c.Frame_Number));
        Assert.Equal(0, _c.PinsDroped);
    }

    [Fact]
    public void A_whole_match_through_the_controllers_fields_ends_once()
    {
        foreach (var n in BallNotation.Parse("X 7 2 9 1 X X 3 4 0 0 8 2 X X X X")) _c.Roll(n);
        Assert.Equal(192, _c.Player_1_TotalScore);
        Assert.Equal(1, _c.GameOverCalls);
        Assert.Equal((9, 3), (_c.Round_Number, _c.Frame_Number));
    }
}
