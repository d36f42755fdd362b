/*
 * Checks how the race tracker turns laps and checkpoints into a score, and the score into the
 * position label and the stored position. Each crossing of the line weighs 1200 up to the fourth,
 * and the number of the last checkpoint is added to it. Tests of the arithmetic write the static
 * counters through SetScores and step a frame; others send cars through real triggers after
 * ToGreen. Car selection, checkpoint sorting and the wrong-way warning are checked on the same
 * rig.
 */
using System.Numerics;
using Redline.Game.Race;
using Redline.Game.State;

namespace Redline.Game.Tests.Race;

public sealed class RaceTrackerTests
{
    /// <summary>
    /// Stops after Load with the countdown still running; tests that need a started race call
    /// ToGreen themselves.
    /// </summary>
    private static RaceRig Race(int selectedCar = 1, int checkPoints = 4)
    {
        var rig = new RaceRig(checkPoints);
        rig.Store.SetInt(Keys.SelectedPlayerCar, selectedCar);
        return rig.Load();
    }

    [Fact]
    public void Start_resets_the_race_switches_on_the_chosen_car_and_orders_the_checkpoints()
    {
        // Leftovers are planted before the race loads, so the zeros below can only come from the
        // reset at its start.
        carsController_Script.player_lapCount = 7;
        carsController_Script.enemy3_checkPoint = 9;
        var rig = Race(selectedCar: 4);

        Assert.Equal(0, carsController_Script.player_lapCount);
        Assert.Equal(0, carsController_Script.enemy3_checkPoint);
        // Stored car numbers count from 1: car 4 is index 3 and the only one switched on.
        Assert.Equal([false, false, false, true, false, false], rig.PlayerCars.Select(c => c.ActiveSelf));
        Assert.Equal(["1", "2", "3", "4"], rig.Hud.Tracker!.checkPointsArray.Select(c => c.Name));
        Assert.Equal("0/2", rig.Hud.LapLabel!.Text);
        // With all scores level at 0 no position has been decided yet, so the label shows a dash.
        Assert.Equal("-/6", rig.Hud.PositionLabel!.Text);
        Assert.Empty(rig.Failures);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(-3)]
    public void A_stored_car_outside_the_list_races_car_1_and_says_so(int stored)
    {
        var rig = Race(selectedCar: stored);
        Assert.True(rig.PlayerCars[0].ActiveSelf);
        // Falling back to car 1 must leave exactly one log line, not one per frame.
        Assert.Single(rig.Log.Lines, l => l.Text.Contains("racing with car 1", StringComparison.Ordinal));
    }

    [Fact]
    public void Sorting_orders_by_the_number_not_the_text()
    {
        var rig = new RaceRig();
        var scene = rig.Load().Scene;
        // Sorted as text these would read 100, 12, 3, 7. The Same check also requires the sort to
        // work on the list it is given.
        var list = new[] { "12", "3", "7", "100" }.Select(n => scene.Create(n)).ToList();
        Assert.Same(list, SortingGO_Script.SortArray(list));
        Assert.Equal(["3", "7", "12", "100"], list.Select(o => o.Name));
    }

    [Theory]
    // Opponents' scores 1, 5, 5, 7, 9 against the player's: a level score keeps the last label.
    [InlineData(3, "5/6")]
    [InlineData(6, "3/6")]
    [InlineData(10, "1/6")]
    [InlineData(0, "6/6")]
    [InlineData(8, "2/6")]
    public void Position_counts_the_opponents_ahead(int player, string expected)
    {
        var rig = Race();
        // The position is one plus the opponents with a higher score: a player at 3 has 5, 5, 7
        // and 9 ahead and is fifth, and at 8 only the 9 is ahead, which gives second.
        SetScores(player, 1, 5, 5, 7, 9);
        rig.Step();
        Assert.Equal(expected, rig.Hud.PositionLabel!.Text);
        Assert.Equal(int.Parse(expected[..1], System.Globalization.CultureInfo.InvariantCulture), rig.Store.GetInt(Keys.PlayerPosition));
    }

    [Theory]
    [InlineData(5)]
    [InlineData(9)]
    [InlineData(1)]
    public void A_score_level_with_an_opponent_leaves_label_and_key_alone(int player)
    {
        var rig = Race();
        // First a clear score sets 5/6, then a level one follows. At 9 no opponent is ahead, yet
        // the label must not change to 1/6 while the scores are equal.
        SetScores(3, 1, 5, 5, 7, 9);
        rig.Step();
        SetScores(player, 1, 5, 5, 7, 9);
        rig.Step();
        Assert.Equal("5/6", rig.Hud.PositionLabel!.Text);
        Assert.Equal(5, rig.Store.GetInt(Keys.PlayerPosition));
    }

    [Fact]
    public void Level_at_the_start_keeps_the_previous_races_position()
    {
        var store = new Redline.Platform.Settings.MemorySettingsStore();
        store.SetInt(Keys.PlayerPosition, 4);
        var rig = new RaceRig(store: store).Load();
        // Ten frames with each score at 0 must not overwrite the position 4 already in the store.
        rig.Step(10);
        Assert.Equal(4, store.GetInt(Keys.PlayerPosition));
    }

