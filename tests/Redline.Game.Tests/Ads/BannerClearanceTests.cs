/*
 * Boots the game with adverts on, brings each listed screen into the wanted state, then lays it
 * out at several window sizes and looks for buttons or filled labels that overlap the banner. The
 * setup text decides how a state is reached: by an option, by a saved replay or by pressing
 * buttons. Overlaps are gathered over all sizes before the test fails, so one run lists them
 * together.
 */
using System.Numerics;
using Redline.Game.State;
using Redline.Game.Tests.Support;
using Redline.Platform.Scenes;
using Redline.Platform.Widgets;

namespace Redline.Game.Tests.Ads;

/// <summary>Nothing a player reads or presses lies under the advert banner, on any screen, at any window shape.</summary>
public class BannerClearanceTests
{
    /// <summary>
    /// The shapes run from 5:4 (1280×1024) and 4:3 (800×600) through 16:9 to the very wide
    /// 2560×1080.
    /// </summary>
    private static readonly Vector2[] WindowSizes =
    [
        new(1280, 720), new(1920, 1080), new(960, 540), new(1280, 1024), new(2560, 1080), new(800, 600),
    ];

    /// <summary>
    /// The second value is empty, one of the words "garage" and "replay", or a chain of button
    /// names pressed from left to right, as in SettingsButton&gt;OptionsButton&gt;ControlsTab.
    /// </summary>
    public static TheoryData<string, string> Screens => new()
    {
        { SceneNames.MainMenu, "" },
        { SceneNames.MainMenu, "SettingsButton" },
        { SceneNames.MainMenu, "ExitButton" },
        { SceneNames.MainMenu, "SettingsButton>OptionsButton" },
        { SceneNames.MainMenu, "SettingsButton>OptionsButton>ControlsTab" },
        { SceneNames.MainMenu, "SettingsButton>EraseButton" },
        { SceneNames.CarGarage, "" },
        { SceneNames.CarGarage, "garage" },
        { SceneNames.Level, "" },
        { SceneNames.Level, "RaceModeButton" },
        { SceneNames.GameOver, "" },
        { SceneNames.GameOver, "replay" },
        { Redline.Game.Records.ReplayViewer.SceneName, "replay" },
        { SceneNames.Loading, "" },
        { "test1", "" },
        { "test1T", "" },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_shown_button_or_text_lies_under_the_banner(string scene, string setup)
    {
        var h = new Harness(new GameOptions { AdsMode = "always", Headless = true, Garage = setup == "garage" });
        if (setup == "replay")
        {
            // A race's replay to watch: the results show "Watch replay", the viewer its control bar.
            var cars = Enumerable.Range(0, 6).Select(i => new Redline.Game.Records.ReplayCar(i == 0 ? "YOU" : "ZUX", i == 0, Math.Max(1, i), i)).ToArray();
            // This makes 360 poses for the six cars, with the third value running from 0 to 5
            // again and again.
            var poses = Enumerable.Range(0, 60 * 6).Select(i => new Redline.Game.Records.Pose(i, 0.5f, i % 6, 0)).ToArray();
            Redline.Game.Records.RecordBook.Of(h.Runtime).SaveReplay(Redline.Game.Records.ReplayFile.Write(new Redline.Game.Records.Replay
            {
                Course = SceneNames.Test1,
                Cars = cars,
                Poses = poses,
                GoFrame = 10,
            }));
        }
        // The banner goes up on the main menu and stays across scenes.
        h.Boot(SceneNames.MainMenu);
        h.Seconds(3);
        if (scene != SceneNames.MainMenu)
        {
            h.App.Boot(scene);
            h.Seconds(1);
        }
        // These words are settings, not buttons. The empty text has to be left out as well,
        // because splitting it still gives one empty name to press.
        if (setup is not ("" or "garage" or "replay"))
        {
            foreach (var button in setup.Split('>'))
            {
                h.Press(button);
                // Lets a frame pass before the next button in the chain is pressed.
                h.Step();
            }
        }
        h.Seconds(5);

        var faults = new List<string>();
        foreach (var size in WindowSizes)
        {
            h.Runtime.Ui.SetWindowSize(size);
            var shown = h.Runtime.Ui.CollectVisible();
            var banners = shown.Where(v => v.Widget is Panel && IsBanner(v.Widget.Object)).Select(v => v.Rect).ToList();
            // Without a banner there would be nothing to overlap and the test would pass while
            // checking nothing.
            Assert.True(banners.Count > 0, $"no banner shown on {scene} at {size}");
            foreach (var (w, r) in shown)
            {
                // Widgets of other scenes are skipped, and so are labels without text. A button
                // counts whatever it shows.
                if (w.Object.Scene != h.Runtime.Scenes.Current || w is not (Button or Label { Text.Length: > 0 }))
                {
                    continue;
                }
                foreach (var b in banners.Where(b => Overlaps(r, b)))
                {
                    faults.Add($"{size.X}×{size.Y}: {w.GetType().Name} \"{w.Object.Name}\" at {r} overlaps the banner at {b}");
                }
            }
        }
        Assert.True(faults.Count == 0, $"{scene} {setup}:\n" + string.Join("\n", faults));
    }

    /// <summary>
    /// Climbs from the object through its parents, so a panel nested anywhere inside adBanner
    /// counts as part of the banner.
    /// </summary>
    private static bool IsBanner(SceneObject o)
    {
        for (var t = o; t is not null; t = t.Transform.Parent?.Owner)
        {
            if (t.Name == "adBanner")
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that just touch don't overlap: one ending at y =
    /// 50 clears another that starts at 50.
    /// </summary>
    private static bool Overlaps(Rect a, Rect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
