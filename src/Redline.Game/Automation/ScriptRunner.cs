/*
 * Steps through a list of script commands, a frame at a time, and ends with an exit code and
 * perhaps a failure text. BeforeFrame calls Step for the current command: true moves on to the
 * next one, often within the same call, while false lets a frame run and calls Step for the same
 * command again. Waited and TimedOut count time for such commands in _elapsed, which is reset when
 * a command starts. Expect and TimedOut end the run through Finish, after which BeforeFrame runs
 * no more commands.
 */
using System.Globalization;
using Redline.Platform;
using Redline.Platform.Input;
using Redline.Platform.Widgets;

namespace Redline.Game.Automation;

/// <summary>
/// Plays a parsed script against a running game. The host calls <see cref="BeforeFrame"/> with the coming frame's
/// length before every frame; commands that wait (wait, frames, scene, press, hold) let frames run, the others
/// take effect at once. A failed expectation or a timeout ends the run with exit code 1.
/// </summary>
public sealed class ScriptRunner
{
    /// <summary>
    /// Game seconds, summed from the dt values passed to BeforeFrame, for scene and press lines
    /// that name no timeout of their own.
    /// </summary>
    public const float DefaultSceneTimeout = 30f;
    public const float DefaultPressTimeout = 10f;

    private readonly GameRuntime _runtime;
    private readonly IReadOnlyList<ScriptCommand> _commands;
    private readonly Action<string>? _screenshot;
    /// <summary>
    /// Index of the command due next or still waiting. It stays on a command that failed or timed
    /// out, so CurrentLine then still gives that line.
    /// </summary>
    private int _index;
    /// <summary>
    /// Time and frames the current command has let pass. Both are shared by the waiting commands,
    /// which works because only one command runs at a time.
    /// </summary>
    private float _elapsed;
    private int _frames;
    private bool _commandStarted;
    /// <summary>
    /// Key pressed by the last "key" command and due for release at the next BeforeFrame; Key.None
    /// when there is none.
    /// </summary>
    private Key _releaseNext;

    /// <param name="screenshot">Saves a screenshot after the next drawn frame; null in headless runs.</param>
    public ScriptRunner(GameRuntime runtime, IReadOnlyList<ScriptCommand> commands, Action<string>? screenshot = null)
    {
        _runtime = runtime;
        _commands = commands;
        _screenshot = screenshot;
    }

    public bool Finished { get; private set; }

    /// <summary>0 when the script ran to its end or quit, 1 when an expectation failed or a wait timed out.</summary>
    public int ExitCode { get; private set; }

    public string? Failure { get; private set; }

    /// <summary>Line of the command being run (0 before the first).</summary>
    public int CurrentLine => _index < _commands.Count ? _commands[_index].Line : 0;

    public static ScriptRunner FromFile(GameRuntime runtime, string path, Action<string>? screenshot = null) =>
        new(runtime, ScriptParser.ParseFile(path, runtime.Scenes.Exists), screenshot);

    /// <summary>Run every command that is due before a frame of <paramref name="dt"/> seconds.</summary>
    public void BeforeFrame(float dt)
    {
        // Comes before the Finished test and the next command, so the key is down for exactly one
        // frame and is let go even when "key" was the last line.
        if (_releaseNext != Key.None)
        {
            _runtime.Input.ReleaseKey(_releaseNext);
            _releaseNext = Key.None;
        }
        while (!Finished)
        {
            if (_index >= _commands.Count)
            {
                Finish(0, null);
                return;
            }
            var c = _commands[_index];
            // Step is called again each frame for a waiting command, so the counters may be reset
            // only on its first call.
            if (!_commandStarted)
            {
                _commandStarted = true;
                _elapsed = 0;
                _frames = 0;
            }
            bool done;
            try
            {
                done = Step(c, dt);
            }
            catch (ScriptParseException ex)
            {
                // Code 2 sets a line that can't be run apart from a failed expectation, a timeout
                // or a failed file operation, which give 1.
                Finish(2, ex.Message);
                return;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                // Covers commands that touch files, such as dump with a path that can't be
                // written. Other exception types go on to the host.
                Finish(1, $"script line {c.Line}: {c.Verb} failed: {ex.Message}");
                return;
            }
            // Either the command is still waiting or it has just ended the run; both leave _index
            // where it is.
            if (!done)
            {
                return;
            }
            _index++;
            _commandStarted = false;
            if (c.Verb is "screenshot" or "key")
            {
                // Let the frame run (and be drawn and saved) before the next command: two key lines are two presses.
                return;
            }
        }
    }

