/*
 * Plays matches against the computer from written score sheets and checks turns, result panels,
 * names, racks and the ad at the end. Sheet.Interleave turns two sheets into one list of balls,
 * and Play feeds it to the rig while checking whose ball was made. The rig keeps the balls in
 * order of creation, so ball i of the list is rig.Balls[i]. Tests that need no whole match only
 * let time run or roll a ball or two.
 */
using System.Numerics;
using Bowling.Engine.Core;
using Bowling.Game.ai;
using Bowling.Game.frontend;

namespace Bowling.Game.Tests.ai;

public sealed class VsComputerMatchTests
{
    /// <summary>
    /// Ten open rounds of 7 pins: 20 balls and a score of 70.
    /// </summary>
    private const string Open34 = "3 4 | 3 4 | 3 4 | 3 4 | 3 4 | 3 4 | 3 4 | 3 4 | 3 4 | 3 4";

    /// <summary>Plays the balls in order, checking before each that the controller created the right player's ball.</summary>
    private static void Play(VsComputerRig rig, List<(int Player, int Pins)> balls)
    {
        for (var i = 0; i < balls.Count; i++)
        {
            var (player, pins) = balls[i];
            // With the check for game over after the last ball, this pins the end of the match to
            // exactly that ball: neither earlier nor later.
            Assert.False(rig.Query(() => rig.Match.gameover), $"the match ended before ball {i + 1}");
            rig.Roll(pins);
            var expected = player == 1 ? VsComputerRig.PlayerBallName : VsComputerRig.ComputerBallName;
            // The name is read after the roll, when ball i is sure to be in the list.
            Assert.True(expected == rig.Balls[i].name, $"ball {i + 1} should be {expected}, was {rig.Balls[i].name}");
        }
    }

    /// <summary>
    /// In the last case a spare scores 10 plus the next ball, 3, and the nine open rounds 7 each:
    /// 13 + 63 = 76 on both sheets, though the spare stands in different rounds.
    /// </summary>
    [Theory]
    [InlineData(Open34, "2 3 | 2 3 | 2 3 | 2 3 | 2 3 | 2 3 | 2 3 | 2 3 | 2 3 | 2 3", "win", "Your score : 70\nBot Score : 50")]
    [InlineData("0 0 | 0 0 | 0 0 | 0 0 | 0 0 | 0 0 | 0 0 | 0 0 | 0 0 | 0 0", "X | X | X | X | X | X | X | X | X | X X X", "lose", "Your score : 0\nBot Score : 290")]
    [InlineData("X | 3 4 | 5 5 | 3 4 | X | X | 3 4 | 8 1 | 0 0 | X 3 4", "X | 3 4 | 5 5 | 3 4 | X | X | 3 4 | 8 1 | 0 0 | X 3 4", "draw", "Your score : 120\nBot Score : 120")]
    // Equal totals from different sheets.
    [InlineData("5 5 | 3 4 | 3 4 | 3 4 | 3 4 | 3 4 | 3 4 | 3 4 | 3 4 | 3 4", "3 4 | 5 5 | 3 4 | 3 4 | 3 4 | 3 4 | 3 4 | 3 4 | 3 4 | 3 4", "draw", "Your score : 76\nBot Score : 76")]
    public void A_whole_match_ends_with_the_panel_of_its_result_and_the_score_details(string player, string computer, string result, string text)
    {
        using var rig = VsComputerRig.Create();
        Play(rig, Sheet.Interleave(player, computer));
        rig.Host.RunFrames(2);

        var level = rig.Level;
        Assert.True(rig.Query(() => rig.Match.gameover));
        Assert.Equal(result, rig.Match.Result);
        var panels = new Dictionary<string, (GameObject? Panel, string Text)>
        {
            ["win"] = (level.YouWinPanel_MP, level.ScoreDetails_YouWin_MP!.text),
            ["lose"] = (level.YOuLosePanel_MP, level.ScoreDetails_YouLose_MP!.text),
            ["draw"] = (level.DrawPanel_MP, level.ScoreDetails_DrawPanel!.text),
        };
        foreach (var (name, (panel, shown)) in panels)
        {
            // Exactly the panel of the result is up, and the texts of the other two stay empty, so
            // a result written to the wrong panel is caught as well.
            Assert.Equal(name == result, panel!.activeSelf);
            Assert.Equal(name == result ? text : "", shown);
        }
    }

    [Theory]
    // No third ball for either player.
    [InlineData(Open34, Open34)]
    // A strike in rounds 0 to 8 hands the turn over at once; the player's last round gets its third ball.
    [InlineData("X | 3 4 | X | 3 4 | X | 3 4 | X | 3 4 | X | X 3 4", Open34)]
    // The computer's spare and strike in its last round give it a third ball, and only then does the match end.
    [InlineData(Open34, "3 4 | 3 4 | 3 4 | 3 4 | 3 4 | 3 4 | 3 4 | 3 4 | 3 4 | 5 5 X")]
    [InlineData("3 4 | 3 4 | 3 4 | 3 4 | 3 4 | 3 4 | 3 4 | 3 4 | 3 4 | X 0 0", "X | X | X | X | X | X | X | X | X | X X X")]
    // A strike followed by a gutter ball in the last round still earns the third ball.
    [InlineData("3 4 | 3 4 | 3 4 | 3 4 | 3 4 | 3 4 | 3 4 | 3 4 | 3 4 | X 0 3", "3 4 | 3 4 | 3 4 | 3 4 | 3 4 | 3 4 | 3 4 | 3 4 | 3 4 | X 0 X")]
    public void The_turn_alternates_and_the_last_round_has_a_third_ball_only_after_a_strike_or_spare(string player, string computer)
    {
        using var rig = VsComputerRig.Create();
        var balls = Sheet.Interleave(player, computer);
        Play(rig, balls);
        Assert.True(rig.Query(() => rig.Match.gameover));
        // One ball is made per roll, so a wrongly granted or missing third ball shifts the count.
        // Two open sheets give 40 balls; the computer's closing spare makes it 41.
        Assert.Equal(balls.Count, rig.Balls.Count);
    }

