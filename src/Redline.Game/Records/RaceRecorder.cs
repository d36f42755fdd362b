using Redline.Game.Race;
using Redline.Game.State;
using Redline.Game.Vehicles;
using Redline.Platform.Scenes;

namespace Redline.Game.Records;

/// <summary>
/// Records a race or the timed challenge as it is driven: the player's input at every fixed step from the go
/// moment, a pose every half second and the splits at the checkpoints (the ghost), and for a lap race every car's
/// pose ten times a second from the countdown on (the replay). All buffers are made at the start, so recording
/// allocates nothing while the race runs. At the player's finish it hands the run to the <see cref="RecordBook"/>.
/// </summary>
public sealed class RaceRecorder : Behaviour
{
    public RunKind kind;

    /// <summary>The challenge's gate (the challenge only).</summary>
    public timerScriptLevel? gate;

    /// <summary>The six race cars in race order (the player's switched-on car is found at the start).</summary>
    public List<SceneObject> opponents = [];

    /// <summary>Steps the buffers hold from the start: four minutes, longer than any race driven at a fair pace.</summary>
    public const int InitialSteps = 4 * 60 * 60;

    private CarInput[] _inputs = new CarInput[InitialSteps];
    private Pose[] _poses = new Pose[(InitialSteps / Ghost.SampleEvery) + 1];
    private readonly Split[] _splits = new Split[512];
    private readonly int[] _resets = new int[512];
    private int _resetCount;
    private bool _resetting;
    private CarReset? _reset;
    private Pose[] _frames = [];
    private readonly SceneObject?[] _cars = new SceneObject?[6];
    private VehicleController? _player;
    private int _steps;
    private int _poseCount;
    private int _splitCount;
    private int _lastSplitKey;
    private int _sceneSteps;
    private int _frameCount;
    private int _goFrame = -1;
    private int _startStep = -1;
    private bool _done;

    /// <summary>Steps recorded since the go.</summary>
    public int Steps => _steps;

    /// <summary>The run ended (finished, failed or too long) and was handed on.</summary>
    public bool Done => _done;

    public VehicleController? Player => _player;

    /// <summary>The course's record ghost as the race started (the ghost car and the checkpoint gaps), or null.</summary>
    public Ghost? RecordGhost { get; private set; }

    /// <summary>The split just reached and the step it was reached at (−1 before any).</summary>
    public Split LastSplit { get; private set; } = new(-1, -1);

    protected override void Start()
    {
        // Read once here: the ghost car and the race view both use it, and a broken file costs one log line.
        RecordGhost = RecordBook.Of(Runtime).LoadGhost(Runtime.Scenes.CurrentName ?? "");
        if (kind == RunKind.Race)
        {
            _frames = new Pose[InitialSteps / Replay.SampleEvery * _cars.Length];
        }
        FindCars();
    }

    private void FindCars()
    {
        _player = VehicleController.PlayerOf(Runtime);
        _reset = _player?.Object.GetBehaviour<CarReset>();
        _cars[0] = _player?.Object;
        for (var i = 0; i < opponents.Count && i + 1 < _cars.Length; i++)
        {
            _cars[i + 1] = opponents[i];
        }
    }

    protected override void FixedUpdate(float step)
    {
        if (_done)
        {
            return;
        }
        if (_player is null || !_player.IsActiveAndEnabled)
        {
            FindCars();
            if (_player is null)
            {
                return;
            }
        }
        if (kind == RunKind.Race && _sceneSteps++ % Replay.SampleEvery == 0)
        {
            RecordFrame();
        }
        if (!Timer_Script.startRace || CheckEnd())
        {
            return;
        }
        if (_steps >= Ghost.MaxSteps)
        {
            Runtime.Log.Info($"Recording stopped: the run is longer than {Ghost.MaxSteps / 3600} minutes");
            _done = true;
            return;
        }
        if (_steps == _inputs.Length)
        {
            // A run longer than the buffers: they double, once in a long while.
            Array.Resize(ref _inputs, Math.Min(Ghost.MaxSteps, _inputs.Length * 2));
            Array.Resize(ref _poses, (_inputs.Length / Ghost.SampleEvery) + 1);
        }
        // A reset asked for since the last step (the player's key, or the autopilot when stuck) comes back at this step.
        var resetting = _reset is { Busy: true };
        if (resetting && !_resetting && _resetCount < _resets.Length)
        {
            _resets[_resetCount++] = _steps;
        }
        _resetting = resetting;
        if (_steps % Ghost.SampleEvery == 0)
        {
            _poses[_poseCount++] = Pose.Of(_player.Transform);
        }
        _inputs[_steps++] = _player.LastInput;
    }

