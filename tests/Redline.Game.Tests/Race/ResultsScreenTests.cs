/*
 * Checks what the results screen makes of a finished race: the level it opens, the notice it
 * shows, its rows and where its buttons lead. Results stores the level and position, fills the
 * static times of Timer_Script, sorts them, stops the clock and then loads the scene, in that
 * order. The unlock rule goes by the stored position, while the rows and the confetti go by the
 * times, so a test can set the two against each other. Passing the same rig in again keeps its
 * store, which is how a later results screen is tested.
 */
using Redline.Game.Race;
using Redline.Game.Scenes;
using Redline.Game.State;
using Redline.Platform.Input;
using Redline.Platform.Widgets;

namespace Redline.Game.Tests.Race;

public sealed class ResultsScreenTests
{
    /// <summary>
    /// The first time is the player's and the other five the rivals', in order. They need not agree
    /// with the position: by default the player's 90.5 is second to 88.2, whatever place is stored.
    /// </summary>
    private static RaceRig Results(int level, int position, float[]? times = null, RaceRig? rig = null)
    {
        rig ??= new RaceRig();
        rig.Store.SetInt(Keys.LevelNumer, level);
        rig.Store.SetInt(Keys.PlayerPosition, position);
        rig.Store.SetInt(Keys.SelectedPlayerCar, 2);
        times ??= [90.5f, 88.2f, 95f, 101f, 120f, 130f];
        (Timer_Script.player_Timer, Timer_Script.enemy1_Timer, Timer_Script.enemy2_Timer) = (times[0], times[1], times[2]);
        (Timer_Script.enemy3_Timer, Timer_Script.enemy4_Timer, Timer_Script.enemy5_Timer) = (times[3], times[4], times[5]);
        // Sorting comes after the six times are set and before the load, since the rows are filled
        // from the sorted standings.
        Timer_Script.setPositionsAccordingToTime();
        // The scene is loaded with time already stopped, so anything that moves on it has to do so
        // without scaled time.
        rig.Runtime.Clock.TimeScale = 0;
        rig.Load(SceneNames.GameOver);
        return rig;
    }

