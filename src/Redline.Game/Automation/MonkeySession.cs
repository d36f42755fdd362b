/*
 * Drives one game app with seeded random input until the requested frames are used up or a fault
 * is recorded, then prints a report and returns the result. Run loops over actions: NormalAction
 * in ordinary play, EscapeAction while the way back to the main menu is being sought. Both end in
 * StepFrames, which advances the game and then runs the checks. Faults reach Fail, and the single
 * _failure it keeps stops both loops. Choices are drawn from one Random in sequence, so adding or
 * reordering a draw changes what a given seed does from there on.
 */
using System.Globalization;
using System.Numerics;
using Redline.Game.State;
using Redline.Platform;
using Redline.Platform.Diagnostics;
using Redline.Platform.Input;
using Redline.Platform.Scenes;
using Redline.Platform.Widgets;

namespace Redline.Game.Automation;

/// <summary>One monkey run on one app: picks actions, steps frames and checks after every frame.</summary>
internal sealed class MonkeySession
{
    private const int FramesPerSecond = 60;

    // Repeats weight the draw: the back key is the one players hit most.
    private static readonly Key[] TapKeys =
    [
        Key.Escape, Key.Escape, Key.Escape, Key.Delete, Key.Enter, Key.Enter, Key.Space, Key.Tab, Key.Tab,
        Key.Up, Key.Down, Key.Left, Key.Right, Key.C, Key.W, Key.A, Key.S, Key.D,
    ];

    /// <summary>
    /// Up fills two of the eight places, so a hold is Up one time in four.
    /// </summary>
    private static readonly Key[] DriveKeys = [Key.Up, Key.Up, Key.W, Key.Left, Key.Right, Key.A, Key.D, Key.Down];

    private readonly GameApp _app;
    private readonly GameRuntime _rt;
    private readonly int _seed;
    private readonly Random _rng;
    private readonly TextWriter _output;
    private readonly MonkeyOptions _options;
    private readonly Queue<string> _history = new();
    /// <summary>
    /// Maps a key to the frame number at which its hold ends. While a key is listed here,
    /// ReleaseDueKeys decides when it goes up, and TapKey leaves it down.
    /// </summary>
    private readonly Dictionary<Key, long> _heldUntil = [];
    private readonly SortedDictionary<string, int> _visits = new(StringComparer.Ordinal);
    private readonly SortedSet<string> _pressed = new(StringComparer.Ordinal);
    /// <summary>
    /// Names of buttons whose press made the game ask to quit; PressRandomButton mostly avoids
    /// them.
    /// </summary>
    private readonly HashSet<string> _quitters = new(StringComparer.Ordinal);
    private MonkeyWatch _watch = null!;
    private MonkeyInvariants _invariants = null!;
    private MonkeyProblem? _failure;
    private long _failureFrame;
    private long _frame;
    private long _totalFrames;
    /// <summary>
    /// Frames since a frame last ended on the main menu. It keeps counting during a search and goes
    /// back to 0 on arrival.
    /// </summary>
    private long _framesSinceMenu;
    /// <summary>
    /// -1 while no search for the main menu is on; from 0 up, the frames spent searching. Run
    /// chooses the kind of action by its sign.
    /// </summary>
    private long _escapeFrames = -1;
    private int _escapeSearches;
    private int _actions;
    /// <summary>
    /// Set by the log handler, possibly before the frame starts (during a button press), and held
    /// until the next Check has used it.
    /// </summary>
    private bool _deletePressed;
    private bool _quitRequested;
    /// <summary>
    /// Frame of the first opening of levels and cars, -1 before it. Wishes and AwaitingResults stay
    /// inactive until it is set.
    /// </summary>
    private long _openedAt = -1;
    /// <summary>
    /// Frame at which to open everything again after a Delete reset, -1 when nothing is scheduled.
    /// </summary>
    private long _reopenAt = -1;
    private int _openings;
    private int _resetsSeen;

    public MonkeySession(GameApp app, int seed, TextWriter output, MonkeyOptions options)
    {
        _app = app;
        _rt = app.Runtime;
        _seed = seed;
        _rng = new Random(seed);
        _output = output;
        _options = options;
        // The erase (Delete, then yes in the confirmation) logs "Deleted": the one way progress may go.
        _rt.Log.Written += line => _deletePressed |= line.Text == "Deleted";
    }

