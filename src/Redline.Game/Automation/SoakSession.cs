/*
 * Drives the game frame by frame round the route, race after race, and judges what each trip
 * leaves behind. Run owns the loop: RunCycle plays one trip from main menu to main menu, Sample
 * then collects garbage, records figures and asks the tracker for leaks, and CheckGrowth compares
 * the samples at the end. Route code notices progress through _loads, which OnLoaded raises.
 * Problems end up in _failures, and a non-empty list stops the loops. Frames, presses and loads
 * run inside Guarded, which hands exceptions to the watch; StepFrames turns them into failures, so
 * one surfaces only when a frame is next stepped.
 */
using System.Diagnostics;
using System.Globalization;
using Redline.Game.State;
using Redline.Platform;
using Redline.Platform.Scenes;

namespace Redline.Game.Automation;

/// <summary>One soak run: races back to back along the route, figures and leak checks after each race.</summary>
internal sealed class SoakSession
{
    /// <summary>
    /// Frames have a fixed length, so waits measure game time and not wall time: 30 s is 1800
    /// frames however fast they run.
    /// </summary>
    private const int FramesPerSecond = 60;
    private const double MiB = 1024.0 * 1024.0;

    private readonly GameApp _app;
    private readonly GameRuntime _rt;
    private readonly TextWriter _output;
    private readonly SoakOptions _options;
    private readonly SoakLeakTracker _tracker;
    private readonly List<string> _failures = [];
    private readonly List<string> _warnings = [];
    /// <summary>
    /// Times each warning text occurred; _warnings holds the same texts once, in order of first
    /// appearance.
    /// </summary>
    private readonly Dictionary<string, int> _warningCounts = new(StringComparer.Ordinal);
    private readonly List<SoakSample> _samples = [];
    /// <summary>
    /// Set by Run before anything else uses it; Guarded and StepFrames depend on it.
    /// </summary>
    private MonkeyWatch _watch = null!;
    private readonly SortedDictionary<string, int> _races = new(StringComparer.Ordinal);
    private readonly SortedSet<int> _cars = [];
    private long _frame;
    /// <summary>
    /// Compared with a remembered value instead of comparing scene names, so reloading the same
    /// scene also counts as moving on.
    /// </summary>
    private int _loads;
    private int _fallbacks;
    /// <summary>
    /// Races finished before everything was opened, or -1 until then; StepFor also reads it to
    /// decide whether to adapt the steps.
    /// </summary>
    private int _openedAfter = -1;
    private int _level = 1;
    private int _car = 1;

    public SoakSession(GameApp app, TextWriter output, SoakOptions options)
    {
        _app = app;
        _rt = app.Runtime;
        _output = output;
        _options = options;
        // A negative option becomes 0, which leaves only the scene itself watched.
        _tracker = new SoakLeakTracker(Math.Max(0, options.SampledObjectsPerScene));
    }

    private bool Failed => _failures.Count > 0;

