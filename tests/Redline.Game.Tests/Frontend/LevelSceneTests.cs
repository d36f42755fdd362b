/*
 * Covers the screen where a mode, a level or a track is chosen, from the stored unlock keys to the
 * scene that gets loaded. Tests begin with Open, or with OpenTrackPanel when they need the second
 * panel. Changes of panel or scene run behind a loading panel for about four seconds, which
 * explains the waits of 4.1 and 4.2 seconds. Level buttons lead through the loading scene, while
 * the carousel and the timed mode load their race directly. Both routes store the chosen number
 * under Keys.LevelNumer at the press.
 */
using Redline.Game.Frontend;
using Redline.Game.State;
using Redline.Game.Tests.Support;
using Redline.Platform.Input;

namespace Redline.Game.Tests.Frontend;

public class LevelSceneTests
{
    /// <summary>
    /// The named keys are set to 1 before Boot, so the scene finds them unlocked when it starts.
    /// </summary>
    private static Harness Open(params string[] unlocked)
    {
        var h = new Harness();
        foreach (var key in unlocked)
        {
            h.Store.SetInt(key, 1);
        }
        return h.Boot(SceneNames.Level);
    }

    private static Harness OpenTrackPanel(params string[] unlocked)
    {
        var h = Open(unlocked);
        h.Press("RaceModeButton");
        h.Seconds(4.1f);
        // Fails here, close to the cause, if the panel switch didn't happen, instead of at a later
        // button press.
        Assert.True(h.Shown("TrackPanel"));
        return h;
    }

    [Fact]
    public void Level_keys_are_seeded_once_and_then_reported_present()
    {
        var h = Open();
        // On the first visit the three keys are missing, so they are written as 0 and nothing is
        // reported.
        Assert.Equal(0, h.Log.Count("hasKey"));
        foreach (var key in new[] { Keys.Level2Unlocked, Keys.Level3Unlocked, Keys.Level4Unlocked })
        {
            Assert.True(h.Store.HasKey(key));
            Assert.Equal(0, h.Store.GetInt(key));
        }
        h.Store.SetInt(Keys.Level3Unlocked, 1);
        h.App.Boot(SceneNames.Level);
        h.Step();
        // The second visit finds all three keys and logs one line for each. The 1 stored in
        // between must survive, or returning to this screen would lock the level again.
        Assert.Equal(3, h.Log.Count("hasKey"));
        Assert.Equal(1, h.Store.GetInt(Keys.Level3Unlocked));
    }

    [Fact]
    public void Locks_follow_the_keys_every_frame()
    {
        var h = OpenTrackPanel(Keys.Level2Unlocked);
        Assert.False(h.Shown("Level2Lock"));
        Assert.True(h.Shown("Level3Lock"));
        Assert.True(h.Shown("Level4Lock"));
        // The key changes while the panel is open, and one step is enough for the lock to vanish,
        // without a reload.
        h.Store.SetInt(Keys.Level4Unlocked, 1);
        h.Step();
        Assert.False(h.Shown("Level4Lock"));
    }

    /// <summary>
    /// Level 1 needs no key. Levels 2 and 4 open the pop-up instead, stay on this scene and leave
    /// the level number at 0.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(4, false)]
    public void Level_buttons_on_a_fresh_store_lead_on_or_say_why_they_are_locked(int level, bool leads)
    {
        var h = OpenTrackPanel();
        h.Press("Level" + level + "Button");
        h.Step();
        Assert.Equal(!leads, h.Shown("PopUpPanel"));
        if (!leads)
        {
            // Picks between the texts of levels 2 and 4 only, so a locked case for level 3 would
            // need its own text here.
            Assert.Equal(level == 2 ? LevelController_Script.PopUp2 : LevelController_Script.PopUp4, h.LabelText("PopUpText"));
        }
        h.Seconds(4.2f);
        Assert.Equal(leads ? SceneNames.Loading : SceneNames.Level, h.Runtime.Scenes.CurrentName);
        Assert.Equal(leads ? level : 0, h.Store.GetInt(Keys.LevelNumer));
    }

