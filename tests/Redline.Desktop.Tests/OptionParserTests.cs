/*
 * Checks the command line from its arguments to what the player sees: the parsed LaunchOptions,
 * the one-line errors, the help text and the options table in README.md. Tests of good input call
 * OptionParser.Parse and read its Options and Errors. Tests of errors and help go through
 * Program.Run, with string writers in place of the console, to cover exit codes and output too.
 * Help and README are compared with OptionParser.Set, so a new option is covered without a change
 * here.
 */
using Redline.Desktop;

namespace Redline.Desktop.Tests;

public class OptionParserTests
{
    /// <summary>
    /// Runs in this process and keeps the two streams apart, so a test can require that one of them
    /// stays empty.
    /// </summary>
    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = Program.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void Defaults_are_a_normal_windowed_run()
    {
        var p = OptionParser.Parse([]);
        Assert.Empty(p.Errors);
        var o = p.Options;
        Assert.Equal((1280, 720, 60, 1, "random"), (o.Width, o.Height, o.Fps, o.Seed, o.AdsMode));
        Assert.Equal(MsaaMode.Auto, o.Msaa);
        // Null means the option wasn't given, which a default value couldn't show.
        Assert.Null(o.Scene);
        Assert.Null(o.Frames);
        Assert.False(o.Headless);
    }

    [Fact]
    public void Every_option_is_read()
    {
        // Mixes the forms a value can take: a separate argument, "--height=900", a negative number
        // that starts with a dash, and a scene name with a space in it.
        var p = OptionParser.Parse([
            "--data-dir", "/tmp/x", "--garage", "--ads", "never", "--demo", "--seed", "-7", "--scene", "Race_Track 3",
            "--headless", "--frames", "30", "--seconds", "2.5", "--script", "s.txt", "--width", "1600", "--height=900",
            "--fullscreen", "--msaa", "off", "--fps", "144", "--screenshot", "a.png",
        ]);
        Assert.Empty(p.Errors);
        var o = p.Options;
        Assert.Equal("/tmp/x", o.DataDir);
        // --demo is the option that sets Autopilot.
        Assert.True(o.Garage && o.Autopilot && o.Headless && o.Fullscreen);
        Assert.Equal(("never", -7, "Race_Track 3"), (o.AdsMode, o.Seed, o.Scene));
        Assert.Equal((30L, 2.5), (o.Frames!.Value, o.Seconds!.Value));
        Assert.Equal(("s.txt", "a.png"), (o.Script, o.Screenshot));
        // Parsed apart from the long list because --make-sounds refuses options it doesn't use,
        // --data-dir among them.
        Assert.Equal("out", OptionParser.Parse(["--make-sounds", "out"]).Options.MakeSoundsDir);
        Assert.False(o.Version);
        Assert.Equal("i.png", OptionParser.Parse(["--make-icon", "i.png"]).Options.MakeIconFile);
        Assert.True(OptionParser.Parse(["--version"]).Options.Version);
        Assert.Equal((1600, 900, 144), (o.Width, o.Height, o.Fps));
        Assert.Equal(MsaaMode.Off, o.Msaa);

        // One value fills both Width and Height, the same properties that --width and --height
        // set.
        var w = OptionParser.Parse(["--window", "1920x1080"]).Options;
        Assert.Equal((1920, 1080), (w.Width, w.Height));
        // Seed, garage and ads do combine with --monkey, unlike --frames and --script, which it
        // refuses.
        var m = OptionParser.Parse(["--monkey", "30", "--seed", "9", "--garage", "--ads", "always"]).Options;
        Assert.Equal((30.0, 9, true, "always"), (m.MonkeySeconds!.Value, m.Seed, m.Garage, m.AdsMode));

        // A value is taken as it stands, never as a file of more options.
        Assert.Equal("@home", OptionParser.Parse(["--data-dir", "@home"]).Options.DataDir);
    }