    public SoakResult Run(int races)
    {
        _app.Options.Autopilot = true;
        using var watch = new MonkeyWatch(_rt, _options.ExpectedErrors);
        _watch = watch;
        // Subscribed before Boot so that the first main menu load is counted and tracked too. The
        // finally block unsubscribes, as the app can outlive this session.
        _rt.Scenes.Loaded += OnLoaded;
        try
        {
            _output.WriteLine($"soak: {races} races, seed {_options.Seed}, autopilot on");
            if (_options.PrintEveryRace)
            {
                _output.WriteLine("  race   game s   wall s   managed MiB   working set MiB   kept objects   behaviours   watched visits");
            }
            if (_rt.Scenes.CurrentName != SceneNames.MainMenu)
            {
                Guarded(() => _app.Boot(SceneNames.MainMenu));
            }
            // With a share of 1/3 and 10 races this is 4, so race 5 is the first with everything
            // open. A share of 0 opens before race 1; null gives -1, which turns opening off.
            var openAfter = _options.OpenEverythingAt is { } share ? (int)Math.Ceiling(share * races) : -1;
            for (var race = 1; race <= races && !Failed; race++)
            {
                if (openAfter >= 0 && race > openAfter)
                {
                    OpenEverything(race - 1);
                    // Both numbers start at 1 and wrap round, following the race number and not
                    // the moment of opening: race 5 takes car 5, race 7 car 1 again.
                    _level = ((race - 1) % SceneNames.Tracks.Length) + 1;
                    _car = ((race - 1) % 6) + 1;
                }
                var startFrame = _frame;
                var wall = Stopwatch.StartNew();
                // False means a failure is already recorded; an unfinished trip gets no sample.
                if (!RunCycle())
                {
                    break;
                }
                // The new main menu has to run before Sample, because the tracker expects its
                // start to have replaced references to the earlier visit.
                StepFrames((int)Math.Ceiling(_options.SettleSeconds * FramesPerSecond));
                if (Failed)
                {
                    break;
                }
                Sample(race, (double)(_frame - startFrame) / FramesPerSecond, wall.Elapsed.TotalSeconds);
                if (RunProgress.CheckFile(_rt.Settings) is { } lost)
                {
                    _failures.Add($"after race {race}: {lost}");
                }
            }
            CheckGrowth();
        }
        finally
        {
            _rt.Scenes.Loaded -= OnLoaded;
        }
        var result = new SoakResult
        {
            Failures = [.. _failures],
            Warnings = [.. _warnings.Select(w => _warningCounts[w] > 1 ? $"{w} (×{_warningCounts[w]})" : w)],
            Fallbacks = _fallbacks,
            Samples = [.. _samples],
        };
        Summarise(result, races);
        return result;
    }

    // ---- the route ---------------------------------------------------------------------------------------

    /// <summary>From the main menu along the route until the main menu is reached again.</summary>
    private bool RunCycle()
    {
        // Three times the route plus five, so 23 for the default six steps: room for detours, but
        // scenes that lead to each other in a circle still end.
        var limit = (_options.Route.Count * 3) + 5;
        for (var steps = 0; !Failed; steps++)
        {
            var name = _rt.Scenes.CurrentName;
            // The trip starts on the main menu, so the first pass must not count as the return.
            if (steps > 0 && name == SceneNames.MainMenu)
            {
                return true;
            }
            if (steps >= limit)
            {
                _failures.Add($"the route didn't lead back to \"{SceneNames.MainMenu}\" within {limit} steps (last in \"{name}\")");
                return false;
            }
            var step = StepFor(name);
            if (step is null)
            {
                Fallback($"no route step for \"{name}\"; loading \"{SceneNames.MainMenu}\" by name", SceneNames.MainMenu);
                continue;
            }
            RunStep(step);
        }
        return false;
    }

    /// <summary>
    /// The route's step for a scene, for this race's level and car: the level button and the loading screen's
    /// target follow the level, the car screen presses "next" up to the car, and every track races as the first.
    /// </summary>
    private SoakStep? StepFor(string scene)
    {
        var step = _options.Route.Find(s => s.Scene == scene);
        // A track without a step of its own borrows the first track's timeout and fallback. Scene
        // is replaced so that warnings name the track really running.
        if (step is null && SceneNames.IsRace(scene) && _options.Route.Find(s => s.Scene == SceneNames.Test1) is { } race)
        {
            step = race with { Scene = scene };
        }
        if (step is null || _openedAfter < 0)
        {
            return step;
        }
        // For level 3 and car 3, "Level1|SelectButton" becomes "Level3|SelectButton", and the car
        // screen gets "next", "next", "StartRace". The with expressions make copies, so the route
        // in the options stays unchanged for later races.
        return scene switch
        {
            SceneNames.Level => step with { Buttons = [.. step.Buttons.Select(b => b.Replace("Level1", "Level" + _level, StringComparison.Ordinal))] },
            SceneNames.Loading => step with { Fallback = SceneNames.TrackOfLevel(_level)! },
            SceneNames.CarGarage => step with { Buttons = [.. Enumerable.Repeat("next", _car - 1), .. step.Buttons] },
            _ => step,
        };
    }

