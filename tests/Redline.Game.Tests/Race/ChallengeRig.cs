/*
 * Builds the timed challenge race for tests and gives them the controls to run it. The constructor
 * registers the scenes, loads the challenge and runs one frame, so a new rig is ready to use;
 * ToGreen then runs the countdown, and ThroughGate sends a car over the gate. Time moves only
 * through Step, in fixed frames. Exceptions thrown in behaviours' hooks are collected in Failures,
 * which a test has to check itself.
 */
using System.Numerics;
using Redline.Game.Race;
using Redline.Game.State;
using Redline.Platform;
using Redline.Platform.Diagnostics;
using Redline.Platform.Physics;
using Redline.Platform.Scenes;
using Redline.Platform.Settings;
using Redline.Tests;

namespace Redline.Game.Tests.Race;

/// <summary>A headless runtime holding a fixture "test1T": the chosen car, one opponent and the wired gate.</summary>
internal sealed class ChallengeRig
{
    public const float Frame = 1f / 60f;
    /// <summary>
    /// Both parking places lie 80 units behind the gate at z = 30, and 20 units apart, so parked
    /// cars touch neither the gate nor each other.
    /// </summary>
    private static readonly Vector3 PlayerParking = new(0, 0, -50);
    private static readonly Vector3 OpponentParking = new(20, 0, -50);

    public ChallengeRig(float expectedLap = 40, float? limit = null)
    {
        Store = new MemorySettingsStore();
        Log = new GameLog();
        Runtime = new GameRuntime(Store, Log);
        Runtime.Scenes.Register(SceneNames.MainMenu, scene => scene.Create("menu"));
        Runtime.Scenes.Register(SceneNames.TimedChallenge, scene =>
        {
            Player = Car(scene, "Chosen", Tags.PlayerCar, PlayerParking);
            // The chosen car is handed to the wiring switched off; the rig itself never switches
            // it on.
            Player.SetActive(false);
            Opponent = Car(scene, "Other", Tags.EnemyCar(1), OpponentParking);
            Hud = TimedChallengeWiring.Attach(scene, new TimedChallengeParts
            {
                PlayerCar = Player,
                GatePosition = new Vector3(0, 0, 30),
                GateYaw = 0,
                ExpectedLapSeconds = expectedLap,
                TimeLimitSeconds = limit,
                Red = scene.Create("Red"),
                Yellow = scene.Create("Yellow"),
                Green = scene.Create("Green"),
            });
        });
        // Subscribed before the load, so failures while the scene starts are collected too.
        Runtime.HookFailed += (b, hook, ex) => Failures.Add($"{b.GetType().Name}.{hook}: {ex}");
        Runtime.Scenes.LoadNow(SceneNames.TimedChallenge);
        Step();
    }

    public MemorySettingsStore Store { get; }
    public GameLog Log { get; }
    public GameRuntime Runtime { get; }
    public List<string> Failures { get; } = [];
    /// <summary>
    /// Filled in by the scene builder during LoadNow in the constructor, as are both cars, and
    /// replaced if the scene is built again.
    /// </summary>
    public TimedChallengeHud Hud { get; private set; } = null!;
    public SceneObject Player { get; private set; } = null!;
    public SceneObject Opponent { get; private set; } = null!;
    public timerScriptLevel Gate => Hud.Gate;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.Frame(Frame);
        }
    }

    /// <summary>
    /// Rounds up to whole frames, so at least the requested time passes: 0.02 seconds is 1.2 frames
    /// and runs 2.
    /// </summary>
    public void Seconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame));

    public void ToGreen()
    {
        // Stepping ends as soon as the static start flag is set, and the wait fails with the given
        // message if the countdown has not got there within its limit of 10.
        FrameWait.Until(() => Timer_Script.startRace, () => Step(), 10, "the countdown reaching the go moment");
    }

    /// <summary>Drive a car through the gate (moving against its forward axis when <paramref name="backwards"/>).</summary>
    public void ThroughGate(SceneObject car, bool backwards = false)
    {
        // Any car other than the player is sent back to the opponent's place.
        var parking = car == Player ? PlayerParking : OpponentParking;
        car.Body!.Teleport(Hud.GateObject.Transform.Position, 0);
        if (backwards)
        {
            // The ground plane's second axis is the world's Z, so the gate's forward X and Z
            // become the two-dimensional velocity, reversed by the factor of -8.
            var f = Hud.GateObject.Transform.Forward;
            car.Body.Velocity = new Vector2(f.X, f.Z) * -8;
        }
        // One frame lets the physics see the car in the gate. The car is then parked and another
        // frame runs, so it has left the gate before the next call and that call counts as a new
        // crossing.
        Step();
        car.Body!.Teleport(parking, 0);
        Step();
    }

    private static SceneObject Car(Scene scene, string name, string tag, Vector3 at)
    {
        var car = scene.Create(name, tag);
        car.Transform.Position = at;
        car.AddCollider(Collider.Circle(1));
        car.AddBody(new RigidBody { Kind = BodyKind.Dynamic, Mass = 1000 });
        return car;
    }
}
