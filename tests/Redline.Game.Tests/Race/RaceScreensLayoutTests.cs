/*
 * Puts up one race screen per case and checks that the rectangle of each visible widget stays
 * within the root's edges. Widgets that a plain race keeps hidden are shown by hand first, since
 * CollectVisible would otherwise pass over them.
 */
using Redline.Game.Race;
using Redline.Game.State;
using Redline.Platform.Widgets;

namespace Redline.Game.Tests.Race;

public sealed class RaceScreensLayoutTests
{
    [Theory]
    [InlineData("race")]
    [InlineData("paused")]
    [InlineData("challenge")]
    [InlineData("results")]
    public void Every_shown_widget_lies_inside_the_window(string screen)
    {
        UiSystem ui;
        if (screen == "challenge")
        {
            var c = new ChallengeRig(limit: 30);
            // Both end panels are shown together, so one case covers the two of them.
            c.Hud.CompletePanel.Show();
            c.Hud.FailedPanel.Show();
            ui = c.Runtime.Ui;
        }
        else
        {
            var rig = new RaceRig();
            rig.Store.SetInt(Keys.SelectedPlayerCar, 1);
            rig.Load(screen == "results" ? SceneNames.GameOver : SceneNames.Test1);
            if (screen == "race")
            {
                rig.Hud.WrongWay!.Show();
                rig.Scene.FindByName(RaceWiring.FinalLapName)!.Show();
            }
            if (screen == "paused")
            {
                rig.Hud.Pause.Pause();
            }
            // A frame runs after the panels change, before the rectangles are read.
            rig.Step();
            ui = rig.Runtime.Ui;
        }
        var root = ui.Root;
        Assert.All(ui.CollectVisible(), v =>
        {
            var r = v.Rect;
            Assert.True(r.X >= root.X && r.Y >= root.Y && r.X + r.Width <= root.Width && r.Y + r.Height <= root.Height,
                $"{v.Widget.Object.Name} at {r} leaves the window");
        });
    }
}
