/*
 * Tests the autopilot command of the scripts and the speed label in real race scenes. The command
 * has two effects: it changes the car in the current race, and it stores the choice in the game's
 * options for the next one. One test gives it before the first frame, when the race has only just
 * been built. The runner is always called before the game step, so a command acts on the frame
 * that follows it.
 */
using System.Numerics;
using Redline.Game.Automation;
using Redline.Game.Scenes;
using Redline.Game.State;
using Redline.Game.Tests.Frontend;
using Redline.Game.Tests.Support;
using Redline.Game.Vehicles;
using Redline.Tests;

namespace Redline.Game.Tests.Automation;

public class ScriptAutopilotTests
{
    [Fact]
    public void Autopilot_switches_the_players_car_and_its_skill_for_this_race_and_the_next()
    {
        var h = new Harness();
        h.Store.SetInt(Keys.SelectedPlayerCar, 2);
        h.Boot(SceneNames.Test2);
        var runner = new ScriptRunner(h.Runtime, ScriptParser.Parse("autopilot 1\nwait 0.1\n"));
        FrameWait.Until(() => runner.Finished, () =>
        {
            runner.BeforeFrame(Harness.Frame);
            h.Step();
        }, 5, "the script finishing");
        var car = VehicleController.PlayerOf(h.Runtime)!;
        Assert.True(car.Autopilot);
        // The script's 1 isn't the driver's skill itself. It is kept as 1 in the options, while
        // the car in this race gets the mean skill of level 2's five opponents.
        var opponents = (float)Enumerable.Range(1, 5).Average(i => AiDriver.SkillForLevel(2, i));
        Assert.Equal(opponents, car.Object.GetBehaviour<AiDriver>()!.Skill, 3);
        Assert.Equal(1f, h.App.Options.AutopilotSkill);

        runner = new ScriptRunner(h.Runtime, ScriptParser.Parse("autopilot off\n"));
        // One call without a game step is enough, because the command takes effect inside
        // BeforeFrame.
        runner.BeforeFrame(Harness.Frame);
        Assert.False(car.Autopilot);
        Assert.False(h.App.Options.Autopilot);
        // With autopilot off, the driver falls back to the skill the level gives when no value is
        // set, which is what the null stands for.
        Assert.Equal(RaceSceneBuilder.AutopilotSkill(2, null), car.Object.GetBehaviour<AiDriver>()!.Skill);
    }

    // A host boots the race and runs the script's first line before the first frame, before the race tracker
    // has switched the chosen car on.
    [Fact]
    public void Autopilot_on_the_first_line_of_a_race_started_directly_drives_the_car()
    {
        var h = new Harness();
        h.Store.SetInt(Keys.SelectedPlayerCar, 3);
        // No game step comes between this boot and the loop, so the script's first line runs ahead
        // of the first frame.
        h.App.Boot(SceneNames.Test1);
        var runner = new ScriptRunner(h.Runtime, ScriptParser.Parse("autopilot on\nwait 10\n"));
        Vector3? grid = null;
        for (var frame = 0; !runner.Finished; frame++)
        {
            // 60 × 15 is 900 frames, or 15 s at 60 frames a second, which leaves 5 s beyond the
            // script's own wait of 10 s.
            Assert.True(frame < 60 * 15, "the script didn't end within 15 s of game time");
            runner.BeforeFrame(Harness.Frame);
            h.Step();
            // PlayerOf may give null in the first frames. The assignment is tried again until a
            // car is there and then keeps that first position, the place on the grid.
            grid ??= VehicleController.PlayerOf(h.Runtime)?.Transform.Position;
        }
        var car = VehicleController.PlayerOf(h.Runtime)!;
        Assert.True(car.Autopilot, "the player's car isn't on the autopilot");
        Assert.True(Vector3.Distance(grid!.Value, car.Transform.Position) > 30, "the player's car stayed on the grid");
    }

    [Fact]
    public void The_speedometer_reads_the_players_speed()
    {
        var h = new Harness(new GameOptions { Autopilot = true });
        h.Store.SetInt(Keys.SelectedPlayerCar, 1);
        h.Boot(SceneNames.Test1);
        Assert.Equal("0", h.LabelText("SpeedLabel"));
        h.Seconds(9);
        var kmh = int.Parse(h.LabelText("SpeedLabel"), System.Globalization.CultureInfo.InvariantCulture);
        // The lower bound shows that the car is really moving; without it a label stuck at 0
        // beside a standing car would pass the comparison below.
        Assert.InRange(kmh, 40, 250);
        // The label shows the size of the speed, so a negative speed is compared without its sign.
        Assert.Equal(MathF.Round(MathF.Abs(VehicleController.PlayerOf(h.Runtime)!.SpeedKmh)), kmh, 0);
    }
}
