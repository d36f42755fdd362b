/*
 * Builds and drives a race without a window. The constructor registers the scenes, and loading a
 * track runs BuildRace, which creates the cars and triggers and lets RaceWiring attach the race
 * scripts and HUD. Tests usually write to Store, call Load, then ToGreen, and then send cars
 * through triggers, with all progress made by Step. The object lists, the parking table and Hud
 * describe the race built last, while Scene follows whatever scene is current.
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

/// <summary>
/// A small headless runtime with fixture race scenes at scene-list positions 3 … 6: six player cars and five
/// opponents as dynamic discs parked apart, a finish trigger and checkpoint triggers in a row. Cars are driven
/// through a trigger by teleporting them in and back out to their parking spot.
/// </summary>
internal sealed class RaceRig
{
    public const float Frame = 1f / 60f;
    public const string Outside = "outsideScene";

    /// <summary>
    /// Keyed by object name and filled by Car; Through looks the car up here, so it throws for an
    /// object that Car didn't create.
    /// </summary>
    private readonly Dictionary<string, Vector3> _parking = [];

    public RaceRig(int checkPoints = 4, MemorySettingsStore? store = null)
    {
        CheckPointCount = checkPoints;
        // A store handed in can carry values saved before the race, such as an earlier position.
        Store = store ?? new MemorySettingsStore();
        Log = new GameLog();
        Runtime = new GameRuntime(Store, Log);
        var s = Runtime.Scenes;
        // Registration order gives the list positions: these three take 0 to 2, so the tracks
        // begin at 3.
        s.Register(SceneNames.MainMenu, scene => scene.Create("menu"));
        s.Register(SceneNames.CarGarage, scene => scene.Create("garage"));
        s.Register(SceneNames.Level, scene => scene.Create("level"));
        foreach (var track in SceneNames.Tracks)
        {
            s.Register(track, BuildRace);
        }
        s.Register(SceneNames.GameOver, Scenes.GameOverSceneBuilder.Build);
        s.Register(Outside, BuildRace, inSceneList: false);
        // Exceptions reported by the runtime are gathered as text here, so a test has to look at
        // Failures to notice them.
        Runtime.HookFailed += (b, hook, ex) => Failures.Add($"{b.GetType().Name}.{hook}: {ex}");
        Runtime.Failed += (where, ex) => Failures.Add($"{where}: {ex}");
    }

    public int CheckPointCount { get; }
    public MemorySettingsStore Store { get; }
    public GameLog Log { get; }
    public GameRuntime Runtime { get; }
    public List<string> Failures { get; } = [];
    /// <summary>
    /// Null until a race scene is built, and still the last race's HUD after the results or the
    /// menu have loaded.
    /// </summary>
    public RaceHud Hud { get; private set; } = null!;
    public List<SceneObject> PlayerCars { get; } = [];
    public List<SceneObject> Opponents { get; } = [];
    public List<SceneObject> CheckPoints { get; } = [];
    public SceneObject FinishLine { get; private set; } = null!;
    public SceneObject Red { get; private set; } = null!;
    public SceneObject Yellow { get; private set; } = null!;
    public SceneObject Green { get; private set; } = null!;
    public Scene Scene => Runtime.Scenes.Current!;

    /// <summary>The player car the tracker switched on.</summary>
    public SceneObject Player => Hud.Tracker!.PlayerCar!;

    public RaceRig Load(string scene = SceneNames.Test1)
    {
        // LoadNow is followed by one frame, so callers find the race scripts started and their
        // first labels written.
        Runtime.Scenes.LoadNow(scene);
        Step();
        return this;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.Frame(Frame);
        }
    }

    /// <summary>
    /// Rounds up so that a part of a frame still counts: 0.01 s is 0.6 of a frame and runs one.
    /// </summary>
    public void Seconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame));

    /// <summary>Run the countdown until the race has started.</summary>
    public void ToGreen()
    {
        FrameWait.Until(() => Timer_Script.startRace, () => Step(), 10, "the countdown reaching the go moment");
    }

    /// <summary>
    /// Drive a car into a trigger and back out to its parking spot (two frames); <paramref name="backwards"/> enters
    /// it moving against the trigger's forward axis.
    /// </summary>
    public void Through(SceneObject car, SceneObject trigger, bool backwards = false)
    {
        // One frame inside lets the trigger notice the car, and one frame back at the parking spot
        // ends the contact, so the same trigger can be entered again. The yaw is kept, as the
        // wrong-way check depends on it.
        car.Body!.Teleport(trigger.Transform.Position, car.Transform.Yaw);
        if (backwards)
        {
            var f = trigger.Transform.Forward;
            // The direction of a crossing comes from the velocity: a trigger facing (0, 1) on the
            // ground gets a car moving at (0, -8).
            car.Body.Velocity = new Vector2(f.X, f.Z) * -8;
        }
        Step();
        car.Body!.Teleport(_parking[car.Name], car.Transform.Yaw);
        Step();
    }

    /// <summary>
    /// Looked up by name because the list is in creation order, highest number first; a number
    /// without a checkpoint makes Single throw.
    /// </summary>
    public void ThroughCheckPoint(SceneObject car, int number) => Through(car, CheckPoints.Single(c => c.Name == number.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    public void ThroughFinish(SceneObject car, bool backwards = false) => Through(car, FinishLine, backwards);

    private void BuildRace(Scene scene)
    {
        // A restart or second load builds again on the same rig; without clearing, the lists would
        // still hold the old scene's cars and hand them to RaceWiring.
        _parking.Clear();
        PlayerCars.Clear();
        Opponents.Clear();
        CheckPoints.Clear();
        for (var n = 1; n <= 6; n++)
        {
            // Cars have radius 1 and stand 10 apart, in rows at z = -200 and -300, clear of each
            // other and of the triggers at z = 0.
            var car = Car(scene, "PlayerCar" + n, Tags.PlayerCar, new Vector3(n * 10, 0, -200));
            // All six start switched off; the tracker switches on the selected one.
            car.SetActive(false);
            PlayerCars.Add(car);
        }
        for (var n = 1; n <= 5; n++)
        {
            Opponents.Add(Car(scene, "Opponent" + n, Tags.EnemyCar(n), new Vector3(n * 10, 0, -300)));
        }
        FinishLine = Trigger(scene, "FinishLine", Tags.Untagged, Vector3.Zero);
        // Created out of order, so the tracker has to sort them.
        for (var k = CheckPointCount; k >= 1; k--)
        {
            // Checkpoint k lies at x = k * 40, far enough from its neighbours that a car placed in
            // one touches no other. Its name is its number, which the tracker sorts by.
            CheckPoints.Add(Trigger(scene, k.ToString(System.Globalization.CultureInfo.InvariantCulture), Tags.CheckPoints, new Vector3(k * 40, 0, 0)));
        }
        Red = scene.Create("Red");
        Yellow = scene.Create("Yellow");
        Green = scene.Create("Green");
        Hud = RaceWiring.Attach(scene, new RaceWiringParts
        {
            PlayerCars = PlayerCars,
            Opponents = Opponents,
            CheckPoints = CheckPoints,
            FinishLine = FinishLine,
            Red = Red,
            Yellow = Yellow,
            Green = Green,
            Level = 1,
        });
    }

    private SceneObject Car(Scene scene, string name, string tag, Vector3 parking)
    {
        var car = scene.Create(name, tag);
        car.Transform.Position = parking;
        car.AddCollider(Collider.Circle(1));
        car.AddBody(new RigidBody { Kind = BodyKind.Dynamic, Mass = 1000 });
        _parking[name] = parking;
        return car;
    }

    private static SceneObject Trigger(Scene scene, string name, string tag, Vector3 at)
    {
        var o = scene.Create(name, tag);
        o.Transform.Position = at;
        o.AddCollider(Collider.Box(8, 4, trigger: true));
        return o;
    }
}
