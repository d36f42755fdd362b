using System.Numerics;
using Redline.Game.Race;
using Redline.Game.State;
using Redline.Game.Vehicles;
using Redline.Platform.Scenes;
using Redline.Platform.Widgets;

namespace Redline.Game.Records;

/// <summary>
/// The course's record run driven again as a ghost car: translucent, meeting only the walls, on the map as a pale
/// blip. It replays the run's inputs on the same simulation; should it stray more than a car length from the
/// run's recorded poses, it plays the poses instead from then on (one log line says so).
/// </summary>
public sealed class GhostCar : Behaviour
{
    /// <summary>A ghost further than this from its recorded pose has strayed.</summary>
    public const float DriftLimit = CarFactory.BodyLength;

    public static readonly Rgba BlipTint = new(170, 220, 255, 200);

    private Ghost? _ghost;
    private GhostDriver? _driver;
    private VehicleController? _car;
    private int _step;

    /// <summary>The ghost car, once the course has a record run to race.</summary>
    public SceneObject? Car => _car?.Object;

    public Ghost? Ghost => _ghost;

    /// <summary>Steps of the run the ghost has come to since the go.</summary>
    public int Step => _step;

    /// <summary>True once the ghost plays its recorded poses instead of driving.</summary>
    public bool PlayingPoses { get; private set; }

    /// <summary>Puts the ghost of the course's record run into a race scene (it shows only when there is one and ghosts are on).</summary>
    public static GhostCar Add(Scene scene, RaceRecorder recorder)
    {
        var o = scene.Create("Ghost");
        var ghost = o.AddBehaviour<GhostCar>();
        ghost.recorder = recorder;
        return ghost;
    }

    public RaceRecorder? recorder;

    protected override void Start()
    {
        if (!OptionKeys.GhostsOn(Settings))
        {
            return;
        }
        _ghost = recorder?.RecordGhost;
        if (_ghost is null || _ghost.Poses.Length == 0)
        {
            _ghost = null;
            return;
        }
        var start = _ghost.Poses[0];
        var carSpec = CarCatalog.Shared(Log).Player(_ghost.Car);
        var car = CarFactory.CreateGhost(Object.Scene, carSpec, _ghost.Car, new Vector3(start.X, start.Y, start.Z), start.Yaw, _ghost.Flag);
        _car = car.GetBehaviour<VehicleController>();
        // The run's resets replay on the same lines the player's car is put back on.
        if (VehicleController.PlayerOf(Runtime)?.Object.GetBehaviour<CarReset>() is { } playerReset)
        {
            car.AttachBehaviour(new CarReset { racingLine = playerReset.racingLine, centreLine = playerReset.centreLine });
        }
        _car!.SpeedFactor = _ghost.SpeedFactor;
        _driver = new GhostDriver(_ghost);
        _car.Driver = _driver;
        AddBlip(car);
    }

    private void AddBlip(SceneObject car)
    {
        var map = Runtime.BehavioursOf<OverheadMap>().FirstOrDefault();
        if (map?.mapImage is not { } image)
        {
            return;
        }
        var blip = Object.Scene.Create("MapBlipGhost", "Untagged", image.Object).AddWidget(new Image
        {
            Picture = "icon:blip",
            Size = new Vector2(14, 14),
            Tint = BlipTint,
            Layer = image.Layer + 1,
        });
        map.blips.Add((car, blip));
    }

    protected override void FixedUpdate(float step)
    {
        if (_ghost is null || _car is null || _driver is null || !Timer_Script.startRace)
        {
            return;
        }
        if (PlayingPoses)
        {
            PlacePose(++_step);
            return;
        }
        // The car drives this step next: it stands where the run stood before the same step.
        _step = _driver.Step;
        if (_step % Ghost.SampleEvery != 0 || _step / Ghost.SampleEvery >= _ghost.Poses.Length)
        {
            return;
        }
        var want = _ghost.Poses[_step / Ghost.SampleEvery];
        var p = _car.Transform.Position;
        var drift = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(want.X, want.Z));
        if (drift > DriftLimit)
        {
            Log.Info($"The ghost strayed {drift:0.0} m from its run {_step * Ghost.StepSeconds:0.0} s after the go; it follows the recorded run from here");
            PlayingPoses = true;
            _car.Driver = null;
            _car.Enabled = false;
            PlacePose(_step);
        }
    }

    private void PlacePose(int step)
    {
        _ghost!.PoseAt(step).ApplyTo(_car!.Transform);
        if (_car.Object.Body is { } body)
        {
            body.Velocity = Vector2.Zero;
            body.YawRate = 0;
        }
    }
}
