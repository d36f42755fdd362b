using Redline.Game.Automation;
using Redline.Game.State;
using Redline.Platform.Diagnostics;
using Redline.Platform.Settings;

namespace Redline.Game.Tests.Automation;

/// <summary>
/// Stored values no release of the game writes (negative, huge, out of range, the wrong type) in every key, and
/// every scene booted on them for a few seconds: no exception, no scene that fails to build, and at most a
/// line or two of fallback logging rather than a line every frame.
/// </summary>
[Collection(AutomationCollection.Name)]
public sealed class BadStoredValuesTests
{
    private const int Frames = 180;

    // Long enough in a race for the countdown to end and the cars to drive on the bad values.
    private const int RaceFrames = 600;

    // Each kind fills every key; ints go where floats are expected and floats where ints are, as a damaged or
    // hand-edited store may hold.
    private static readonly Dictionary<string, Action<ISettingsStore, string, bool>> Fills = new()
    {
        ["negative"] = (s, k, isFloat) => Put(s, k, isFloat, -1),
        ["most negative"] = (s, k, isFloat) => Put(s, k, isFloat, int.MinValue),
        ["huge"] = (s, k, isFloat) => Put(s, k, isFloat, int.MaxValue),
        ["just out of range"] = (s, k, isFloat) => Put(s, k, isFloat, 7),
        ["wrong type"] = (s, k, isFloat) =>
        {
            if (isFloat)
            {
                s.SetInt(k, 3);
            }
            else
            {
                s.SetFloat(k, 2.5f);
            }
        },
        ["not a number"] = (s, k, _) => s.SetFloat(k, float.NaN),
        ["infinite"] = (s, k, _) => s.SetFloat(k, float.NegativeInfinity),
        ["mixed"] = (s, k, isFloat) =>
        {
            // A fixed draw per key from the other kinds, so different keys disagree with each other.
            var pick = k.Sum(c => c) % 6;
            Put(s, k, isFloat, pick switch { 0 => -1, 1 => int.MinValue, 2 => int.MaxValue, 3 => 7, 4 => 0, _ => 1_000_000 });
        },
    };

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var scene in SceneNames.List)
        {
            foreach (var kind in Fills.Keys)
            {
                data.Add(scene, kind);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void EverySceneStartsAndRunsOnBadStoredValues(string scene, string kind)
    {
        var log = new GameLog();
        var app = MonkeyRun.CreateHeadlessApp(3, Filled(kind), log);
        app.Options.Autopilot = true;
        using var watch = new MonkeyWatch(app.Runtime, MonkeyOptions.DefaultExpectedErrors);

        app.Boot(scene);
        var frames = SceneNames.IsRace(scene) ? RaceFrames : Frames;
        for (var i = 0; i < frames; i++)
        {
            app.Frame(1f / 60f);
        }

        var exceptions = watch.Problems.Where(p => p.Kind == MonkeyFailureKind.Exception).Select(p => p.Text).ToList();
        Assert.True(exceptions.Count == 0, string.Join("\n", exceptions));
        var errors = log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        Assert.DoesNotContain(errors, e => e.Contains("failed to build", StringComparison.Ordinal));
        // A fallback explains itself once; a line per frame drowns the log.
        Assert.True(errors.Count <= 12, $"{errors.Count} error lines in {frames} frames, e.g. {errors.FirstOrDefault()}");
    }

    [Theory]
    [InlineData("negative")]
    [InlineData("huge")]
    [InlineData("wrong type")]
    [InlineData("mixed")]
    public void MonkeyPlaysThroughBadStoredValues(string kind)
    {
        // Fallback lines are expected here; exceptions, broken progress and dead ends are not.
        var output = new StringWriter();
        var app = MonkeyRun.CreateHeadlessApp(9, Filled(kind));

        var result = MonkeyRun.Run(app, 180, 9, output, new MonkeyOptions { FailOnUnexpectedErrorLines = false });

        Assert.True(result.Passed, output.ToString());
    }

    private static MemorySettingsStore Filled(string kind)
    {
        var store = new MemorySettingsStore();
        foreach (var key in Keys.All.Concat(OptionKeys.All()))
        {
            Fills[kind](store, key, IsFloatKey(key));
        }
        return store;
    }

    private static bool IsFloatKey(string key) =>
        key == Keys.MinimapCameraHeight || key.StartsWith("player_timer_track", StringComparison.Ordinal);

    private static void Put(ISettingsStore s, string key, bool isFloat, int value)
    {
        if (isFloat)
        {
            s.SetFloat(key, value);
        }
        else
        {
            s.SetInt(key, value);
        }
    }
}
