/*
 * Replaces six scene builders of a real app with tiny ones, so automation runs can be tested
 * against a game whose behaviour is known. Each builder receives the fault and changes only its
 * own scene when that fault belongs to it. Scenes are linked by button handlers and by
 * FixtureScript, which carries the start and update hooks and the timed load. The selected car,
 * the unlock counter and the level unlock pass from scene to scene through the settings store
 * alone.
 */
using System.Numerics;
using Redline.Game.Frontend;
using Redline.Game.State;
using Redline.Platform.Input;
using Redline.Platform.Scenes;
using Redline.Platform.Settings;
using Redline.Platform.Widgets;

namespace Redline.Game.Tests.Automation.Fixtures;

/// <summary>
/// A tiny game under the real scene names: menu → cars → levels → loading → race (ends by itself after a few
/// seconds) → results → menu, with a pause menu, a quit panel, the Delete reset, an unlock counter and a level
/// unlock. One planted fault at a time.
/// </summary>
public static class FixtureGame
{
    /// <summary>
    /// Each app gets its own empty in-memory store, so runs share no progress. The fault is
    /// captured by the builders and holds each time a scene is loaded again.
    /// </summary>
    public static GameApp Create(FixtureFault fault = FixtureFault.None, int seed = 1)
    {
        var app = new GameApp(new MemorySettingsStore(), new GameOptions { Headless = true, Seed = seed });
        var s = app.Runtime.Scenes;
        s.Replace(SceneNames.MainMenu, scene => MainMenu(scene, fault));
        s.Replace(SceneNames.CarGarage, scene => Cars(scene, fault));
        s.Replace(SceneNames.Level, scene => Levels(scene, fault));
        s.Replace(SceneNames.Loading, scene => Loading(scene, fault));
        s.Replace(SceneNames.Test1, scene => Race(scene, fault));
        s.Replace(SceneNames.GameOver, scene => Results(scene, fault));
        return app;
    }

    private static FixtureScript Script(Scene scene, string name = "Controller") => scene.Create(name).AddBehaviour<FixtureScript>();

    /// <summary>
    /// Slots fill a grid of four columns, 300 apart across and 120 down: slot 5 is column 1, row 1,
    /// at (340, 180). The method name defaults to the button's own name.
    /// </summary>
    private static void Btn(Scene scene, string name, int slot, Action onClick, SceneObject? parent = null, string? method = null) =>
        UiKit.Button(scene, name, parent, name, Anchor.TopLeft, new Vector2(40 + (slot % 4 * 300), 60 + (slot / 4 * 120)),
            new Vector2(260, 80), onClick, method ?? name);

    private static void MainMenu(Scene scene, FixtureFault fault)
    {
        var rt = scene.Runtime;
        var menu = Script(scene);
        menu.OnStart = m =>
        {
            m.Clock.TimeScale = 1;
            // Takes effect only after a race has been finished, as Results is what sets the unlock
            // to 1. The next visit to the menu then closes the level again.
            if (fault == FixtureFault.LevelClosed && m.Settings.GetInt(Keys.Level2Unlocked) == 1)
            {
                m.Settings.SetInt(Keys.Level2Unlocked, 0);
            }
        };
        menu.OnUpdate = m =>
        {
            if (m.Input.KeyWentDown(Key.Delete))
            {
                // Clears the whole store, so counters and unlocks fall here as a legitimate reset,
                // unlike the drops planted as faults.
                m.Settings.DeleteAll();
                m.Log.Info("Deleted");
            }
        };
        Btn(scene, "Play", 0, () => rt.Scenes.Load(SceneNames.CarGarage));
        var quit = UiKit.FullPanel(scene, "quitPanel", null, UiKit.Scrim, layer: 10);
        Btn(scene, "Yes", 5, () => rt.Services.Quit(), quit);
        Btn(scene, "No", 6, () => quit.Hide(), quit);
        // Hidden once Yes is in place; the Exit button below is what opens the panel.
        quit.Hide();
        Btn(scene, "Exit", 1, () => quit.Show());
        // A way into the race that goes around the car and level scenes, so it can start with no
        // car ever selected.
        if (fault == FixtureFault.RaceWithoutCar)
        {
            Btn(scene, "QuickRace", 2, () => rt.Scenes.Load(SceneNames.Test1));
        }
    }