    [Fact]
    public void Start_up_writes_dashes_and_both_names_and_the_first_ball_is_the_players()
    {
        using var rig = VsComputerRig.Create(nickName: "Ann", opponents: new[] { "Robo Rita" });
        var m = rig.Match;
        foreach (var table in new[] { m.Player_1_ScoreTable!, m.AI_ScoreTable! })
            foreach (var row in table.Table)
            {
                Assert.Equal("-", row.Frame_1_Text.text);
                Assert.Equal("-", row.Frame_2_Text.text);
                Assert.Equal("-", row.RoundTotalText.text);
            }
        Assert.Equal("Ann", m.Player_1_ScoreTable!.PlayerNameText.text);
        Assert.Equal("Robo Rita", m.AI_ScoreTable!.PlayerNameText.text);
        Assert.Equal("Robo Rita", m.SelectedOpponentName);

        rig.Host.Run(2.4);
        Assert.Equal(VsComputerRig.PlayerBallName, Assert.Single(rig.Balls).name);
    }

    [Fact]
    public void A_player_without_a_stored_name_plays_under_the_empty_name()
    {
        using var rig = VsComputerRig.Create(nickName: null);
        // A missing name arrives as an empty string, not null, in both the match and the score
        // table.
        Assert.Equal("", rig.Match.Player_1Name);
        Assert.Equal("", rig.Match.Player_1_ScoreTable!.PlayerNameText.text);
    }

    [Fact]
    public void The_opponent_name_is_drawn_from_the_list()
    {
        var names = new[] { "Ada", "Bo", "Cy" };
        var seen = new HashSet<string>();
        // Starts a fresh match with seeds 1, 2, 3 and so on, and stops once the three names have
        // turned up. Thirty tries leave a fair draw hardly any chance of missing one.
        for (var i = 0; i < 30 && seen.Count < names.Length; i++)
        {
            using var rig = VsComputerRig.Create(opponents: names, seed: i + 1);
            var name = rig.Match.SelectedOpponentName;
            Assert.Contains(name, names);
            Assert.Equal(name, rig.Match.Player_2Name);
            seen.Add(name);
        }
        Assert.Equal(names.Length, seen.Count);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void The_two_start_up_pin_sequences_leave_one_rack_and_sound_only_when_sound_is_on(bool sound, int resetSounds)
    {
        using var rig = VsComputerRig.Create(sound: sound);
        rig.Host.Run(3.5);
        // Both sequences have run by 3.5 seconds, yet there are ten pins, not twenty: the second
        // reuses or replaces the first rack.
        Assert.Equal(10, rig.Query(() => GameObject.FindGameObjectsWithTag("Pin").Length));
        Assert.Equal(resetSounds, rig.Audio.Played.Count(p => p.ClipName == VsComputerRig.ResetClip.name));
        Assert.False(rig.Query(() => rig.Match.IsResetDue));
    }

    [Fact]
    public void A_second_ball_of_a_round_keeps_the_standing_pins_and_a_new_round_sets_a_fresh_rack()
    {
        using var rig = VsComputerRig.Create();
        rig.Host.Run(3.5);
        var first = rig.Query(() => GameObject.FindGameObjectsWithTag("Pin"));
        var spot = rig.Query(() => rig.Match.SpawnPoints[0].position);
        // The pins stand exactly on their spawn points, so an exact comparison finds the one on
        // the first spot; Single fails if there is none or more than one.
        var pin = rig.Query(() => first.Single(p => p.transform.position == spot));
        // Nudged off its spot: only a rack puts it back.
        rig.Invoke(() => pin.transform.position = spot + new Vector3(0f, 0f, 0.05f));

        rig.Roll(3);
        rig.Host.Run(3.5);
        var second = rig.Query(() => GameObject.FindGameObjectsWithTag("Pin"));
        Assert.Equal(first, second);
        // Still off its spot after the first ball, so the pins were left alone between the two
        // balls of a round.
        Assert.NotEqual(spot, rig.Query(() => pin.transform.position));

        rig.Roll(4);
        rig.Host.Run(3.5);
        // A fresh rack: the lane's own pins, back on their spots.
        var third = rig.Query(() => GameObject.FindGameObjectsWithTag("Pin"));
        // Compared as sets: the same pin objects must return, in whatever order the search lists
        // them.
        Assert.Equal(first.ToHashSet(), third.ToHashSet());
        Assert.Equal(spot, rig.Query(() => pin.transform.position));
    }

    [Fact]
    public void The_interstitial_is_asked_for_after_the_result_panel_is_up()
    {
        using var rig = VsComputerRig.Create();
        // Null stands for an ad that did not open and false for one that opened before the panel;
        // the final check fails on both.
        bool? panelUpWhenAdOpened = null;
        rig.Invoke(() =>
        {
            var ads = new GameObject("Ads").AddComponent<AdsManager>();
            ads.Service.InterstitialOpened += _ => panelUpWhenAdOpened = rig.Level.YouWinPanel_MP!.activeSelf;
        });
        // The player wins by 70 to 50, which is why the callback looks at the win panel.
        Play(rig, Sheet.Interleave(Open34, "2 3 | 2 3 | 2 3 | 2 3 | 2 3 | 2 3 | 2 3 | 2 3 | 2 3 | 2 3"));
        Assert.True(panelUpWhenAdOpened);
    }
}