    /// <summary>
    /// Crosses levels 0 to 4 with places 1 to 6, thirty cases, and gives the key that must open or
    /// null. Levels 0 and 4 are there to show that they open nothing.
    /// </summary>
    public static TheoryData<int, int, string?> UnlockTable()
    {
        var data = new TheoryData<int, int, string?>();
        for (var level = 0; level <= 4; level++)
        {
            for (var position = 1; position <= 6; position++)
            {
                // The place needed gets harder by level: second on level 2 opens level 3, third
                // there falls through to null.
                string? opened = (level, position) switch
                {
                    (1, <= 3) => Keys.Level2Unlocked,
                    (2, <= 2) => Keys.Level3Unlocked,
                    (3, 1) => Keys.Level4Unlocked,
                    _ => null,
                };
                data.Add(level, position, opened);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(UnlockTable))]
    public void Unlock_rule_opens_the_next_level_from_the_stored_position(int level, int position, string? opened)
    {
        // The standings put the player last; the stored position decides all the same.
        var rig = Results(level, position, [200f, 10f, 20f, 30f, 40f, 50f]);
        // The three keys are all read, so opening a wrong level fails as surely as not opening the
        // right one.
        foreach (var key in new[] { Keys.Level2Unlocked, Keys.Level3Unlocked, Keys.Level4Unlocked })
        {
            Assert.Equal(key == opened ? 1 : 0, rig.Store.GetInt(key));
        }
        Assert.Empty(rig.Failures);
    }

    /// <summary>
    /// Zero and -1 would satisfy a bare "third or better" test, and 7 is beyond the six racers. The
    /// log must say so as well, so a bad value does not pass in silence.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(7)]
    public void A_position_that_is_no_place_opens_nothing(int position)
    {
        var rig = Results(1, position);
        Assert.Equal(0, rig.Store.GetInt(Keys.Level2Unlocked));
        Assert.Contains(rig.Log.Texts, t => t.Contains("no level is unlocked", StringComparison.Ordinal));
    }

    [Fact]
    public void A_level_notice_shows_on_exactly_one_results_screen()
    {
        var rig = Results(1, 3);
        Assert.True(rig.Scene.FindByName("Level2UnlockedText")!.ActiveSelf);
        Assert.False(rig.Scene.FindByName("Level3UnlockedText")!.ActiveSelf);
        Assert.Equal(0, rig.Log.Count("haskey"));

        // The restart reloads this screen: the rule runs again, the notice does not come back.
        rig.Scene.FindByName("GameOverController")!.GetBehaviour<GameOverController_Script>()!.Restart();
        // The restart needs frames to take effect; the screen is read again after the new scene
        // has replaced the old.
        rig.Step(2);
        Assert.Equal(SceneNames.GameOver, rig.Runtime.Scenes.CurrentName);
        Assert.False(rig.Scene.FindByName("Level2UnlockedText")!.ActiveSelf);
        // The level stays open while its display tag has gone to 0: the tag governs the notice,
        // the other key the level.
        Assert.Equal(1, rig.Store.GetInt(Keys.Level2Unlocked));
        Assert.Equal(0, rig.Store.GetInt(Keys.DisplayLevel2UnlockedTag));
        Assert.Equal(3, rig.Log.Count("haskey"));
        Assert.Equal(0f, rig.Runtime.Clock.TimeScale);

        // A second finish on the same store, this time a win, finds level 2 already open and must
        // not announce it again.
        Results(1, 1, rig: rig);
        Assert.False(rig.Scene.FindByName("Level2UnlockedText")!.ActiveSelf);
    }

    [Fact]
    public void A_level_opened_before_any_results_screen_is_announced_on_the_first_one()
    {
        var rig = new RaceRig();
        rig.Store.SetInt(Keys.Level3Unlocked, 1);
        // Fifth on level 1 opens nothing, so the notice can come from the key stored beforehand
        // and from nowhere else.
        Results(1, 5, rig: rig);
        Assert.True(rig.Scene.FindByName("Level3UnlockedText")!.ActiveSelf);
        Assert.False(rig.Scene.FindByName("Level2UnlockedText")!.ActiveSelf);
        // While the first screen is up the three tags are all 1, for levels still closed too.
        Assert.Equal([1, 1, 1], new[] { Keys.DisplayLevel2UnlockedTag, Keys.DisplayLevel3UnlockedTag, Keys.DisplayLevel4UnlockedTag }.Select(rig.Store.GetInt));
        rig.Runtime.Scenes.LoadNow(SceneNames.MainMenu);
        // Leaving the screen clears the tag of the notice that was shown. Level 2's stays at 1, so
        // its notice is still to come when that level opens.
        Assert.Equal(0, rig.Store.GetInt(Keys.DisplayLevel3UnlockedTag));
        Assert.Equal(1, rig.Store.GetInt(Keys.DisplayLevel2UnlockedTag));
    }

    [Fact]
    public void Rows_list_the_standings_mark_the_player_and_stay_steady_while_frozen()
    {
        // The player and the second rival tie on 90.5, and the player is listed first. The 1154.5
        // tests minutes of two digits: 19 × 60 + 14.5 reads 19:14:50.
        var rig = Results(1, 2, [90.5f, 88.2f, 90.5f, 101f, 1154.5f, 130f]);
        string Text(string name) => ((Label)rig.Scene.FindByName(name)!.Widget!).Text;
        string[] Rows() => Enumerable.Range(1, 6).Select(n => Text("Racer" + n) + " " + Text("Time" + n)).ToArray();
        var first = Rows();
        Assert.Equal(["ZUX 01:28:20", "YOU 01:30:50", "KIV 01:30:50", "TEP 01:41:00", "VOR 02:10:00", "BAQ 19:14:50"], first);
        // Thirty more frames would show up rows that swap on the tie or change their text after
        // the first fill.
        rig.Step(30);
        Assert.Equal(first, Rows());

        var plates = Enumerable.Range(1, 6).Select(n => ((Panel)rig.Scene.FindByName("Row" + n)!.Widget!).Color).ToArray();
        // Only the player's row (second) stands out.
        Assert.NotEqual(plates[0], plates[1]);
        Assert.All(plates.Where((_, i) => i != 1), c => Assert.Equal(plates[0], c));
    }

    /// <summary>
    /// The stored place is 4 in both cases, so the times decide: 90 is second behind 88, while 125
    /// is fifth, behind 120.
    /// </summary>
    [Theory]
    [InlineData(90f, true)]
    [InlineData(125f, false)]
    public void Confetti_flies_for_a_podium_finish_even_with_time_frozen(float playerTime, bool podium)
    {
        var rig = Results(1, 4, [playerTime, 88f, 95f, 101f, 120f, 130f]);
        rig.Step(20);
        var confetti = rig.Scene.FindByName(GameOverSceneBuilder.ConfettiName)!.Particles!;
        Assert.Equal(podium, confetti.Particles.Count > 0);
        Assert.Equal("UI", confetti.SortingLayer);
        Assert.True(confetti.ScreenSpace);
    }

    [Theory]
    [InlineData(2, SceneNames.Test2)]
    [InlineData(4, SceneNames.RaceTrack4)]
    [InlineData(0, SceneNames.MainMenu)]
    [InlineData(9, SceneNames.MainMenu)]
    public void Race_again_loads_the_track_of_the_level(int level, string target)
    {
        // Sixth place opens nothing, so these cases depend on the stored level alone; 0 and 9 have
        // no track and must fall back to the menu with a log line.
        var rig = Results(level, 6);
        Assert.True(rig.Runtime.Ui.Press(GameOverSceneBuilder.RaceAgainButtonName));
        rig.Step();
        Assert.Equal(target, rig.Runtime.Scenes.CurrentName);
        Assert.Equal(target == SceneNames.MainMenu, rig.Log.Texts.Any(t => t.Contains("which is no level", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(1, 3, SceneNames.Test2)]      // level 2 opened by this finish
    [InlineData(1, 6, null)]                  // not opened
    [InlineData(3, 1, SceneNames.RaceTrack4)]
    [InlineData(4, 1, null)]                  // no level after the last
    public void Next_track_shows_while_the_next_level_is_open_and_races_it(int level, int position, string? next)
    {
        var rig = Results(level, position);
        rig.Step();
        var button = rig.Runtime.Scenes.Current!.FindByName(GameOverSceneBuilder.NextTrackButtonName)!;
        Assert.Equal(next is not null, button.ActiveInHierarchy);
        // The ways on sit side by side, none over another.
        var shown = rig.Runtime.Ui.ShownButtons().Select(b => rig.Runtime.Ui.RectOf(b)!.Value).ToList();
        // Compares each pair once. Two rectangles overlap when they cross on both axes, and the
        // strict signs let buttons that merely touch pass: one ending at 100 and one starting
        // there are apart.
        for (var i = 0; i < shown.Count; i++)
        {
            for (var j = i + 1; j < shown.Count; j++)
            {
                Assert.False(shown[i].X < shown[j].X + shown[j].Width && shown[j].X < shown[i].X + shown[i].Width
                    && shown[i].Y < shown[j].Y + shown[j].Height && shown[j].Y < shown[i].Y + shown[i].Height, "two buttons overlap");
            }
        }
        if (next is not null)
        {
            Assert.True(rig.Runtime.Ui.Press(GameOverSceneBuilder.NextTrackButtonName));
            rig.Step();
            Assert.Equal(next, rig.Runtime.Scenes.CurrentName);
            // The press also moves the stored level on, so the results of the next race are judged
            // by the rule of the new track.
            Assert.Equal(level + 1, rig.Store.GetInt(Keys.LevelNumer));
        }
    }

    [Theory]
    [InlineData("button")]
    [InlineData("Escape")]
    [InlineData("PadEast")]
    public void Menu_and_the_back_key_go_to_the_main_menu_at_once(string way)
    {
        var rig = Results(1, 6);
        var input = rig.Runtime.Input;
        switch (way)
        {
            case "button":
                Assert.True(rig.Runtime.Ui.Press(GameOverSceneBuilder.MenuButtonName));
                break;
            case "Escape":
                // The key stays down for one step so that a frame sees it, and is let go before
                // the step that follows the switch.
                input.PressKey(Key.Escape);
                rig.Step();
                input.ReleaseKey(Key.Escape);
                break;
            default:
                input.SetButtonHeld(GamepadButton.East, true);
                rig.Step();
                input.SetButtonHeld(GamepadButton.East, false);
                break;
        }
        rig.Step();
        Assert.Equal(SceneNames.MainMenu, rig.Runtime.Scenes.CurrentName);
    }

    [Fact]
    public void The_games_own_results_scene_runs_frozen_and_leads_to_the_menu()
    {
        // Runs the scene in the whole game's harness rather than the small rig. The times and the
        // stored place agree here: 61 is the fastest, so the player has row 1 and level 2 opens.
        var h = new Support.Harness();
        h.Store.SetInt(Keys.LevelNumer, 1);
        h.Store.SetInt(Keys.PlayerPosition, 1);
        Timer_Script.player_Timer = 61;
        (Timer_Script.enemy1_Timer, Timer_Script.enemy2_Timer, Timer_Script.enemy3_Timer) = (62f, 63f, 64f);
        (Timer_Script.enemy4_Timer, Timer_Script.enemy5_Timer) = (65f, 66f);
        Timer_Script.setPositionsAccordingToTime();
        h.Runtime.Clock.TimeScale = 0;
        h.Boot(SceneNames.GameOver);
        h.Step(10);
        Assert.Equal("YOU", ((Label)h.Find("Racer1").Widget!).Text);
        Assert.True(h.Find("Level2UnlockedText").ActiveSelf);
        Assert.Equal(0, h.Runtime.HookFailures);
        h.Press(GameOverSceneBuilder.MenuButtonName);
        Assert.Equal(SceneNames.MainMenu, h.Runtime.Scenes.CurrentName);
    }
}
