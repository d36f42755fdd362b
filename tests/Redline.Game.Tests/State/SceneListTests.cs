/*
 * Pins the scenes a fresh Harness registers, including their order and letter case, and the
 * mapping from level numbers to track scenes.
 */
using Redline.Game.State;
using Redline.Game.Tests.Support;

namespace Redline.Game.Tests.State;

public sealed class SceneListTests
{
    [Fact]
    public void Every_scene_is_registered_by_its_exact_name_and_the_tracks_stand_at_three_to_six()
    {
        var scenes = new Harness().Runtime.Scenes;
        Assert.Equal(SceneNames.List, scenes.SceneList);
        foreach (var name in new[] { "mainMenuScene", "carGarageScene", "levelScene", "loadingScene", "test1", "test2", "Race_Track 3", "Race_Track 4", "test1T", "gameOverScene" })
        {
            Assert.True(scenes.Exists(name), name);
        }
        Assert.Equal("carGarageScene", scenes.SceneList[1]);
        // Indexes 3 to 6, so level n stands at index n + 2: level 1 is test1 at 3, level 4 is
        // Race_Track 4 at 6.
        Assert.Equal(["test1", "test2", "Race_Track 3", "Race_Track 4"], scenes.SceneList.Skip(3).Take(4));
        // Only the first letter's case differs from the registered name, so a lookup that ignored
        // case would fail here.
        Assert.False(scenes.Exists("MainMenuScene"));
    }

    [Theory]
    [InlineData(1, "test1")]
    [InlineData(4, "Race_Track 4")]
    [InlineData(0, null)]
    [InlineData(5, null)]
    [InlineData(-1, null)]
    public void A_level_number_names_its_track(int level, string? track) =>
        Assert.Equal(track, SceneNames.TrackOfLevel(level));
}
