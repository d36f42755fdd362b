/*
 * Checks the scene between level choice and race: it reads Keys.LevelNumer, fills a progress bar,
 * then loads the matching race. The second test watches the typed tip and the radar marker, which
 * run while the bar fills.
 */
using Redline.Game.State;
using Redline.Game.Tests.Support;
using Redline.Platform.Widgets;

namespace Redline.Game.Tests.Frontend;

public class LoadingSceneTests
{
    /// <summary>
    /// Levels 0, -2 and int.MaxValue have no race, so they load that of level 1, log an error and
    /// set the stored number to 1.
    /// </summary>
    [Theory]
    [InlineData(1, SceneNames.Test1, false)]
    [InlineData(3, SceneNames.RaceTrack3, false)]
    [InlineData(4, SceneNames.RaceTrack4, false)]
    [InlineData(0, SceneNames.Test1, true)]
    [InlineData(-2, SceneNames.Test1, true)]
    [InlineData(int.MaxValue, SceneNames.Test1, true)]
    public void Loads_the_race_of_the_stored_level(int level, string scene, bool complains)
    {
        var h = new Harness();
        h.Store.SetInt(Keys.LevelNumer, level);
        // Every road into a race passes the car selection, which stores the car.
        h.Store.SetInt(Keys.SelectedPlayerCar, 1);
        h.Boot(SceneNames.Loading);
        var bar = (ProgressBar)h.Find("LoadingProgress").Widget!;
        h.Seconds(1.5f);
        // Halfway, the bar must be partly filled and the scene unchanged; four seconds after the
        // start the race must be there.
        Assert.InRange(bar.Value, 0.2f, 0.8f);
        Assert.Equal(SceneNames.Loading, h.Runtime.Scenes.CurrentName);
        h.Seconds(2.5f);
        Assert.Equal(scene, h.Runtime.Scenes.CurrentName);
        Assert.Equal(complains, h.Log.Lines.Any(l => l.Level == Platform.Diagnostics.LogLevel.Error));
        // A race of level 1 must leave the level the results screen reads at 1.
        Assert.Equal(complains ? 1 : level, h.Store.GetInt(Keys.LevelNumer));
    }

    [Fact]
    public void Tips_are_typed_and_the_radar_marker_circles()
    {
        var h = new Harness().Boot(SceneNames.Loading);
        // Single on a string means exactly one character, so typing has just begun.
        Assert.Single(h.LabelText("LoadingTip"));
        h.Seconds(1);
        Assert.True(h.LabelText("LoadingTip").Length > 4);
        var marker = h.Find("RadarMarker").Transform;
        var radar = h.Find("Radar").Transform.Position;
        var r0 = (marker.Position - radar).Length();
        var p0 = marker.Position;
        h.Step(5);
        // An unchanged distance from the radar's centre together with a changed position means
        // that the marker moves along a circle. Three decimals leave room for rounding.
        Assert.Equal(r0, (marker.Position - radar).Length(), 3);
        Assert.NotEqual(p0, marker.Position);
    }
}