    /// <summary>Switch the autopilot for this race and the races after it.</summary>
    private void Autopilot(string arg)
    {
        var options = _runtime.Services.Get<GameOptions>();
        // Null means no skill was named. "autopilot 1.5" gives on with skill 1.5, and "autopilot
        // 0" is on as well, with skill 0.
        float? skill = arg is "on" or "off" ? null : ScriptParser.Number(arg);
        var on = arg != "off";
        // The options carry the choice to later races; the loop below changes the cars that
        // already exist. Without a GameOptions service only those cars are changed.
        if (options is not null)
        {
            options.Autopilot = on;
            options.AutopilotSkill = skill;
        }
        // Every player car of the scene, the ones still switched off too: on the first line of a script the race
        // hasn't started yet, and its tracker switches the chosen car on only then.
        foreach (var o in _runtime.Scenes.Current?.Objects ?? [])
        {
            if (o.GetBehaviour<Vehicles.VehicleController>() is not { IsPlayer: true } car)
            {
                continue;
            }
            car.Autopilot = on;
            if (o.GetBehaviour<Vehicles.AiDriver>() is { } ai)
            {
                ai.Skill = Scenes.RaceSceneBuilder.AutopilotSkill(_runtime, skill);
            }
        }
    }

    /// <summary>
    /// Runs one command for the coming frame and returns true when it is done. Waiting commands
    /// must bear being called repeatedly. The arguments are converted again here, with the parser's
    /// own methods, because ScriptCommand holds only text.
    /// </summary>
    private bool Step(ScriptCommand c, float dt)
    {
        var input = _runtime.Input;
        switch (c.Verb)
        {
            case "wait":
                return Waited(ScriptParser.Seconds(c, 0), dt);
            case "frames":
                // "frames 3" returns false three times and true on the fourth call, so three
                // frames run; "frames 0" passes at once.
                if (_frames >= ScriptParser.Int(c, 0))
                {
                    return true;
                }
                _frames++;
                return false;
            case "scene":
                {
                    var name = c.Arg(0);
                    // A pending load keeps the wait going even when the current scene already has
                    // the wanted name, as when a scene is loaded again.
                    if (_runtime.Scenes.CurrentName == name && _runtime.Scenes.PendingLoad is null)
                    {
                        return true;
                    }
                    return TimedOut(c, dt, c.Args.Count > 1 ? ScriptParser.Seconds(c, 1) : DefaultSceneTimeout,
                        $"scene \"{name}\" was not loaded (still in \"{_runtime.Scenes.CurrentName}\")");
                }
            case "press":
                {
                    var name = c.Arg(0);
                    // Tried on each call before the clock is looked at, so the button gets at
                    // least one try, even with a timeout of 0.
                    if (_runtime.Ui.Press(name))
                    {
                        return true;
                    }
                    return TimedOut(c, dt, c.Args.Count > 1 ? ScriptParser.Seconds(c, 1) : DefaultPressTimeout,
                        $"no shown, interactable button \"{name}\" in \"{_runtime.Scenes.CurrentName}\"");
                }
            case "key":
                {
                    var k = ScriptParser.KeyOf(c, 0);
                    input.PressKey(k);
                    // Release is left to the next BeforeFrame; letting go here would end the press
                    // before a frame had run.
                    _releaseNext = k;
                    return true;
                }
            case "hold":
                {
                    var keys = ScriptParser.KeysOf(c, 0);
                    // Tested before pressing: once the time is up the keys are released and the
                    // next command starts in the same call. "hold Up 0" therefore never sets the
                    // key down.
                    if (Waited(ScriptParser.Seconds(c, 1), dt))
                    {
                        foreach (var k in keys)
                        {
                            input.ReleaseKey(k);
                        }
                        return true;
                    }
                    foreach (var k in keys)
                    {
                        input.SetKeyHeld(k, true);
                    }
                    return false;
                }
            case "set":
                _runtime.Settings.SetInt(c.Arg(0), ScriptParser.Int(c, 1));
                return true;
            case "setf":
                _runtime.Settings.SetFloat(c.Arg(0), float.Parse(c.Arg(1), NumberStyles.Float, CultureInfo.InvariantCulture));
                return true;
            case "expect-key":
                {
                    var want = ScriptParser.Int(c, 1);
                    var got = _runtime.Settings.GetInt(c.Arg(0));
                    return Expect(c, got == want, $"expected key \"{c.Arg(0)}\" = {want}, found {got}");
                }
            case "load":
                // Checked again because the parser checks scene names only when it was given
                // sceneExists.
                if (!_runtime.Scenes.Exists(c.Arg(0)))
                {
                    return Expect(c, false, $"no scene \"{c.Arg(0)}\"");
                }
                // Doesn't wait for the scene; a "scene" line after it does that.
                _runtime.Scenes.Load(c.Arg(0));
                return true;
            case "expect-shown" or "expect-hidden":
                {
                    var want = c.Verb == "expect-shown";
                    // An object that isn't found, or no current scene at all, counts as not shown,
                    // so expect-hidden passes for it.
                    var shown = _runtime.Scenes.Current?.FindByName(c.Arg(0)) is { ActiveInHierarchy: true };
                    return Expect(c, shown == want, $"expected \"{c.Arg(0)}\" to be {(want ? "shown" : "hidden")} in \"{_runtime.Scenes.CurrentName}\"");
                }
            case "expect-scene":
                return Expect(c, _runtime.Scenes.CurrentName == c.Arg(0),
                    $"expected scene \"{c.Arg(0)}\", found \"{_runtime.Scenes.CurrentName}\"");
            case "expect-text":
                {
                    // The current scene is searched first, so its object wins over a persistent
                    // one of the same name.
                    var o = _runtime.Scenes.Current?.FindByName(c.Arg(0)) ?? _runtime.Persistent.FindByName(c.Arg(0));
                    if (o?.Widget is not Label label)
                    {
                        return Expect(c, false, $"no label \"{c.Arg(0)}\" in \"{_runtime.Scenes.CurrentName}\"");
                    }
                    return Expect(c, label.Text == c.Arg(1), $"expected \"{c.Arg(0)}\" to read \"{c.Arg(1)}\", found \"{label.Text}\"");
                }
            case "screenshot":
                if (_screenshot is null)
                {
                    _runtime.Log.Info($"script line {c.Line}: screenshot {c.Arg(0)} skipped (no window)");
                }
                else
                {
                    // BeforeFrame returns after this command, so the frame to be saved is drawn
                    // before later commands change anything.
                    _screenshot(c.Arg(0));
                }
                return true;
            case "dump":
                StateDump.Write(_runtime, c.Arg(0));
                _runtime.Log.Info($"script line {c.Line}: state written to {c.Arg(0)}");
                return true;
            case "log":
                _runtime.Log.Info("script: " + c.Rest);
                return true;
            case "autopilot":
                Autopilot(c.Arg(0));
                return true;
            case "replay":
                Records.ReplayViewer.Script(_runtime, c.Arg(0) == "start");
                return true;
            case "bind":
                {
                    var result = Frontend.OptionsController.BindFirst(_runtime, ScriptParser.ActionOf(c, 0), ScriptParser.BindingOf(c, 1));
                    // A refused binding ends the run with the message from BindFirst as the
                    // reason.
                    return Expect(c, result.Applied, result.Message);
                }
            case "quit":
                Finish(0, null);
                // The loop in BeforeFrame stops on Finished, so lines after "quit" don't run.
                return true;
            default:
                throw new ScriptParseException(c.Line, $"unknown command \"{c.Verb}\"");
        }
    }