    [Fact]
    public void An_opened_level_goes_through_the_loading_screen()
    {
        var h = OpenTrackPanel(Keys.Level2Unlocked);
        h.Press("Level2Button");
        // The number is stored at the press, before the wait, so that the loading scene can read
        // it.
        Assert.Equal(2, h.Store.GetInt(Keys.LevelNumer));
        Assert.True(h.Shown("LoadingPanel"));
        h.Seconds(4.2f);
        Assert.Equal(SceneNames.Loading, h.Runtime.Scenes.CurrentName);
    }

    [Fact]
    public void Pop_up_shows_the_last_requested_level_and_types_it()
    {
        var h = OpenTrackPanel();
        h.Press("Level3Lock");
        // The open pop-up covers the other locks; the script still takes a second request.
        Assert.False(h.Runtime.Ui.Press("Level2Lock"));
        // Level 2 is asked for second, yet the text checked after the step is still that of level
        // 3.
        h.Script<LevelController_Script>().Level2Lock();
        h.Step();
        Assert.True(h.Shown("PopUpPanel"));
        Assert.Equal(LevelController_Script.PopUp3, h.LabelText("PopUpText"));
        // Allows 0.125 seconds a character and a small margin: a text of 40 characters would get
        // 5.3 seconds.
        h.Seconds(LevelController_Script.PopUp3.Length * 0.125f + 0.3f);
        Assert.Equal(LevelController_Script.PopUp3, h.LabelText("PopUpTyped"));

        h.Press("PopUpBackButton");
        h.Step();
        Assert.False(h.Shown("PopUpPanel"));
        // Closing hides the panel but leaves its text in the label.
        Assert.Equal(LevelController_Script.PopUp3, h.LabelText("PopUpText"));
    }

    [Fact]
    public void Back_key_returns_to_the_car_selection_after_four_seconds()
    {
        var h = Open();
        var loads = h.RecordLoads();
        h.Runtime.Input.PressKey(Key.Escape);
        h.Step();
        // Pressed again during the wait to show that a second BACK starts no second load: the list
        // below must hold exactly one scene.
        h.Runtime.Input.PressKey(Key.Escape);
        h.Step();
        Assert.True(h.Shown("LoadingPanel"));
        // Stops just short of four seconds, when nothing may have loaded yet; the next second goes
        // past that point.
        h.Seconds(3.8f);
        Assert.Empty(loads);
        h.Seconds(1);
        Assert.Equal([SceneNames.CarGarage], loads);
    }

    [Fact]
    public void Back_key_does_what_the_topmost_panels_back_does()
    {
        var h = OpenTrackPanel();
        var loads = h.RecordLoads();
        h.Press("Level3Lock");
        h.Step();
        void Back()
        {
            h.Runtime.Input.PressKey(Key.Escape);
            h.Step();
        }

        // The first BACK closes the pop-up and leaves the track panel open; the second one acts on
        // the track panel.
        Back();
        Assert.False(h.Shown("PopUpPanel"));
        Assert.True(h.Shown("TrackPanel"));
        Back();
        h.Seconds(4.1f);
        Assert.True(h.Shown("ModePanel"), "the track panel's BACK goes to the mode panel");
        Assert.Empty(loads);
    }

    [Fact]
    public void Back_button_goes_to_scene_list_position_one()
    {
        var h = Open();
        h.Press("BackButton");
        h.Seconds(4.2f);
        Assert.Equal(SceneNames.List[1], h.Runtime.Scenes.CurrentName);
    }

    /// <summary>
    /// Single throws unless exactly one of the four maps is active, so each call also checks that
    /// two previews are never on together.
    /// </summary>
    private static int ShownMap(Harness h) => Enumerable.Range(1, 4).Single(k => h.Find("Map" + k).ActiveSelf);