    private void OpenEverything(int afterRace)
    {
        if (_openedAfter >= 0)
        {
            return;
        }
        // Set first, so later calls return early and the steps follow _level and _car even if the
        // opening below throws.
        _openedAfter = afterRace;
        // The damaged-file path, on this run's own file: a copy cut short must read cleanly.
        if (RunProgress.CheckTornCopy(_rt.Settings, new Random(_options.Seed)) is { } torn)
        {
            _failures.Add(torn);
        }
        Guarded(() => RunProgress.OpenEverything(_rt.Settings));
    }

    /// <summary>
    /// Presses the buttons in order, then waits for a scene load, and returns as soon as one
    /// happens, whatever caused it. If none comes, it falls back to loading by name.
    /// </summary>
    private void RunStep(SoakStep step)
    {
        // Taken before the first frame, so a load during that frame already ends the step.
        var loadsBefore = _loads;
        StepFrames(1);
        for (var i = 0; i < step.Buttons.Length && !Failed && _loads == loadsBefore; i++)
        {
            var last = i == step.Buttons.Length - 1;
            var names = step.Buttons[i].Split('|', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            var button = WaitForButton(names, loadsBefore);
            // Checked before the null case: WaitForButton also returns null when the scene moved
            // on, and that is no fallback.
            if (Failed || _loads != loadsBefore)
            {
                return;
            }
            // Only the last button is required. An earlier one, such as "LevelCall", is skipped
            // once its wait has run out.
            if (button is null)
            {
                if (last)
                {
                    Fallback($"\"{step.Scene}\": none of the buttons {string.Join(", ", names.Select(b => $"\"{b}\""))} is shown; loading \"{step.Fallback}\" by name", step.Fallback);
                    return;
                }
                continue;
            }
            Guarded(() => _rt.Ui.Press(button));
            StepFrames(1);
        }
        // Steps without buttons, such as loading and the race, spend all their time here; 900 s is
        // 54000 frames.
        var timeout = (long)Math.Ceiling(step.TimeoutSeconds * FramesPerSecond);
        for (long i = 0; i < timeout && !Failed; i++)
        {
            if (_loads != loadsBefore)
            {
                return;
            }
            if (i % 30 == 0)
            {
                DismissOverlays();
            }
            StepFrames(1);
        }
        // The last frame of the wait may itself have loaded a scene, so the count is checked once
        // more.
        if (!Failed && _loads == loadsBefore)
        {
            Fallback(string.Create(CultureInfo.InvariantCulture,
                $"\"{step.Scene}\": still there {step.TimeoutSeconds:0.#} s later; loading \"{step.Fallback}\" by name"), step.Fallback);
        }
    }

    /// <summary>The first of the names shown and interactable within the wait, or null (also when the scene moved on).</summary>
    private string? WaitForButton(string[] names, int loadsBefore)
    {
        // At least one look is taken, even with a wait of zero.
        var waitFrames = Math.Max(1, (int)Math.Ceiling(_options.ButtonWaitSeconds * FramesPerSecond));
        for (var i = 0; i < waitFrames && !Failed && _loads == loadsBefore; i++)
        {
            DismissOverlays();
            if (FindButton(names) is { } found)
            {
                return found;
            }
            StepFrames(1);
        }
        return null;
    }

    // Alternatives in the order given; the topmost shown button of a name.
    private string? FindButton(string[] names)
    {
        var shown = _rt.Ui.ShownButtons().Where(b => b.Interactable && b.Object.ActiveInHierarchy).ToList();
        foreach (var name in names)
        {
            if (shown.Find(b => b.Object.Name == name || b.MethodName == name) is { } b)
            {
                // Returns the object's name even when the script method matched, since the caller
                // presses by this name.
                return b.Object.Name;
            }
        }
        return null;
    }

    private void DismissOverlays()
    {
        if (FindButton([.. _options.DismissButtons]) is { } name)
        {
            Guarded(() => _rt.Ui.Press(name));
        }
    }

    /// <summary>
    /// Counts each fallback but prints a given text only once. With FailOnFallback it records a
    /// failure and loads nothing, which ends the run.
    /// </summary>
    private void Fallback(string warning, string scene)
    {
        _fallbacks++;
        if (_warningCounts.TryGetValue(warning, out var n))
        {
            _warningCounts[warning] = n + 1;
        }
        else
        {
            _warningCounts[warning] = 1;
            _warnings.Add(warning);
            _output.WriteLine("soak: warning: " + warning);
        }
        if (_options.FailOnFallback)
        {
            _failures.Add("route fallback: " + warning);
            return;
        }
        Guarded(() => _rt.Scenes.LoadNow(scene));
    }

    // ---- frames, figures and checks ----------------------------------------------------------------------

    private void StepFrames(int frames)
    {
        // Stops early on failure, so callers check Failed before relying on the frames having run.
        for (var i = 0; i < frames && !Failed; i++)
        {
            Guarded(() => _rt.Frame(1f / FramesPerSecond));
            _frame++;
            // Also picks up exceptions that Guarded caught since the last frame, such as one from
            // a button press.
            if (_watch.Worst() is { } problem)
            {
                _failures.Add(string.Create(CultureInfo.InvariantCulture,
                    $"{problem.Text} (at {(double)_frame / FramesPerSecond:0.00} s of game time in \"{_rt.Scenes.CurrentName}\")"));
            }
        }
    }

    private void Sample(int race, double gameSeconds, double wallSeconds)
    {
        // Must come before CollectLeaks, which takes any object still alive as reachable.
        FullCollection();
        var managed = GC.GetTotalMemory(true);
        long workingSet;
        using (var p = Process.GetCurrentProcess())
        {
            workingSet = p.WorkingSet64;
        }
        // This drops visits that have a successor, so the count read below covers only the latest
        // visit of each scene and should stay level.
        var leaks = _tracker.CollectLeaks();
        var sample = new SoakSample(race, gameSeconds, wallSeconds, managed, workingSet,
            _rt.Persistent.Objects.Count, _rt.AllBehaviours.Count(), _tracker.Tracked);
        // Stored and printed before leaks become failures, so the race that leaked still shows its
        // figures.
        _samples.Add(sample);
        if (_options.PrintEveryRace)
        {
            _output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {race,4}   {gameSeconds,6:0.0}   {wallSeconds,6:0.00}   {managed / MiB,11:0.00}   {workingSet / MiB,15:0.0}   {sample.PersistentObjects,12}   {sample.LiveBehaviours,10}   {sample.TrackedVisits,14}"));
        }
        foreach (var leak in leaks)
        {
            _failures.Add($"leak after race {race}: {leak}");
        }
    }

    private static void FullCollection()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        // Objects with finalizers outlive the first collection; the second frees them once their
        // finalizers have run.
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
    }

    private void CheckGrowth()
    {
        var n = _samples.Count;
        // At least four samples are needed for each quarter to hold one. After a failure the check
        // is skipped silently.
        if (Failed || n < Math.Max(4, _options.MinRacesForGrowthCheck))
        {
            if (!Failed)
            {
                _output.WriteLine($"soak: {n} races are too few to judge memory growth (from {Math.Max(4, _options.MinRacesForGrowthCheck)} on)");
            }
            return;
        }
        // With 10 samples q is 2: races 3 and 4 are compared with races 9 and 10.
        var q = n / 4;
        var early = _samples.GetRange(q, q);
        var late = _samples.GetRange(n - q, q);
        Grows("managed memory", early.Select(s => (double)s.ManagedBytes), late.Select(s => (double)s.ManagedBytes),
            _options.ManagedGrowthBytes, _options.ManagedGrowthFraction, MiB, "MiB");
        Grows("the working set", early.Select(s => (double)s.WorkingSetBytes), late.Select(s => (double)s.WorkingSetBytes),
            _options.WorkingSetGrowthBytes, _options.WorkingSetGrowthFraction, MiB, "MiB");
        // A fraction of 0 leaves only the absolute margin.
        Grows("objects kept across scenes", early.Select(s => (double)s.PersistentObjects), late.Select(s => (double)s.PersistentObjects),
            _options.PersistentObjectGrowth, 0, 1, "objects");
    }

    private void Grows(string what, IEnumerable<double> early, IEnumerable<double> late, double allowed, double fraction, double unit, string unitName)
    {
        var before = Median(early);
        var after = Median(late);
        // With the default managed limits, 20 MiB before allows 4 MiB more, while 60 MiB allows 6.
        var margin = Math.Max(allowed, before * fraction);
        var line = string.Create(CultureInfo.InvariantCulture,
            $"{what}: median {before / unit:0.##} {unitName} in the second quarter, {after / unit:0.##} {unitName} in the last (allowed growth {margin / unit:0.##} {unitName})");
        _output.WriteLine("soak: " + line);
        // Growth exactly equal to the margin passes, and so does shrinking.
        if (after - before > margin)
        {
            _failures.Add(what + " grows: " + line);
        }
    }

    private static double Median(IEnumerable<double> values)
    {
        var v = values.Order().ToArray();
        // An even count averages the middle two, so 3 and 5 give 4; no values give 0.
        return v.Length == 0 ? 0 : v.Length % 2 == 1 ? v[v.Length / 2] : (v[(v.Length / 2) - 1] + v[v.Length / 2]) / 2;
    }

    private void Summarise(SoakResult result, int races)
    {
        long peak;
        using (var p = Process.GetCurrentProcess())
        {
            peak = p.PeakWorkingSet64;
        }
        var figures = string.Create(CultureInfo.InvariantCulture,
            $"{result.Samples.Count} of {races} races, {_fallbacks} route fallbacks, peak working set {peak / MiB:0.0} MiB");
        if (_rt.Settings is Platform.Settings.FileSettingsStore file)
        {
            _output.WriteLine("soak: settings in " + file.FilePath);
        }
        _output.WriteLine(_openedAfter < 0 ? "soak: levels and cars left to the game"
            : $"soak: every level and car opened after race {_openedAfter}; each race after it takes the next level and car");
        _output.WriteLine("soak: races by track: " + string.Join(", ", _races.Select(r => $"{r.Key} ×{r.Value}"))
            + "; cars driven: " + string.Join(", ", _cars));
        if (result.Passed)
        {
            _output.WriteLine("soak: passed, " + figures);
            if (_fallbacks > 0)
            {
                // A fallback skips what the button would have done, so such a run proves less than it seems.
                _output.WriteLine($"soak: note: {_fallbacks} steps were loaded by name instead of played; see the warnings above");
            }
            return;
        }
        _output.WriteLine("soak: FAILED, " + figures);
        foreach (var f in result.Failures)
        {
            // Indents the further lines of a multi-line failure to keep them under its first.
            _output.WriteLine("  " + f.Replace("\n", "\n  ", StringComparison.Ordinal));
        }
        MonkeySession.WriteLogTail(_rt, _output, "soak");
    }

    private void OnLoaded(Scene scene)
    {
        _loads++;
        if (SceneNames.IsRace(scene.Name))
        {
            _races[scene.Name] = _races.GetValueOrDefault(scene.Name) + 1;
            // Read as the race loads, so it records the car stored in the settings at that moment.
            _cars.Add(_rt.Settings.GetInt(Keys.SelectedPlayerCar));
        }
        _tracker.SceneLoaded(scene);
    }

    /// <summary>
    /// Nothing is rethrown: the caller carries on, and the exception waits in the watch until
    /// StepFrames looks.
    /// </summary>
    private void Guarded(Action a)
    {
        try
        {
            a();
        }
        catch (Exception ex)
        {
            _watch.AddFrameException(ex);
        }
    }
}