    /// <summary>
    /// Frame count as seconds, so frame 90 is 1.5 s. The cast to double prevents whole-number
    /// division.
    /// </summary>
    private double Now => (double)_frame / FramesPerSecond;

    public MonkeyResult Run(double gameSeconds)
    {
        // An explicit option wins; otherwise the lowest bit of the seed decides, so seed 7 turns
        // the autopilot on and seed 8 turns it off.
        _app.Options.Autopilot = _options.Autopilot ?? (_seed & 1) == 1;
        if (_options.Garage is { } garage)
        {
            _app.Options.Garage = garage;
        }
        // Rounding up gives even a tiny positive length one frame: 0.01 s is 0.6 frames and
        // becomes 1.
        _totalFrames = (long)Math.Ceiling(gameSeconds * FramesPerSecond);
        _output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"monkey: seed {_seed}, {gameSeconds:0.#} s of game time, autopilot {(_app.Options.Autopilot ? "on" : "off")}{(_app.Options.Garage ? ", garage" : "")}"));

        // The watch and the rules must exist before the handlers are attached and the game boots,
        // because Guarded reports to _watch and OnLoaded asks _invariants.
        using var watch = new MonkeyWatch(_rt, _options.ExpectedErrors);
        _watch = watch;
        _invariants = new MonkeyInvariants(_rt.Settings);
        _rt.Scenes.Loaded += OnLoaded;
        _rt.Services.QuitCalled += OnQuit;
        try
        {
            // An app already at the main menu is used as it stands. No load happens then, so the
            // starting scene isn't counted as a visit.
            if (_rt.Scenes.CurrentName != SceneNames.MainMenu)
            {
                Guarded(() => _app.Boot(SceneNames.MainMenu));
            }
            // Checks once before the first action, so a fault during boot ends the run with zero
            // actions.
            Check();
            // Each action steps at least one frame, which is what lets this loop end. A new action
            // must do the same.
            while (_failure is null && _frame < _totalFrames)
            {
                _actions++;
                if (_escapeFrames >= 0)
                {
                    EscapeAction();
                }
                else
                {
                    NormalAction();
                }
            }
        }
        finally
        {
            // Runs even when an exception escapes, so the app is left without this session's scene
            // and quit handlers and without keys stuck down.
            _rt.Scenes.Loaded -= OnLoaded;
            _rt.Services.QuitCalled -= OnQuit;
            foreach (var k in _heldUntil.Keys)
            {
                _rt.Input.SetKeyHeld(k, false);
            }
            _heldUntil.Clear();
        }
        return Finish();
    }

    private MonkeyResult Finish()
    {
        // The last check of the stored file must come before the result is built, since it can
        // still turn a pass into a failure. An earlier failure is kept and the check skipped.
        if (_failure is null && RunProgress.CheckFile(_rt.Settings) is { } lost)
        {
            Fail(MonkeyFailureKind.Invariant, lost);
        }
        var result = new MonkeyResult
        {
            Seed = _seed,
            Kind = _failure?.Kind ?? MonkeyFailureKind.None,
            Failure = _failure?.Text,
            GameSeconds = Now,
            Actions = _actions,
            LastActions = [.. _history],
            SceneVisits = new Dictionary<string, int>(_visits, StringComparer.Ordinal),
            ButtonsPressed = [.. _pressed],
            Resets = _invariants.Resets,
            EscapeSearches = _escapeSearches,
        };
        var visits = string.Join(", ", _visits.Select(v => $"{v.Key} ×{v.Value}"));
        WriteProgressLines();
        if (result.Passed)
        {
            _output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"monkey: passed, seed {_seed}, {Now:0.#} s of game time, {_actions} actions, {_pressed.Count} buttons pressed, {result.Resets} resets, {_escapeSearches} searches for the way back"));
            _output.WriteLine("monkey: scenes: " + visits);
            return result;
        }
        _output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"monkey: FAILED, seed {_seed}, at {Now:0.00} s of game time in \"{_rt.Scenes.CurrentName}\" ({_failure!.Kind})"));
        _output.WriteLine("  " + _failure.Text.Replace("\n", "\n  ", StringComparison.Ordinal));
        _output.WriteLine("monkey: last actions:");
        foreach (var a in _history)
        {
            _output.WriteLine("  " + a);
        }
        _output.WriteLine("monkey: scenes: " + visits);
        WriteLogTail(_rt, _output, "monkey");
        return result;
    }

    private void WriteProgressLines()
    {
        if (_rt.Settings is Platform.Settings.FileSettingsStore file)
        {
            _output.WriteLine("monkey: settings in " + file.FilePath);
        }
        // The first opening is named by its time and only the later ones are counted: three
        // openings print "and 2 more times".
        _output.WriteLine(_openedAt < 0
            ? "monkey: levels and cars left to the game"
            : string.Create(CultureInfo.InvariantCulture,
                $"monkey: every level and car opened at {_openedAt / (double)FramesPerSecond:0.0} s{(_openings > 1 ? $" (and {_openings - 1} more times after Delete resets)" : "")}"));
        var missed = SceneNames.List.Where(n => !_visits.ContainsKey(n)).ToList();
        _output.WriteLine(missed.Count == 0 ? "monkey: every scene visited" : "monkey: scenes never visited: " + string.Join(", ", missed));
    }

    /// <summary>The last log lines, which usually say what led up to a failure.</summary>
    internal static void WriteLogTail(GameRuntime runtime, TextWriter output, string prefix)
    {
        var lines = runtime.Log.Lines;
        if (lines.Count == 0)
        {
            return;
        }
        output.WriteLine($"{prefix}: last log lines:");
        // Keeps the last 12 lines: 30 lines skip 18, while 5 lines skip none because the negative
        // count is raised to 0.
        foreach (var line in lines.Skip(Math.Max(0, lines.Count - 12)))
        {
            output.WriteLine("  " + GameLog.Format(line).Replace("\n", "\n  ", StringComparison.Ordinal));
        }
    }

    // ---- actions -------------------------------------------------------------------------------------------

    private void NormalAction()
    {
        // Tries the choices in order: an ad button (30% when shown), a wished button (85% when one
        // is usable), waiting for results (95%), then the general roll. In a race the roll gives
        // 35% buttons, 20% taps, 15% held keys, 8% clicks and 22% waits; elsewhere the last three
        // are 3%, 10% and 32%.
        var inRace = SceneNames.IsRace(_rt.Scenes.CurrentName);
        if (ShownAdButton() is { } ad && _rng.NextDouble() < 0.3)
        {
            PressButton(ad);
            return;
        }
        // Once everything is open, most of the time a step towards a scene not visited yet; a race that has to
        // reach the results is mostly left to run.
        if (Wishes() is { Length: > 0 } wishes && _rng.NextDouble() < 0.85
            && UsableButtons().Find(b => wishes.Contains(b.Button.Object.Name) || wishes.Contains(b.Button.MethodName)) is { Button: { } wish })
        {
            // With no match Find returns a default tuple whose Button is null, so the pattern
            // fails and the method goes on. A match by method name is still pressed by its object
            // name.
            PressButton(wish.Object.Name);
            return;
        }
        if (AwaitingResults() && _rng.NextDouble() < 0.95)
        {
            // From 1 s to just under 10 s, since the upper bound of Next is exclusive.
            WaitFrames(_rng.Next(FramesPerSecond, 10 * FramesPerSecond));
            return;
        }
        var roll = _rng.NextDouble();
        if (roll < 0.35)
        {
            PressRandomButton(preferTop: true);
        }
        else if (roll < 0.55)
        {
            TapKey(TapKeys[_rng.Next(TapKeys.Length)]);
        }
        else if (roll < (inRace ? 0.70 : 0.58))
        {
            HoldDriveKey();
        }
        else if (roll < (inRace ? 0.78 : 0.68))
        {
            Click();
        }
        else
        {
            Wait();
        }
    }

    /// <summary>
    /// Buttons (object or method names) on the way to the first scene not visited yet, once every level and car is
    /// open: the tracks in level order, the timed challenge, then the results of a race (on the autopilot).
    /// </summary>
    private string[] Wishes()
    {
        if (_openedAt < 0)
        {
            return [];
        }
        var current = _rt.Scenes.CurrentName;
        // Index of the first track not visited, or -1 when none is left. With only the first two
        // visited it is 2, and the path ends in "Level3".
        var level = Array.FindIndex(SceneNames.Tracks, t => !_visits.ContainsKey(t));
        // The names belong to successive screens. NormalAction presses whichever of them is usable
        // now, so no position along the path has to be remembered.
        string[] path = level >= 0 ? ["Play", "StartRace", "LevelCall", "Level" + (level + 1)]
            : !_visits.ContainsKey(SceneNames.TimedChallenge) ? ["Play", "StartRace", "SelectBTNTime"]
            : !_visits.ContainsKey(SceneNames.GameOver) ? ["Play", "StartRace", "LevelCall", "Level1"]
            : [];
        if (path.Length == 0)
        {
            return [];
        }
        // True when only the results are missing. A race must now be finished rather than left, so
        // the autopilot is forced on even if the options or the seed turned it off.
        if (level < 0 && !_visits.ContainsKey(SceneNames.GameOver) && _visits.ContainsKey(SceneNames.TimedChallenge))
        {
            if (!_app.Options.Autopilot)
            {
                _app.Options.Autopilot = true;
                Record("the autopilot takes over from the next race, so a race reaches the results");
            }
            // The race to the results is left to run (and resumed when a key paused it).
            return current == SceneNames.TimedChallenge ? ["Pause", "MainMenu"] : SceneNames.IsRace(current) ? ["Resume"] : path;
        }
        // A race already seen is left through the pause menu, the results through their menu button.
        return SceneNames.IsRace(current) ? ["Pause", "MainMenu"] : current == SceneNames.GameOver ? ["Menu"] : path;
    }

    /// <summary>True while the monkey waits for a race to reach the results.</summary>
    private bool AwaitingResults() =>
        _openedAt >= 0 && SceneNames.IsRace(_rt.Scenes.CurrentName) && _rt.Scenes.CurrentName != SceneNames.TimedChallenge
        && SceneNames.Tracks.All(_visits.ContainsKey) && _visits.ContainsKey(SceneNames.TimedChallenge) && !_visits.ContainsKey(SceneNames.GameOver);

    private void EscapeAction()
    {
        if (ShownAdButton() is { } ad && _rng.NextDouble() < 0.5)
        {
            PressButton(ad);
            return;
        }
        // 45% a back-like button, 20% Escape, 15% any button, 20% a wait of 20 to 299 frames. With
        // no back-like button the first share falls through to Escape, which then gets 65%.
        var roll = _rng.NextDouble();
        var back = UsableButtons().Where(b => IsBackLike(b.Button)).ToList();
        if (roll < 0.45 && back.Count > 0)
        {
            PressButton(back[_rng.Next(back.Count)].Button.Object.Name);
        }
        else if (roll < 0.65)
        {
            TapKey(Key.Escape);
        }
        else if (roll < 0.8)
        {
            PressRandomButton(preferTop: false);
        }
        else
        {
            WaitFrames(_rng.Next(20, 300));
        }
    }

    /// <summary>
    /// Matches anywhere inside the name, so short words reach far: "no" also matches a name like
    /// "Snow".
    /// </summary>
    private bool IsBackLike(Button b) =>
        _options.BackButtonWords.Any(w => b.Object.Name.Contains(w, StringComparison.OrdinalIgnoreCase)
            || b.MethodName.Contains(w, StringComparison.OrdinalIgnoreCase));

    private string? ShownAdButton()
    {
        foreach (var (b, _) in UsableButtons())
        {
            if (_options.AdOverlayButtons.Contains(b.Object.Name))
            {
                return b.Object.Name;
            }
        }
        return null;
    }

    /// <summary>Shown, interactable buttons with the layer they are drawn on, topmost first.</summary>
    private List<(Button Button, int Layer)> UsableButtons()
    {
        var list = new List<(Button, int)>();
        foreach (var b in _rt.Ui.ShownButtons())
        {
            if (b.Interactable && b.Object.ActiveInHierarchy)
            {
                list.Add((b, EffectiveLayer(b)));
            }
        }
        return list;
    }

    /// <summary>
    /// The highest layer among the widget and its ancestors, so a button on layer 1 inside a panel
    /// on layer 5 counts as 5. Ancestors without a widget are passed over.
    /// </summary>
    private static int EffectiveLayer(Widget w)
    {
        var layer = w.Layer;
        for (var p = w.Object.Parent; p is not null; p = p.Parent)
        {
            if (p.Widget is { } pw)
            {
                layer = Math.Max(layer, pw.Layer);
            }
        }
        return layer;
    }

    private void PressRandomButton(bool preferTop)
    {
        var buttons = UsableButtons();
        if (buttons.Count == 0)
        {
            // Nothing to press still has to use up frames, or the action would make no progress.
            WaitFrames(_rng.Next(1, 30));
            return;
        }
        if (preferTop && _rng.NextDouble() < _options.TopLayerChance)
        {
            // With the default chance of 0.8, one press in five skips this filter and may pick a
            // button on a lower layer.
            var top = buttons.Max(b => b.Layer);
            buttons = buttons.FindAll(b => b.Layer == top);
        }
        // A button that ended the game is pressed rarely after that, so runs get deep into the game.
        if (buttons.Exists(b => !_quitters.Contains(b.Button.Object.Name)) && _rng.NextDouble() < 0.9)
        {
            // This filter and the next run only when Exists has found a match, so the list can't
            // become empty before the final draw.
            buttons = buttons.FindAll(b => !_quitters.Contains(b.Button.Object.Name));
        }
        // Now and then a button never pressed so far, for coverage.
        if (buttons.Exists(b => !_pressed.Contains(b.Button.Object.Name)) && _rng.NextDouble() < 0.3)
        {
            buttons = buttons.FindAll(b => !_pressed.Contains(b.Button.Object.Name));
        }
        PressButton(buttons[_rng.Next(buttons.Count)].Button.Object.Name);
    }

    private void PressButton(string name)
    {
        Record($"press \"{name}\"");
        var pressed = false;
        // If the handler throws, pressed stays false and the name isn't counted; the exception
        // goes to the watch and is read by the Check in the frame stepped below.
        Guarded(() => pressed = _rt.Ui.Press(name));
        if (pressed)
        {
            _pressed.Add(name);
            // Must be read before StepFrames, which clears the flag when it restarts the game.
            if (_quitRequested)
            {
                _quitters.Add(name);
            }
        }
        StepFrames(1);
    }

    private void TapKey(Key key)
    {
        Record("key " + key);
        _rt.Input.PressKey(key);
        StepFrames(1);
        // A key that HoldDriveKey is still holding stays down, so a tap doesn't cut the hold
        // short.
        if (!_heldUntil.ContainsKey(key))
        {
            _rt.Input.ReleaseKey(key);
        }
    }

    private void HoldDriveKey()
    {
        var key = DriveKeys[_rng.Next(DriveKeys.Length)];
        var frames = _rng.Next(30, 15 * FramesPerSecond);
        Record(string.Create(CultureInfo.InvariantCulture, $"hold {key} for {frames / (double)FramesPerSecond:0.0} s"));
        _rt.Input.SetKeyHeld(key, true);
        // Only one frame is stepped here, so the hold (0.5 s to just under 15 s) runs on under
        // later actions and several keys can be down together. Drawing a held key again replaces
        // its end, which may make it earlier.
        _heldUntil[key] = _frame + frames;
        StepFrames(1);
    }

    private void Click()
    {
        var scale = _rt.Ui.Scale;
        Vector2 point;
        var visible = _rt.Ui.CollectVisible().FindAll(v => v.Widget is Button or DropDownList);
        if (visible.Count > 0 && _rng.NextDouble() < 0.6)
        {
            var (w, r) = visible[_rng.Next(visible.Count)];
            point = r.Center;
            // An open list is clicked on one of its items rather than at the centre of its own
            // box.
            if (w is DropDownList { Expanded: true } dd && dd.Options.Count > 0)
            {
                point = dd.ItemRect(r, _rng.Next(dd.Options.Count)).Center;
            }
            // Widget rectangles are in reference units and the click is in window units, hence the
            // scaling; the random point below is in window units already.
            point *= scale;
        }
        else
        {
            var size = _rt.Input.WindowSize;
            point = new Vector2((float)(_rng.NextDouble() * size.X), (float)(_rng.NextDouble() * size.Y));
        }
        // Looked up before the click, which may change what is on the screen.
        var under = _rt.Ui.HitTest(_rt.Ui.ToReference(point));
        Record(string.Create(CultureInfo.InvariantCulture,
            $"click ({point.X:0}, {point.Y:0}){(under is null ? "" : $" on \"{under.Object.Name}\"")}"));
        if (under is Button b)
        {
            // Counted on the hit alone, while PressButton waits for the press to succeed. Clicks
            // don't add to _quitters.
            _pressed.Add(b.Object.Name);
        }
        _rt.Input.Click(point);
        StepFrames(1);
    }

    private void Wait()
    {
        var roll = _rng.NextDouble();
        // On the way to a scene not visited yet, no long idling.
        var frames = Wishes().Length > 0 ? _rng.Next(1, 2 * FramesPerSecond)
            : roll < 0.6 ? _rng.Next(1, 20)
            : roll < 0.9 ? _rng.Next(20, 5 * FramesPerSecond)
            : _rng.Next(5 * FramesPerSecond, 40 * FramesPerSecond);
        WaitFrames(frames);
    }

    private void WaitFrames(int frames)
    {
        Record(string.Create(CultureInfo.InvariantCulture, $"wait {frames / (double)FramesPerSecond:0.00} s"));
        StepFrames(frames);
    }

    // ---- frames and checks ---------------------------------------------------------------------------------

    private void StepFrames(int frames)
    {
        // Stops early on a failure or at the end of the run, so a long wait may be cut short.
        for (var i = 0; i < frames && _failure is null && _frame < _totalFrames; i++)
        {
            // Released before the frame runs: a 30-frame hold begun at frame 100 covers frames 100
            // to 129.
            ReleaseDueKeys();
            Guarded(() => _rt.Frame(1f / FramesPerSecond));
            _frame++;
            _framesSinceMenu++;
            if (_quitRequested)
            {
                // Cleared before the restart, so a quit asked for during the boot is kept for the
                // next frame.
                _quitRequested = false;
                // What the next start would load must be the progress the game had when it quit.
                if (RunProgress.CheckFile(_rt.Settings) is { } lost)
                {
                    Fail(MonkeyFailureKind.Invariant, lost);
                }
                Record("the game quit; starting it again at the main menu");
                Guarded(() => _app.Boot(SceneNames.MainMenu));
            }
            Check();
            // Cleared only after Check, because a wipe passes as a reset only if the flag is still
            // set when the rules are compared.
            _deletePressed = false;
            TrackWayBack();
            OpenEverythingWhenDue();
        }
    }

    private void OpenEverythingWhenDue()
    {
        if (_options.OpenEverythingAt is not { } share || _failure is not null)
        {
            return;
        }
        // Schedules the reopening, 1800 frames ahead by default; another reset before then starts
        // the wait afresh. Resets before the first opening schedule nothing, as _resetsSeen
        // catches up when that opening happens.
        if (_openedAt >= 0 && _invariants.Resets > _resetsSeen)
        {
            _resetsSeen = _invariants.Resets;
            _reopenAt = _frame + (long)(_options.ReopenAfterResetSeconds * FramesPerSecond);
        }
        // The first opening depends on the share of the run: 0.25 of 36000 frames is frame 9000.
        // Later ones depend only on _reopenAt.
        var due = _openedAt < 0 ? _frame >= (long)(share * _totalFrames) : _reopenAt >= 0 && _frame >= _reopenAt;
        if (!due)
        {
            return;
        }
        if (_openedAt < 0)
        {
            _openedAt = _frame;
            // The damaged-file path, on this run's own file: a copy cut short must read cleanly.
            if (RunProgress.CheckTornCopy(_rt.Settings, _rng) is { } torn)
            {
                Fail(MonkeyFailureKind.Invariant, torn);
                return;
            }
        }
        // Without this the opening would repeat on each following frame.
        _reopenAt = -1;
        _openings++;
        _resetsSeen = _invariants.Resets;
        Record("every level and car opened");
        Guarded(() => RunProgress.OpenEverything(_rt.Settings));
    }

    private void ReleaseDueKeys()
    {
        // Loops over a copy, as entries are removed along the way.
        foreach (var (key, until) in _heldUntil.ToArray())
        {
            if (_frame >= until)
            {
                _rt.Input.SetKeyHeld(key, false);
                _heldUntil.Remove(key);
            }
        }
    }

    private void Check()
    {
        if (_watch.Worst() is { } problem && (problem.Kind != MonkeyFailureKind.ErrorLine || _options.FailOnUnexpectedErrorLines))
        {
            Fail(problem.Kind, problem.Text);
        }
        // AfterFrame returns null both for a clean frame and for an accepted reset, so comparing
        // the count before and after is how a reset is noticed.
        var resets = _invariants.Resets;
        if (_invariants.AfterFrame(_deletePressed) is { } broken)
        {
            Fail(MonkeyFailureKind.Invariant, broken);
        }
        else if (_invariants.Resets > resets)
        {
            Record("Delete reset: progress wiped, the progress rules start again from it");
        }
    }

    private void TrackWayBack()
    {
        if (_failure is not null)
        {
            return;
        }
        // Time away from the main menu: staying on it is no dead end.
        if (_rt.Scenes.CurrentName == SceneNames.MainMenu)
        {
            _framesSinceMenu = 0;
            if (_escapeFrames >= 0)
            {
                Record(string.Create(CultureInfo.InvariantCulture, $"back at the main menu after {_escapeFrames / (double)FramesPerSecond:0.0} s of looking"));
                _escapeFrames = -1;
            }
            return;
        }
        if (_escapeFrames < 0)
        {
            // At the default 240 s the search starts on the 14401st frame away. An action under
            // way finishes first, and then Run switches to EscapeAction.
            if (_framesSinceMenu > _options.MenuReturnLimitSeconds * FramesPerSecond)
            {
                _escapeFrames = 0;
                _escapeSearches++;
                Record(string.Create(CultureInfo.InvariantCulture,
                    $"{_framesSinceMenu / (double)FramesPerSecond:0} s since the main menu: looking for the way back"));
            }
            return;
        }
        _escapeFrames++;
        // Time alone decides: at the default 120 s the 7201st frame of searching fails the run,
        // even if other scenes were reached meanwhile.
        if (_escapeFrames > _options.EscapeLimitSeconds * FramesPerSecond)
        {
            Fail(MonkeyFailureKind.NoWayBack, string.Create(CultureInfo.InvariantCulture,
                $"no way back to \"{SceneNames.MainMenu}\" from \"{_rt.Scenes.CurrentName}\": {_options.EscapeLimitSeconds:0} s of back buttons, back keys and random presses didn't reach it"));
        }
    }

    private void OnLoaded(Scene scene)
    {
        var name = scene.Name;
        _visits[name] = _visits.GetValueOrDefault(name) + 1;
        Record("→ scene \"" + name + "\"");
        if (_invariants.SceneLoaded(name) is { } broken)
        {
            Fail(MonkeyFailureKind.Invariant, broken);
        }
    }

    /// <summary>
    /// Only notes the request. StepFrames restarts the game once the frame has returned, not from
    /// inside the game's own call.
    /// </summary>
    private void OnQuit() => _quitRequested = true;

    private void Guarded(Action a)
    {
        try
        {
            a();
        }
        catch (Exception ex)
        {
            // The exception stops the action but not the run; that happens when Check next reads
            // the watch.
            _watch.AddFrameException(ex);
        }
    }

    // Within one frame the most serious fault wins (a hook exception may also break a rule as a consequence).
    private void Fail(MonkeyFailureKind kind, string text)
    {
        // Lower enum values are more serious. An Invariant (3) recorded at a quit gives way to an
        // Exception (1) found by Check at the same _frame, but a fault from a later frame never
        // replaces it.
        if (_failure is null || (_failureFrame == _frame && kind < _failure.Kind))
        {
            _failure = new MonkeyProblem(kind, text);
            _failureFrame = _frame;
        }
    }

    private void Record(string action)
    {
        _history.Enqueue(string.Create(CultureInfo.InvariantCulture, $"{Now,8:0.00} s  {_rt.Scenes.CurrentName}: {action}"));
        // Keeps at least one entry, even when ActionHistory is zero or negative.
        while (_history.Count > Math.Max(1, _options.ActionHistory))
        {
            _history.Dequeue();
        }
    }
}