    protected override void Update()
    {
        if (!_done && _player is not null && Timer_Script.startRace)
        {
            CheckEnd();
        }
    }

    private void RecordFrame()
    {
        if (_frameCount >= Replay.MaxFrames)
        {
            return;
        }
        if (_goFrame < 0 && Timer_Script.startRace)
        {
            _goFrame = _frameCount;
        }
        var at = _frameCount * _cars.Length;
        if (at + _cars.Length > _frames.Length)
        {
            Array.Resize(ref _frames, Math.Min(Replay.MaxFrames * _cars.Length, _frames.Length * 2));
        }
        for (var c = 0; c < _cars.Length; c++)
        {
            _frames[at + c] = _cars[c] is { } car ? Pose.Of(car.Transform) : default;
        }
        _frameCount++;
    }

    /// <summary>Splits, the gate and the finish, looked at before each step and each frame; true once the run is over.</summary>
    private bool CheckEnd()
    {
        if (kind == RunKind.Race)
        {
            var key = Split.KeyOf(carsController_Script.player_lapCount, carsController_Script.player_checkPoint);
            if (key > _lastSplitKey && _splitCount < _splits.Length)
            {
                _lastSplitKey = key;
                _splits[_splitCount++] = new Split(key, _steps);
                LastSplit = new Split(key, _steps);
            }
            if (carsController_Script.player_lapCount >= FinishLineController_Script.FinishingCrossing)
            {
                Finish(_steps);
                return true;
            }
            return false;
        }
        if (gate is null)
        {
            return false;
        }
        if (gate.FailedPanel is { ActiveSelf: true } || gate.RemainingTime <= 0)
        {
            _done = true;
            return true;
        }
        if (_startStep < 0 && !gate.StartRace)
        {
            _startStep = _steps;
        }
        if (gate.Complete && _startStep >= 0)
        {
            Finish(_steps - _startStep);
            return true;
        }
        return false;
    }

    private void Finish(int timeSteps)
    {
        _done = true;
        var course = Runtime.Scenes.CurrentName ?? "";
        var car = Math.Clamp(Settings.GetInt(Keys.SelectedPlayerCar), 1, 6);
        var flag = Math.Clamp(Settings.GetInt(Keys.Flag), 0, 6);
        var ghost = new Ghost
        {
            Course = course,
            Kind = kind,
            Car = car,
            Flag = flag,
            DateUtc = DateTime.UtcNow,
            SpeedFactor = _player?.SpeedFactor ?? 1f,
            Seed = Runtime.Services.Get<GameOptions>()?.Seed ?? 1,
            TimeSteps = timeSteps,
            StartStep = Math.Max(0, _startStep),
            ShownSeconds = kind == RunKind.Race ? Timer_Script.player_Timer : timeSteps * Ghost.StepSeconds,
            Inputs = _inputs.AsSpan(0, _steps).ToArray(),
            Poses = _poses.AsSpan(0, _poseCount).ToArray(),
            Splits = _splits.AsSpan(0, _splitCount).ToArray(),
            Resets = _resets.AsSpan(0, _resetCount).ToArray(),
        };
        var book = RecordBook.Of(Runtime);
        if (kind == RunKind.Race)
        {
            RecordFrame();
            book.SaveReplay(ReplayFile.Write(BuildReplay(ghost)));
        }
        RunFinished?.Invoke(ghost);
    }

    /// <summary>The run is over: the ghost of it (the race view and the challenge keep the records).</summary>
    public event Action<Ghost>? RunFinished;

    /// <summary>The race's replay, of the same course, car, seed and finish as <paramref name="run"/>.</summary>
    private Replay BuildReplay(Ghost run)
    {
        var cars = new ReplayCar[_cars.Length];
        for (var c = 0; c < cars.Length; c++)
        {
            cars[c] = c == 0
                ? new ReplayCar(Timer_Script.RacerTags[0], true, run.Car, run.Flag)
                : new ReplayCar(Timer_Script.RacerTags[c], false, c, c);
        }
        return new Replay
        {
            Course = run.Course,
            DateUtc = run.DateUtc,
            Seed = run.Seed,
            Cars = cars,
            GoFrame = Math.Max(0, _goFrame),
            FinishSeconds = run.ShownSeconds,
            Poses = _frames.AsSpan(0, _frameCount * _cars.Length).ToArray(),
        };
    }
}
