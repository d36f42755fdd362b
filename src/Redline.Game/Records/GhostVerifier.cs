using System.Globalization;
using System.Numerics;
using Redline.Game.State;
using Redline.Game.Vehicles;
using Redline.Platform;
using Redline.Platform.Diagnostics;
using Redline.Platform.Settings;

namespace Redline.Game.Records;

/// <summary>What driving a ghost again gave: whether it reproduced the run, the time it reached, or why not.</summary>
public sealed record GhostCheck(bool Reproduced, int Steps, string? Problem)
{
    public float Seconds => Steps * Ghost.StepSeconds;
}

/// <summary>
/// Drives a ghost's inputs again on a game of its own, headless, one fixed step a frame: the course built with the
/// run's seed, the run's car alone on it. The run is reproduced when the replay reaches the finish (the second gate
/// pass of the challenge) at the same step and stands where the run stood at every recorded pose.
/// </summary>
public static class GhostVerifier
{
    /// <summary>How far a replayed pose may stand from the recorded one: the simulation repeats itself exactly.</summary>
    public const float PoseTolerance = 0.001f;

    /// <summary>Frames the replay may take beyond the run's own steps (the countdown and a margin).</summary>
    public const int ExtraFrames = 10 * 60;

    private static long _started;

    /// <summary>Checks started in this process (the benchmark reports it).</summary>
    public static long ChecksStarted => Interlocked.Read(ref _started);

    /// <summary>Drives <paramref name="ghost"/> again and waits for the outcome; the game it drives in keeps its race state to itself.</summary>
    public static GhostCheck Verify(Ghost ghost) => Verify(ghost, null);

    /// <param name="afterwards">Shown the check's game once the check is done, on the check's thread.</param>
    internal static GhostCheck Verify(Ghost ghost, Action<GameRuntime>? afterwards) => VerifyBeside(ghost, afterwards).GetAwaiter().GetResult();

    private static GhostCheck Drive(Ghost ghost, Action<GameRuntime>? afterwards)
    {
        ArgumentNullException.ThrowIfNull(ghost);
        var log = new GameLog();
        if (!SceneNames.IsRace(ghost.Course))
        {
            return new GhostCheck(false, 0, $"\"{ghost.Course}\" is no course of this game");
        }
        if ((ghost.Kind == RunKind.Challenge) != (ghost.Course == SceneNames.TimedChallenge))
        {
            return new GhostCheck(false, 0, $"a {ghost.Kind.ToString().ToLowerInvariant()} run can't have been driven on \"{ghost.Course}\"");
        }
        var store = new MemorySettingsStore();
        store.SetInt(Keys.SelectedPlayerCar, ghost.Car);
        store.SetInt(Keys.Flag, ghost.Flag);
        var app = new GameApp(store, new GameOptions { Seed = ghost.Seed, Headless = true, AdsMode = "never" }, new GameConfig(), log);
        var runtime = app.Runtime;
        // The run driven here is the one under check: its game files nothing and checks nothing itself.
        runtime.Services.Register(new RecordBook(null, log) { ChecksRuns = false });
        try
        {
            return DriveIn(app, runtime, ghost);
        }
        finally
        {
            afterwards?.Invoke(runtime);
        }
    }

    private static GhostCheck DriveIn(GameApp app, GameRuntime runtime, Ghost ghost)
    {
        app.Boot(ghost.Course);
        runtime.Frame(Ghost.StepSeconds);

        var player = VehicleController.PlayerOf(runtime);
        if (player is null)
        {
            return new GhostCheck(false, 0, "the course has no car to drive");
        }
        // The run alone on the course: the other cars and the autopilot stand aside.
        foreach (var car in VehicleController.All(runtime).ToArray())
        {
            if (!car.IsPlayer)
            {
                car.Object.SetActive(false);
            }
        }
        player.Autopilot = false;
        player.SpeedFactor = ghost.SpeedFactor;
        var driver = new GhostDriver(ghost);
        player.Driver = driver;
        var recorder = runtime.BehavioursOf<RaceRecorder>().FirstOrDefault();
        if (recorder is null)
        {
            return new GhostCheck(false, 0, "the course records no runs");
        }
        Ghost? again = null;
        recorder.RunFinished += g => again = g;
        var limit = ghost.Inputs.Length + ExtraFrames;
        for (var frame = 0; frame < limit && again is null && !recorder.Done; frame++)
        {
            runtime.Frame(Ghost.StepSeconds);
        }
        if (again is null)
        {
            return new GhostCheck(false, recorder.Steps, ghost.Kind == RunKind.Race
                ? "its inputs don't reach the finish when the car drives alone (a race run that touched other cars can't be repeated without them)"
                : "its inputs don't reach the finish");
        }
        for (var i = 0; i < Math.Min(again.Poses.Length, ghost.Poses.Length); i++)
        {
            var a = again.Poses[i];
            var b = ghost.Poses[i];
            var d = Vector3.Distance(new Vector3(a.X, a.Y, a.Z), new Vector3(b.X, b.Y, b.Z));
            if (!(d <= PoseTolerance))
            {
                return new GhostCheck(false, again.TimeSteps, string.Format(CultureInfo.InvariantCulture,
                    "its replay stands {0:0.###} m from the recorded run {1:0.0} s after the go", d, i * Ghost.SampleEvery * Ghost.StepSeconds));
            }
        }
        if (again.TimeSteps != ghost.TimeSteps || again.StartStep != ghost.StartStep)
        {
            return new GhostCheck(false, again.TimeSteps, string.Format(CultureInfo.InvariantCulture,
                "its replay takes {0} steps ({1:0.000} s), the run {2} ({3:0.000} s)", again.TimeSteps, again.Seconds, ghost.TimeSteps, ghost.Seconds));
        }
        return new GhostCheck(true, again.TimeSteps, null);
    }

    /// <summary>
    /// The check on a thread of its own with a race state of its own (the race session and the scripts' class-wide
    /// values follow the flow of execution), so the game goes on meanwhile.
    /// </summary>
    public static Task<GhostCheck> VerifyBeside(Ghost ghost) => VerifyBeside(ghost, null);

    /// <param name="afterwards">Shown the check's game once the check is done, on the check's thread.</param>
    internal static Task<GhostCheck> VerifyBeside(Ghost ghost, Action<GameRuntime>? afterwards)
    {
        Interlocked.Increment(ref _started);
        var done = new TaskCompletionSource<GhostCheck>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try
            {
                done.SetResult(Drive(ghost, afterwards));
            }
            catch (Exception ex)
            {
                done.SetException(ex);
            }
        })
        {
            IsBackground = true,
            Name = "ghost check",
        };
        // The race state follows the flow of execution: a thread started without it keeps its own.
        using (ExecutionContext.SuppressFlow())
        {
            thread.Start();
        }
        return done.Task;
    }
}