    private static void Cars(Scene scene, FixtureFault fault)
    {
        var rt = scene.Runtime;
        var st = rt.Settings;
        Script(scene);
        // Steps through 1 to 6 and wraps: an unset 0 gives 1, 5 gives 6, and 6 gives 1.
        Btn(scene, "Next", 0, () => st.SetInt(Keys.SelectedPlayerCar, (st.GetInt(Keys.SelectedPlayerCar) % 6) + 1));
        Btn(scene, "StartRace", 1, () =>
        {
            // Corrects a missing or out-of-range choice to car 1, so the normal route always
            // reaches the race with a valid car.
            if (st.GetInt(Keys.SelectedPlayerCar) is < 1 or > 6)
            {
                st.SetInt(Keys.SelectedPlayerCar, 1);
            }
            rt.Scenes.Load(SceneNames.Level);
        });
        Btn(scene, "Unlock", 2, () => st.SetInt(Keys.Car1, st.GetInt(Keys.Car1) + 1));
        Btn(scene, "Back", 3, () => rt.Scenes.Load(SceneNames.MainMenu));
        if (fault == FixtureFault.ButtonThrows)
        {
            Btn(scene, "Broken", 4, () => throw new InvalidOperationException("fixture handler fault"));
        }
    }

    private static void Levels(Scene scene, FixtureFault fault)
    {
        var rt = scene.Runtime;
        var levels = Script(scene);
        levels.OnStart = l =>
        {
            // An error the game means to write: it must not fail a run.
            l.Log.Error("The ad failed to be shown.");
            if (fault == FixtureFault.ErrorLine)
            {
                l.Log.Error("fixture: the level list is broken");
            }
        };
        // The levels sit on a panel that the race mode button opens.
        var tracks = UiKit.Group(scene, "TrackPanel", null);
        Btn(scene, "Level1", 4, () => rt.Scenes.Load(SceneNames.Loading), tracks);
        // Level1 cannot be used until the mode button shows the panel, so a player has to press
        // two buttons in order to go on.
        tracks.Hide();
        Btn(scene, "RaceModeButton", 0, () => tracks.Show(), method: "LevelCall");
        Btn(scene, "Back", 1, () => rt.Scenes.Load(SceneNames.CarGarage));
    }

    private static void Loading(Scene scene, FixtureFault fault)
    {
        var loading = Script(scene);
        // Returns before a load target is set, so the scene never ends; its one button does
        // nothing, and no other way out exists.
        if (fault == FixtureFault.DeadEnd)
        {
            Btn(scene, "Spinner", 0, () => { });
            return;
        }
        loading.LoadTarget = SceneNames.Test1;
        loading.LoadAfter = 1;
    }

    private static void Race(Scene scene, FixtureFault fault)
    {
        var rt = scene.Runtime;
        var race = Script(scene, "RaceController");
        // Makes one player car and five rivals, named Car0 to Car5, with the second argument
        // telling the player from enemyCar1 to enemyCar5.
        for (var i = 0; i < 6; i++)
        {
            scene.Create("Car" + i, i == 0 ? "PlayerCar" : "enemyCar" + i);
        }
        race.LoadTarget = SceneNames.GameOver;
        // The race ends by itself after 5, later than the update fault below, which begins once
        // Age passes 2 and so strikes before the results load.
        race.LoadAfter = 5;
        var pause = UiKit.FullPanel(scene, "pausePanel", null, UiKit.Scrim, layer: 10);
        Btn(scene, "Resume", 5, () => pause.Hide(), pause);
        // Leaves the race early, so Results is skipped and no level is unlocked.
        Btn(scene, "MainMenu", 6, () => rt.Scenes.Load(SceneNames.MainMenu), pause);
        pause.Hide();
        race.OnStart = r =>
        {
            if (fault == FixtureFault.SceneObjectsKept)
            {
                // Holding the object from outside the scene keeps it reachable after the race is
                // unloaded, and one more is added with every race.
                LeakHolder.Kept.Add(r.Object);
            }
            if (fault == FixtureFault.MemoryKept)
            {
                // Adds 4,194,304 bytes (4 shifted left by 20) per race, so memory grows with the
                // number of races started.
                LeakHolder.Kept.Add(new byte[4 << 20]);
            }
        };
        race.OnUpdate = r =>
        {
            if (r.Input.KeyWentDown(Key.Escape))
            {
                pause.Show();
            }
            if (fault == FixtureFault.UpdateThrows && r.Age > 2)
            {
                throw new InvalidOperationException("fixture update fault");
            }
        };
    }

    private static void Results(Scene scene, FixtureFault fault)
    {
        var rt = scene.Runtime;
        var results = Script(scene);
        results.OnStart = r =>
        {
            // Runs on every visit, but writes the same 1 again, so repeated races do not change it
            // further.
            r.Settings.SetInt(Keys.Level2Unlocked, 1);
            if (fault == FixtureFault.CounterLowered)
            {
                // Lowers the counter by one on each visit, even below zero: 0 becomes -1.
                // Elsewhere it only rises, apart from the full reset.
                r.Settings.SetInt(Keys.Car1, r.Settings.GetInt(Keys.Car1) - 1);
            }
        };
        Btn(scene, "Menu", 0, () => rt.Scenes.Load(SceneNames.MainMenu));
        Btn(scene, "Restart", 1, () => rt.Scenes.Load(SceneNames.Test1));
    }
}
