/*
 * Tests the script language that drives the game, from parsing to the exit code. Run boots the
 * tiny two-scene game, parses the text and steps runner and game together until the script
 * finishes, then hands back both with the number of game frames. Errors show up at two stages: a
 * malformed line throws from the parser before anything runs, while an expectation or a press that
 * fails in play ends the run with exit code 1 and a message. Both name the script line.
 */
using Redline.Game;
using Redline.Game.Automation;
using Redline.Platform.Input;
using Redline.Tests;

namespace Redline.Desktop.Tests;

public class ScriptRunnerTests
{
    /// <summary>
    /// The runner acts before each game frame, and the frame is skipped once the script has
    /// finished, so Frames counts only the frames the script let through. The cap is handed on as
    /// seconds, maxFrames times the frame length, so a stuck script fails the test.
    /// </summary>
    private static (ScriptRunner Runner, GameApp App, int Frames) Run(string script, string boot = "first", int maxFrames = 10_000)
    {
        var app = TinyScene.Create();
        app.Boot(boot);
        var runner = new ScriptRunner(app.Runtime, ScriptParser.Parse(script));
        var frames = 0;
        FrameWait.Until(() => runner.Finished, () =>
        {
            runner.BeforeFrame(FrameWait.Frame);
            if (!runner.Finished)
            {
                app.Frame(FrameWait.Frame);
                frames++;
            }
        }, maxFrames * FrameWait.Frame, "the script finishing");
        return (runner, app, frames);
    }

    [Fact]
    public void Press_changes_scene_and_expectations_pass()
    {
        // The press loads the other scene, so the scene line waits up to 5 seconds for it before
        // the title is read. Flag is checked last to show that settings outlive the change of
        // scene.
        var (r, app, _) = Run("""
            # walk from the first scene to the second
            expect-scene first
            expect-text status ready
            set Flag 3
            press go_btn
            scene second 5
            expect-text title "Second scene"
            expect-key Flag 3
            log done
            """);
        Assert.Equal((0, (string?)null), (r.ExitCode, r.Failure));
        Assert.Equal("second", app.Runtime.Scenes.CurrentName);
        Assert.Contains("script: done", app.Runtime.Log.Texts);
    }

    [Fact]
    public void Wait_and_frames_run_that_many_game_frames()
    {
        var (r, _, frames) = Run("wait 1\nframes 30\nwait 0.5\n");
        Assert.Equal(0, r.ExitCode);
        // At 60 frames a second, 1 s is 60 frames and 0.5 s is 30; the exact sum shows that moving
        // on to the next command costs no extra frame.
        Assert.Equal(60 + 30 + 30, frames);
    }

    [Theory]
    [InlineData("wait 0.1\nexpect-scene second\n", 2, "expected scene \"second\", found \"first\"")]
    [InlineData("\n# comment\nexpect-key Flag 2\n", 3, "expected key \"Flag\" = 2, found 0")]
    [InlineData("expect-text status \"not ready\"", 1, "expected \"status\" to read \"not ready\", found \"ready\"")]
    [InlineData("expect-text nothing here", 1, "no label \"nothing\"")]
    [InlineData("wait 0\npress locked_btn 0.5", 2, "no shown, interactable button \"locked_btn\"")]
    [InlineData("scene second 0.25", 1, "scene \"second\" was not loaded")]
    public void Failures_name_the_line_and_exit_with_1(string script, int line, string message)
    {
        var (r, _, _) = Run(script);
        Assert.Equal(1, r.ExitCode);
        Assert.StartsWith($"script line {line}: {message}", r.Failure);
    }

    [Fact]
    public void A_timed_out_wait_lets_the_game_run_for_the_timeout()
    {
        var (r, _, frames) = Run("press nothing 1");
        Assert.Equal(1, r.ExitCode);
        // One second is 60 frames; one either way allows for rounding as the frame times add up.
        Assert.InRange(frames, 59, 61);
    }

