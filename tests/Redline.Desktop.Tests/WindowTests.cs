/*
 * Runs the game as a separate process through the shared VirtualDisplay and judges it by its exit
 * code, its error output and the files it leaves behind. Each test gets its own temporary data
 * directory, deleted in Dispose, so logs and screenshots don't mix. With no display a test writes
 * the reason and returns, which counts as a pass.
 */
using Raylib_cs;
using Redline.Tests;
using Xunit.Abstractions;

namespace Redline.Desktop.Tests;

/// <summary>The real executable in a window (under Xvfb when there is no display). Kept few: each starts a game.</summary>
public sealed class WindowTests : IClassFixture<VirtualDisplay>, IDisposable
{
    private readonly VirtualDisplay _display;
    private readonly ITestOutputHelper _out;
    private readonly TempDir _dir = new();

    public WindowTests(VirtualDisplay display, ITestOutputHelper output)
    {
        _display = display;
        _out = output;
    }

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Samples every eighth pixel in both directions and counts the different red, green and blue
    /// triples, ignoring alpha. A 1280×720 picture gives 160 × 90 = 14,400 samples.
    /// </summary>
    private static int DistinctColours(string png)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            // Raylib reports a failed load as an empty image, not an exception, so the size has to
            // be checked.
            Assert.True(image.Width > 0 && image.Height > 0, "the screenshot couldn't be read");
            var colours = new HashSet<(byte, byte, byte)>();
            for (var y = 0; y < image.Height; y += 8)
            {
                for (var x = 0; x < image.Width; x += 8)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    colours.Add((c.R, c.G, c.B));
                }
            }
            return colours.Count;
        }
        finally
        {
            // The pixels are native memory which the garbage collector doesn't free, so this must
            // run even when the assertion above throws.
            Raylib.UnloadImage(image);
        }
    }

    [Fact]
    public void Draws_a_scene_with_models_widgets_and_pictures_and_saves_a_screenshot()
    {
        if (_display.Display is null)
        {
            _out.WriteLine(_display.SkipReason);
            return;
        }
        var shot = _dir.File("shot.png");
        var (code, _, err) = _display.RunGame("--data-dir", _dir.Path, "--scene", "renderTest", "--frames", "20", "--screenshot", shot);
        _out.WriteLine(err);
        Assert.Equal(0, code);
        Assert.True(File.Exists(shot), "no screenshot");
        // A frame of one flat colour would count as 1.
        Assert.True(DistinctColours(shot) > 100, "the screenshot looks blank");
        // No sound device here is fine: one line, then silence. The track preview needs the tracks, which may
        // not be in this checkout.
        Assert.DoesNotContain(err.Split('\n'), l => l.StartsWith("error ", StringComparison.Ordinal) && !l.StartsWith("error Track file", StringComparison.Ordinal));
        Assert.Contains("Redline starting", File.ReadAllText(_dir.File("redline.log")));
    }

    [Fact]
    public void A_script_presses_a_button_changes_scene_and_reports_a_failed_line_in_the_window()
    {
        if (_display.Display is null)
        {
            _out.WriteLine(_display.SkipReason);
            return;
        }
        var shot = _dir.File("script.png");
        var script = _dir.File("s.txt");
        File.WriteAllText(script, $"expect-scene renderTest\nwait 0.2\npress Play\nscene mainMenuScene 5\nscreenshot {shot}\nframes 2\nexpect-scene renderTest\n");
        var (code, _, err) = _display.RunGame("--data-dir", _dir.Path, "--scene", "renderTest", "--script", script);
        _out.WriteLine(err);
        Assert.Equal(1, code);
        Assert.Contains("script line 7: expected scene \"renderTest\", found \"mainMenuScene\"", err);
        Assert.True(File.Exists(shot), "the script's screenshot is missing");
    }

    [Fact]
    public void Bad_options_exit_2_before_the_window_opens()
    {
        if (_display.Display is null)
        {
            _out.WriteLine(_display.SkipReason);
            return;
        }
        var (code, _, err) = _display.RunGame("--data-dir", _dir.Path, "--scene", "nowhere", "--frames", "3", "--fps", "fast");
        Assert.Equal(2, code);
        // One line per bad option: parsing goes on after the first mistake and reports both.
        Assert.Equal(2, err.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.Contains("--scene must be mainMenuScene", err);
        Assert.Contains("--fps needs a whole number", err);
        Assert.DoesNotContain("Renderer", err);
        Assert.Equal(2, _display.RunGame("--frobnicate").Code);
    }
}