    // Every kind of run stops before it starts: no window, no monkey or soak output, no data directory.
    [Theory]
    [InlineData("--frames needs a whole number of at least 1, not \"-1\"", "--headless", "--frames", "-1")]
    [InlineData("--frames needs a whole number of at least 1, not \"0\"", "--headless", "--frames", "0")]
    [InlineData("--frames needs a whole number of at least 1, not \"abc\"", "--frames", "abc")]
    [InlineData("--frames needs a value", "--headless", "--frames")]
    [InlineData("--frames needs a value", "--frames", "--headless")]
    [InlineData("--seconds needs a number above 0, not \"-3\"", "--seconds", "-3")]
    [InlineData("--monkey needs a number above 0 and at most 100000, not \"0\"", "--monkey", "0")]
    [InlineData("--monkey needs a number above 0 and at most 100000, not \"-5\"", "--monkey", "-5")]
    [InlineData("--monkey needs a number above 0 and at most 100000, not \"NaN\"", "--monkey", "NaN")]
    [InlineData("--seed needs a whole number, not \"abc\"", "--monkey", "5", "--seed", "abc")]
    [InlineData("--ads must be always, never or random, not \"bogus\"", "--monkey", "5", "--ads", "bogus")]
    [InlineData("--ads must be always, never or random, not \"bogus\"", "--soak", "1", "--ads", "bogus")]
    [InlineData("--soak needs a whole number from 1 to 100000, not \"0\"", "--soak", "0")]
    [InlineData("--msaa must be on, off or auto, not \"8x\"", "--msaa", "8x")]
    [InlineData("--fps needs a whole number from 1 to 1000, not \"fast\"", "--fps", "fast")]
    [InlineData("--width needs a whole number from 800 to 16384, not \"640\"", "--width", "640")]
    [InlineData("--window needs WIDTHxHEIGHT from 800x450 to 16384x16384, not \"800by600\"", "--window", "800by600")]
    [InlineData("--scene must be mainMenuScene,", "--headless", "--scene", "nowhere")]
    [InlineData("--script needs a value", "--script", "--headless")]
    [InlineData("--frames is given more than once", "--frames", "3", "--frames", "4")]
    [InlineData("--monkey and --soak can't be used together", "--monkey", "5", "--soak", "1")]
    [InlineData("--monkey doesn't use --frames and --script", "--monkey", "5", "--frames", "9", "--script", "s.txt", "--seed", "2")]
    [InlineData("--make-sounds doesn't use --data-dir", "--make-sounds", "out")]
    [InlineData("unknown option \"--bogus\"", "--headless", "--bogus")]
    [InlineData("unknown option \"-x\"", "-x")]
    [InlineData("unexpected \"stray\"", "--headless", "stray")]
    [InlineData("--scene must be mainMenuScene,", "--scene", "\u001b]0;owned\u0007")]
    [InlineData("unknown option \"--\\u001B[2J\"", "--\u001b[2J")]
    public void A_bad_value_is_one_line_and_exit_code_2_on_every_path(string message, params string[] args)
    {
        // A new GUID gives a path that can't exist yet, so finding it absent afterwards shows that
        // the run stopped before making its data directory.
        var dir = Path.Combine(Path.GetTempPath(), "redline-bad-" + Guid.NewGuid().ToString("N"));
        // --data-dir comes first in each case. That is why "--make-sounds out" alone is refused
        // for --data-dir, while the --monkey message names just --frames and --script.
        var (code, output, error) = Run(["--data-dir", dir, .. args]);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        // A command line with several faults still has to give a single line.
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Compares the start only, as the --scene message goes on with more names than the cases
        // spell out.
        Assert.StartsWith("redline: " + message, line, StringComparison.Ordinal);
        Assert.EndsWith("(see redline --help)", line, StringComparison.Ordinal);
        Assert.DoesNotContain(line, char.IsControl);
        Assert.False(Directory.Exists(dir));
    }

    [Fact]
    public void Help_lists_every_option_and_exits_0()
    {
        var (code, output, error) = Run("--help");
        Assert.Equal((0, ""), (code, error));
        Assert.StartsWith("Description:", output, StringComparison.Ordinal);
        // Walks the parser's own option set, so an option missing from the help, or one without a
        // description, fails here.
        foreach (var o in OptionParser.Set.Options)
        {
            Assert.Contains(o.Name, output, StringComparison.Ordinal);
            Assert.Contains(o.Description!, output, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void The_readme_options_table_is_the_one_the_command_line_defines()
    {
        var readme = Path.Combine(RepoRoot(), "README.md");
        // Begin includes its line break and End has none before it, so the text between them is
        // exactly the table with its own final line break.
        const string Begin = "<!-- options -->\n", End = "<!-- /options -->";
        // With one kind of line ending, the markers and the comparison work however the repository
        // was checked out.
        var text = File.ReadAllText(readme).ReplaceLineEndings("\n");
        var start = text.IndexOf(Begin, StringComparison.Ordinal);
        var end = text.IndexOf(End, StringComparison.Ordinal);
        // IndexOf gives -1 for a missing marker, so this must pass before the text is sliced
        // below.
        Assert.True(start >= 0 && end > start, $"README.md has no {Begin.Trim()} … {End} section");
        var table = OptionParser.Set.MarkdownTable();
        var current = text[(start + Begin.Length)..end];
        // Write mode replaces only the text between the markers and passes. Without the variable,
        // a difference fails and the message prints the table to paste.
        if (current != table && Environment.GetEnvironmentVariable("REDLINE_WRITE_README") == "1")
        {
            File.WriteAllText(readme, text[..(start + Begin.Length)] + table + text[end..]);
            return;
        }
        Assert.True(current == table,
            "README.md's options table differs from the command line (run the tests with REDLINE_WRITE_README=1 to write it). It should read:\n" + table);
    }

    private static string RepoRoot()
    {
        // Climbs from the test binaries' directory until Redline.slnx is found. Parent is null
        // above the root, which ends the loop and leads to the exception.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Redline.slnx")))
            {
                return d.FullName;
            }
        }
        throw new InvalidOperationException("no Redline.slnx above " + AppContext.BaseDirectory);
    }
}