    /// <summary>
    /// Adds the coming frame only when more time is needed, so a wait is rounded up to whole
    /// frames: "wait 1" with frames of 0.4 s lets three run.
    /// </summary>
    private bool Waited(float seconds, float dt)
    {
        // A small tolerance so "wait 1" at 1/60 s frames is exactly 60 frames despite rounding.
        if (_elapsed >= seconds - 1e-4f)
        {
            return true;
        }
        _elapsed += dt;
        return false;
    }

    /// <summary>
    /// Returns false in both cases; the caller learns of a timeout from Finished. Call it only
    /// after the awaited condition has been tested and found unmet for this frame.
    /// </summary>
    private bool TimedOut(ScriptCommand c, float dt, float timeout, string what)
    {
        if (_elapsed >= timeout)
        {
            Finish(1, $"script line {c.Line}: {what} after {timeout.ToString("0.##", CultureInfo.InvariantCulture)} s");
            return false;
        }
        _elapsed += dt;
        return false;
    }

    private bool Expect(ScriptCommand c, bool ok, string message)
    {
        if (!ok)
        {
            Finish(1, $"script line {c.Line}: {message}");
        }
        return ok;
    }

    /// <summary>
    /// The first call decides: later ones change neither the exit code nor the failure text. A null
    /// failure means the script ended well.
    /// </summary>
    private void Finish(int code, string? failure)
    {
        if (Finished)
        {
            return;
        }
        Finished = true;
        ExitCode = code;
        Failure = failure;
        if (failure is not null)
        {
            _runtime.Log.Error(failure);
        }
        else
        {
            _runtime.Log.Info("script finished");
        }
    }
}