    /// <summary>
    /// Limits are part of the grammar: 3600 seconds at most, and 216000 frames, which is the same
    /// hour at 60 a second. Scene names are matched by case, so "First" is refused where "first" is
    /// known.
    /// </summary>
    [Theory]
    [InlineData("wait 1\nfly away\n", 2, "unknown command \"fly\"")]
    [InlineData("wait soon", 1, "\"soon\" is not a number of seconds")]
    [InlineData("key F13", 1, "unknown key \"F13\"")]
    [InlineData("set Flag three", 1, "\"three\" is not a whole number")]
    [InlineData("hold W", 1, "\"hold\" takes 2 argument(s), got 1")]
    [InlineData("quit now", 1, "\"quit\" takes 0 argument(s), got 1")]
    [InlineData("autopilot fast", 1, "autopilot takes on, off or a skill from 0 to 2")]
    [InlineData("wait 1\nwait 1e30", 2, "\"1e30\" is not a number of seconds from 0 to 3600")]
    [InlineData("frames 2147483647", 1, "\"2147483647\" is not a frame count from 0 to 216000")]
    [InlineData("hold W 1e30", 1, "\"1e30\" is not a number of seconds from 0 to 3600")]
    [InlineData("press X 1e30", 1, "\"1e30\" is not a number of seconds from 0 to 3600")]
    [InlineData("scene second 3601", 1, "\"3601\" is not a number of seconds from 0 to 3600")]
    [InlineData("wait 1\n\nload nowhere", 3, "no scene \"nowhere\"")]
    [InlineData("scene Nowhere 5", 1, "no scene \"Nowhere\"")]
    [InlineData("expect-scene First", 1, "no scene \"First\"")]
    [InlineData("log \u001b]0;owned\u0007 \u001b[2J", 1, "control character U+001B in the line")]
    [InlineData("expect-text status re\u009bady", 1, "control character U+009B in the line")]
    public void Bad_lines_are_refused_before_running(string script, int line, string message)
    {
        // The second argument tells the parser which scenes exist; without it names aren't
        // checked, which the quit test relies on.
        var ex = Assert.Throws<ScriptParseException>(() => ScriptParser.Parse(script, s => s is "first" or "second"));
        Assert.Equal(line, ex.Line);
        Assert.StartsWith($"script line {line}: {message}", ex.Message);
    }

    [Fact]
    public void A_script_past_the_size_cap_is_refused_and_not_read_whole()
    {
        // 2 + 1021 + 1 characters make a line of 1024, so MaxChars / 1024 lines fit and the next
        // one crosses the cap; the error must name that line.
        var line = "# " + new string('x', 1021) + "\n";
        var text = string.Concat(Enumerable.Repeat(line, (ScriptParser.MaxChars / line.Length) + 1));
        var ex = Assert.Throws<ScriptParseException>(() => ScriptParser.Parse(text));
        Assert.Equal((ScriptParser.MaxChars / line.Length) + 1, ex.Line);
        Assert.Contains("past 256 KiB", ex.Message, StringComparison.Ordinal);

        var path = Path.Combine(Path.GetTempPath(), "redline-big-" + Guid.NewGuid().ToString("N") + ".txt");
        try
        {
            // 4096 such lines make a 4 MiB file, far past the cap.
            File.WriteAllText(path, string.Concat(Enumerable.Repeat(line, 4096)));
            Assert.Throws<ScriptParseException>(() => ScriptParser.ParseFile(path));
            // The same path with a short script parses, so the refusal was about size.
            File.WriteAllText(path, "wait 0.5\nquit\n");
            Assert.Equal(2, ScriptParser.ParseFile(path).Count);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Keys_go_down_for_one_frame_and_hold_keeps_them_held()
    {
        var app = TinyScene.Create();
        app.Boot("first");
        var input = app.Runtime.Input;
        var runner = new ScriptRunner(app.Runtime, ScriptParser.Parse("key back\nhold W 0.1\nquit"));
        // The first step is made by hand because the key is down for this frame only. The hold
        // starts in the same step, as the key command doesn't wait, so its first frame is counted
        // here too.
        runner.BeforeFrame(1f / 60f);
        Assert.True(input.KeyWentDown(Key.Escape));
        var heldFrames = input.KeyHeld(Key.W) ? 1 : 0;
        app.Frame(1f / 60f);
        FrameWait.Until(() => runner.Finished, () =>
        {
            runner.BeforeFrame(FrameWait.Frame);
            Assert.False(input.KeyHeld(Key.Escape));
            if (input.KeyHeld(Key.W))
            {
                heldFrames++;
            }
            app.Frame(FrameWait.Frame);
        }, 2, "the script finishing");
        // 0.1 s at 60 frames a second is 6: one counted before the loop and five in it.
        Assert.Equal(6, heldFrames);
        Assert.False(input.KeyHeld(Key.W));
        Assert.Equal(0, runner.ExitCode);
    }

    [Fact]
    public void Quit_stops_the_rest_and_dump_writes_the_state()
    {
        var path = Path.Combine(Path.GetTempPath(), "redline-dump-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            // The last line would fail if it ran, so exit code 0 proves that quit ended the script
            // before it.
            var (r, _, _) = Run($"set Flag 4\ndump {path}\nquit\nexpect-scene nowhere\n");
            Assert.Equal(0, r.ExitCode);
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
            Assert.Equal("first", doc.RootElement.GetProperty("scene").GetString());
            Assert.Equal("ready", doc.RootElement.GetProperty("labels").GetProperty("status").GetString());
            Assert.Equal(4, doc.RootElement.GetProperty("settings").GetProperty("Flag").GetInt32());
        }
        finally
        {
            File.Delete(path);
        }
    }
}
