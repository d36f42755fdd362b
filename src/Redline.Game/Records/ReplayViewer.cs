using System.Globalization;
using System.Numerics;
using Redline.Game.Frontend;
using Redline.Game.State;
using Redline.Platform;
using Redline.Platform.Input;
using Redline.Platform.Scenes;
using Redline.Platform.Widgets;

namespace Redline.Game.Records;

/// <summary>How the replay is watched.</summary>
public enum ReplayCamera
{
    Chase,
    Top,
    Trackside,
}

/// <summary>
/// Plays a race's replay: the six cars placed from the recorded frames at the viewer's time, seen from behind the
/// followed car, from above it or from the nearest of the cameras along the track. Pause, 0.25× to 4× speed, a
/// scrub bar (click or drag), and keys: Space pauses, Left/Right seek five seconds, Up/Down change the speed, C the
/// camera, Tab the car, Esc goes back.
/// </summary>
public sealed class ReplayViewer : Behaviour
{
    public const string SceneName = "replayScene";

    public static readonly float[] Speeds = [0.25f, 0.5f, 1f, 2f, 4f];

    // The texts the labels show every frame, made once: "0.25×" … "4×", the clock before the go.
    private static readonly string[] SpeedTexts = [.. Speeds.Select(s => s.ToString("0.##", CultureInfo.InvariantCulture) + "\u00d7")];
    private const string BeforeGoText = "START 00:00:00";

    /// <summary>Seconds a seek key moves.</summary>
    public const float SeekStep = 5f;

    // Class-wide, held per run of the game.
    private static readonly RunLocal<Replay> PendingReplay = new();
    private static readonly RunLocal<string> ReturnTo = new();
    private static readonly RunLocal<object> BackFromReplayMark = new();
    private static readonly object Marked = new();

    /// <summary>The replay the next viewer shows (null: the last race's, from the data directory).</summary>
    public static Replay? Pending
    {
        get => PendingReplay.Value;
        set => PendingReplay.Value = value;
    }

    /// <summary>Where the viewer's way back leads.</summary>
    public static string ReturnScene
    {
        get => ReturnTo.Value ?? SceneNames.MainMenu;
        set => ReturnTo.Value = value;
    }

    /// <summary>Set as the viewer goes back to the results, so they don't open with another advert.</summary>
    public static bool BackFromReplay
    {
        get => BackFromReplayMark.Value is not null;
        set => BackFromReplayMark.Value = value ? Marked : null;
    }

    public Replay? replay;
    public SceneObject[] cars = [];
    public SceneObject? cameraObject;
    public List<Vector3> tracksideSpots = [];
    public Label? timeLabel;
    public Label? speedLabel;
    public Button? cameraButton;
    public Label? carLabel;
    public Button? pauseButton;
    public ProgressBar? scrubBar;

    private readonly char[] _clock = new char[8];
    private int _speed = 2;
    private float _chaseYaw;
    private bool _chasePlaced;

    public float Time { get; private set; }

    public bool Paused { get; private set; }

    public float Speed => Speeds[_speed];

    public ReplayCamera View { get; private set; }

    public int Followed { get; private set; }

    /// <summary>Opens the viewer on the last race's replay (or <paramref name="replay"/>); back leads to <paramref name="returnScene"/>.</summary>
    public static void Watch(GameRuntime runtime, string returnScene, Replay? replay = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Pending = replay;
        ReturnScene = returnScene;
        runtime.Scenes.Load(SceneName);
    }