    [Fact]
    public void Carousel_wraps_both_ways()
    {
        var h = OpenTrackPanel();
        Assert.Equal(1, ShownMap(h));
        var seen = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            h.Press("NextMapButton");
            seen.Add(ShownMap(h));
        }
        // Three presses go from map 1 to map 4 and the fourth wraps to 1, from where one step back
        // wraps to 4.
        Assert.Equal([2, 3, 4, 1], seen);
        h.Press("PreviousMapButton");
        Assert.Equal(4, ShownMap(h));
    }

    /// <summary>
    /// The carousel starts at map 1, so a count of n shows map n + 1. A null scene means that the
    /// choice is refused and the level scene stays.
    /// </summary>
    [Theory]
    [InlineData(0, SceneNames.Test1)]
    [InlineData(1, null)]
    [InlineData(2, null)]
    [InlineData(3, null)]
    public void Carousel_choice_on_a_fresh_store_only_opens_track_one(int nexts, string? scene)
    {
        var h = OpenTrackPanel();
        for (var i = 0; i < nexts; i++)
        {
            h.Press("NextMapButton");
        }
        h.Step();
        Assert.True(nexts == 0 || h.Shown("Map" + (nexts + 1) + "Locked"), "a locked preview carries its lock");
        h.Press("SelectMapButton");
        h.Step();
        // A locked preview says why instead of doing nothing.
        Assert.Equal(scene is null, h.Shown("PopUpPanel"));
        h.Seconds(4.2f);
        Assert.Equal(scene ?? SceneNames.Level, h.Runtime.Scenes.CurrentName);
        Assert.Equal(scene is null ? 0 : 1, h.Store.GetInt(Keys.LevelNumer));
    }

    [Theory]
    [InlineData(2, Keys.Level2Unlocked, SceneNames.Test2)]
    [InlineData(3, Keys.Level3Unlocked, SceneNames.RaceTrack3)]
    [InlineData(4, Keys.Level4Unlocked, SceneNames.RaceTrack4)]
    public void Opened_tracks_load_their_race_directly(int track, string key, string scene)
    {
        var h = OpenTrackPanel(key);
        // Counting from 1 gives one press fewer than the track number: track 3 takes two.
        for (var i = 1; i < track; i++)
        {
            h.Press("NextMapButton");
        }
        h.Press("SelectMapButton");
        Assert.True(h.Shown("LevelsPanel"));
        Assert.Equal(track, h.Store.GetInt(Keys.LevelNumer));
        h.Seconds(4.2f);
        Assert.Equal(scene, h.Runtime.Scenes.CurrentName);
    }

    [Fact]
    public void Timed_challenge_writes_level_one()
    {
        var h = Open();
        // A 3 is stored first so that the 1 checked below must have been written by the button.
        h.Store.SetInt(Keys.LevelNumer, 3);
        h.Press("TimedModeButton");
        Assert.Equal(1, h.Store.GetInt(Keys.LevelNumer));
        h.Seconds(4.2f);
        Assert.Equal(SceneNames.TimedChallenge, h.Runtime.Scenes.CurrentName);
    }

    [Fact]
    public void Mode_and_track_panels_switch_behind_the_loading_panel()
    {
        var h = Open();
        h.Press("RaceModeButton");
        Assert.True(h.Shown("LoadingPanel"));
        // The old panel stays active under the loading panel until the wait is over, so the switch
        // can't be checked right after the press.
        Assert.True(h.Shown("ModePanel"));
        h.Seconds(4.1f);
        Assert.False(h.Shown("LoadingPanel"));
        Assert.False(h.Shown("ModePanel"));
        h.Press("BackModeButton");
        h.Seconds(4.1f);
        Assert.False(h.Shown("LoadingPanel"));
        Assert.True(h.Shown("ModePanel"));
        Assert.False(h.Shown("TrackPanel"));
    }
}