    [Fact]
    public void Checkpoints_and_the_line_move_the_score_through_real_triggers()
    {
        var rig = Race(selectedCar: 2);
        rig.ToGreen();
        var tracker = rig.Hud.Tracker!;

        rig.ThroughCheckPoint(rig.Player, 1);
        Assert.Equal(1, carsController_Script.player_checkPoint);
        Assert.Equal("1/6", rig.Hud.PositionLabel!.Text);
        Assert.Equal(1, rig.Store.GetInt(Keys.PlayerPosition));

        rig.ThroughCheckPoint(rig.Player, 4);
        rig.ThroughFinish(rig.Player);
        // Crossing the line adds 1200 but keeps checkpoint 4, so the score is 1204; checkpoint 1
        // of the new lap then lowers it to 1201.
        Assert.Equal(1200 + 4, tracker.player_Postion);
        Assert.Equal("1/2", rig.Hud.LapLabel!.Text);

        rig.ThroughCheckPoint(rig.Player, 1);
        Assert.Equal(1200 + 1, tracker.player_Postion);

        var finalLap = rig.Scene.FindByName(RaceWiring.FinalLapName)!;
        Assert.False(finalLap.ActiveSelf);
        rig.ThroughFinish(rig.Player);
        Assert.Equal("2/2", rig.Hud.LapLabel!.Text);
        Assert.True(finalLap.ActiveSelf);
        // The final lap sign goes away by itself within three seconds.
        rig.Seconds(3);
        Assert.False(finalLap.ActiveSelf);

        // Back through an earlier checkpoint: the score drops with it.
        rig.ThroughCheckPoint(rig.Opponents[2], 3);
        rig.ThroughCheckPoint(rig.Opponents[2], 2);
        Assert.Equal(2, carsController_Script.enemy3_checkPoint);
        Assert.Empty(rig.Failures);
    }

    [Fact]
    public void Entries_by_untagged_objects_and_inactive_player_cars_count_for_nothing()
    {
        var rig = Race(selectedCar: 1);
        rig.ToGreen();
        var stranger = rig.Scene.Create("Cone");
        stranger.Transform.Position = new Vector3(0, 0, -400);
        stranger.AddCollider(Redline.Platform.Physics.Collider.Circle(1));
        stranger.AddBody(new Redline.Platform.Physics.RigidBody());
        // The cone has a body and collider, so it really enters checkpoint 3; lacking a car's tag,
        // it must not count.
        stranger.Body!.Teleport(rig.CheckPoints.Single(c => c.Name == "3").Transform.Position, 0);
        rig.Step();
        // With car 1 selected, the sixth car is switched off, so its crossing must leave the lap
        // count at 0.
        rig.Through(rig.PlayerCars[5], rig.FinishLine);
        Assert.Equal(0, carsController_Script.player_checkPoint);
        Assert.Equal(0, carsController_Script.player_lapCount);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1200)]
    [InlineData(4, 4800)]
    [InlineData(5, 4800)]
    [InlineData(9, 4800)]
    public void Lap_weight_stops_growing_after_the_fourth_crossing(int laps, int weight)
    {
        var tracker = Race().Hud.Tracker!;
        // Counts up one crossing at a time, as a race would, with a call for each: the weight goes
        // 0, 1200, 2400, 3600, 4800 and then stays at 4800.
        for (var l = 0; l <= laps; l++)
        {
            carsController_Script.enemy2_lapCount = l;
            tracker.manageCarLaps();
        }
        Assert.Equal(weight, tracker.enemy2_lapCountCheck);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(MathF.PI / 2, false)]
    [InlineData(MathF.PI, true)]
    [InlineData(MathF.PI * 0.6f, true)]
    public void Wrong_way_compares_the_car_with_the_last_checkpoint(float carYaw, bool warned)
    {
        var rig = Race(selectedCar: 3);
        rig.ToGreen();
        // The checkpoint becomes the reference for the heading, and the fixture leaves it
        // unturned, so carYaw is the angle between the two. A quarter turn gives no warning; 0.6
        // of a half turn, 108 degrees, does.
        rig.ThroughCheckPoint(rig.Player, 2);
        rig.Player.Body!.Teleport(rig.Player.Transform.Position, carYaw);
        // Shown beforehand so that the cases without a warning prove that the call hides the sign.
        rig.Hud.WrongWay!.Show();
        rig.Hud.Tracker!.wrongWayIndication();
        Assert.Equal(warned, rig.Hud.WrongWay.ActiveSelf);
        Assert.Equal(warned ? 1 : 0, rig.Log.Count("Wrong way"));
    }

    [Fact]
    public void Wrong_way_does_nothing_before_the_first_checkpoint_and_the_race_view_runs_it()
    {
        var rig = Race();
        rig.ToGreen();
        // The car faces backwards, but with no checkpoint passed there is nothing to compare it
        // with.
        rig.Player.Body!.Teleport(rig.Player.Transform.Position, MathF.PI);
        rig.Hud.Tracker!.wrongWayIndication();
        Assert.False(rig.Hud.WrongWay!.ActiveSelf);

        rig.ThroughCheckPoint(rig.Player, 1);
        // From here the test no longer calls the check itself: within a second of frames the race
        // must show the sign, and later hide it. The car still faces backwards because
        // ThroughCheckPoint keeps its yaw.
        rig.Seconds(1);
        Assert.True(rig.Hud.WrongWay.ActiveSelf);
        rig.Player.Body!.Teleport(rig.Player.Transform.Position, 0);
        rig.Seconds(1);
        Assert.False(rig.Hud.WrongWay.ActiveSelf);
    }

    /// <summary>
    /// Needs five opponent scores, as fewer would fail on the index. The opponents' lap counts are
    /// left alone, so a score equals its checkpoint number only in a freshly loaded race, where
    /// they are 0.
    /// </summary>
    private static void SetScores(int player, params int[] opponents)
    {
        carsController_Script.player_lapCount = 0;
        carsController_Script.player_checkPoint = player;
        carsController_Script.enemy1_checkPoint = opponents[0];
        carsController_Script.enemy2_checkPoint = opponents[1];
        carsController_Script.enemy3_checkPoint = opponents[2];
        carsController_Script.enemy4_checkPoint = opponents[3];
        carsController_Script.enemy5_checkPoint = opponents[4];
    }
}