    /// <summary>
    /// The script command: start opens the viewer on the last race's replay (back leads to the scene it left),
    /// stop takes an open viewer back; either does nothing when it has nothing to do.
    /// </summary>
    public static void Script(GameRuntime runtime, bool start)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var current = runtime.Scenes.CurrentName;
        if (start && current != SceneName)
        {
            Watch(runtime, current ?? SceneNames.MainMenu);
        }
        else if (!start && current == SceneName)
        {
            runtime.BehavioursOf<ReplayViewer>().FirstOrDefault()?.Back();
        }
    }

    protected override void Start()
    {
        Followed = replay is null ? 0 : Math.Max(0, Array.FindIndex(replay.Cars, c => c.IsPlayer));
        Time = 0;
        Place();
    }

    protected override void Update()
    {
        var i = Input;
        if (i.KeyWentDown(Key.Escape))
        {
            Back();
            return;
        }
        if (replay is null)
        {
            return;
        }
        if (i.KeyWentDown(Key.Space))
        {
            TogglePause();
        }
        if (i.KeyWentDown(Key.Left))
        {
            Seek(Time - SeekStep);
        }
        if (i.KeyWentDown(Key.Right))
        {
            Seek(Time + SeekStep);
        }
        if (i.KeyWentDown(Key.Up))
        {
            Faster();
        }
        if (i.KeyWentDown(Key.Down))
        {
            Slower();
        }
        if (i.KeyWentDown(Key.C))
        {
            NextCamera();
        }
        if (i.KeyWentDown(Key.Tab))
        {
            NextCar();
        }
        Scrub();
        if (!Paused)
        {
            var dt = Clock.UnscaledDeltaTime;
            Time = Math.Min(replay.Duration, Time + (float.IsFinite(dt) ? Math.Clamp(dt, 0, 0.25f) : 0) * Speed);
            if (Time >= replay.Duration)
            {
                Paused = true;
            }
        }
        Place();
        ShowState();
    }

    private void Scrub()
    {
        if (scrubBar is null || replay is null || !(Input.PointerHeld || Input.PointerWentDown))
        {
            return;
        }
        var rect = UiKit.ScreenRect(Runtime, scrubBar);
        var p = Runtime.Ui.ToReference(Input.PointerPosition);
        if (p.Y >= rect.Y - 12 && p.Y <= rect.Y + rect.Height + 12 && p.X >= rect.X && p.X <= rect.X + rect.Width)
        {
            Seek((p.X - rect.X) / MathF.Max(1, rect.Width) * replay.Duration);
        }
    }

    public void TogglePause()
    {
        if (replay is not null && Paused && Time >= replay.Duration)
        {
            Time = 0;
        }
        Paused = !Paused;
    }

    public void Seek(float seconds)
    {
        if (replay is null)
        {
            return;
        }
        Time = Math.Clamp(float.IsFinite(seconds) ? seconds : 0, 0, replay.Duration);
        _chasePlaced = false;
        Place();
    }

    public void Faster() => _speed = Math.Min(Speeds.Length - 1, _speed + 1);

    public void Slower() => _speed = Math.Max(0, _speed - 1);

    public void NextCamera() => View = (ReplayCamera)(((int)View + 1) % 3);

    public void NextCar()
    {
        if (cars.Length > 0)
        {
            Followed = (Followed + 1) % cars.Length;
            _chasePlaced = false;
        }
    }

    public void Back()
    {
        BackFromReplay = ReturnScene == SceneNames.GameOver;
        Scenes.Load(Scenes.Exists(ReturnScene) ? ReturnScene : SceneNames.MainMenu);
    }

    private void Place()
    {
        if (replay is null)
        {
            return;
        }
        for (var c = 0; c < cars.Length && c < replay.Cars.Length; c++)
        {
            replay.PoseAt(c, Time).ApplyTo(cars[c].Transform);
        }
    }

    protected override void LateUpdate()
    {
        if (replay is null || cameraObject is null || cars.Length == 0)
        {
            return;
        }
        var target = cars[Math.Clamp(Followed, 0, cars.Length - 1)].Transform;
        var pos = target.Position;
        var t = cameraObject.Transform;
        switch (View)
        {
            case ReplayCamera.Top:
                t.Position = pos + new Vector3(0, 70, -0.01f);
                t.Rotation = Transform.LookRotation(-Axes.Up, new Vector3(MathF.Sin(target.Yaw), 0, MathF.Cos(target.Yaw)));
                break;
            case ReplayCamera.Trackside:
                var spot = pos + new Vector3(12, 6, 12);
                var best = float.MaxValue;
                foreach (var s in tracksideSpots)
                {
                    var d = Vector3.DistanceSquared(s, pos);
                    if (d < best)
                    {
                        best = d;
                        spot = s;
                    }
                }
                t.Position = spot;
                t.Rotation = Transform.LookRotation(Vector3.Normalize(pos + new Vector3(0, 0.8f, 0) - spot), Axes.Up);
                break;
            default:
                var dt = Clock.UnscaledDeltaTime * Speed;
                if (!_chasePlaced || Paused)
                {
                    _chaseYaw = _chasePlaced ? _chaseYaw : target.Yaw;
                    _chasePlaced = true;
                }
                _chaseYaw += MathF.IEEERemainder(target.Yaw - _chaseYaw, MathF.Tau) * MathF.Min(1, 5f * dt);
                var back = new Vector3(-MathF.Sin(_chaseYaw), 0, -MathF.Cos(_chaseYaw));
                t.Position = pos + (back * 8.5f) + new Vector3(0, 3.2f, 0);
                t.Rotation = Transform.LookRotation(Vector3.Normalize(pos + new Vector3(0, 1.1f, 0) - t.Position), Axes.Up);
                break;
        }
    }

    private void ShowState()
    {
        if (replay is null)
        {
            return;
        }
        var raceClock = Time - (replay.GoFrame * Replay.FrameSeconds);
        timeLabel?.SetText(raceClock < 0 ? BeforeGoText : Race.ClockText.Write(raceClock, _clock));
        speedLabel?.Text = SpeedTexts[_speed];
        cameraButton?.Text = View switch { ReplayCamera.Top => "Camera: top", ReplayCamera.Trackside => "Camera: trackside", _ => "Camera: chase" };
        carLabel?.Text = replay.Cars[Math.Clamp(Followed, 0, replay.Cars.Length - 1)].Tag;
        if (pauseButton is not null)
        {
            pauseButton.Picture = Paused ? "icon:play" : "icon:pause";
        }
        if (scrubBar is not null)
        {
            scrubBar.Value = replay.Duration <= 0 ? 0 : Time / replay.Duration;
        }
    }
}
