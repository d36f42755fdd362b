/*
 * Checks that LogFile copies each GameLog line to a console writer and a file, rotates the file by
 * size, and outlives a disk that fails. GameLog gets LogFile.Write as its Sink, so a test logs as
 * the game does and then reads back the console text and the files. FullDisk stands for a disk
 * that opens but takes no bytes.
 */
using Redline.Desktop.Hosting;
using Redline.Platform.Diagnostics;
using Redline.Tests;

namespace Redline.Desktop.Tests;

public class LogFileTests
{
    [Fact]
    public void Lines_go_to_the_console_and_the_file_which_rotates_at_its_limit()
    {
        using var dir = new TempDir();
        var path = dir.File("redline.log");
        var console = new StringWriter();
        // The file is closed at the end of this block, before its length and lines are read.
        using (var file = new LogFile(path, console))
        {
            var log = new GameLog { Sink = file.Write };
            log.Error("first line");
            var filler = new string('x', 1000);
            // Some 1.2 million characters, enough to pass LogFile.MaxBytes and make the ".1" file.
            for (var i = 0; i < 1200; i++)
            {
                log.Info(filler);
            }
            log.Info("last line");
        }
        Assert.StartsWith("error first line", console.ToString(), StringComparison.Ordinal);
        Assert.True(File.Exists(path + ".1"));
        Assert.InRange(new FileInfo(path).Length, 1, LogFile.MaxBytes + 2000);
        // A file is moved aside only once it has reached the limit, so it may exceed it by the
        // line that crossed it: 1000 characters and a short prefix, well within 2000.
        Assert.InRange(new FileInfo(path + ".1").Length, LogFile.MaxBytes, LogFile.MaxBytes + 2000);
        Assert.EndsWith("info  last line", File.ReadAllLines(path)[^1], StringComparison.Ordinal);
    }
}

public class BrokenLogFileTests
{
    /// <summary>A disk that fills up: the file opens, then every write and flush fails.</summary>
    private sealed class FullDisk : MemoryStream
    {
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");

        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("No space left on device");

        /// <summary>
        /// Succeeds and does nothing, so the errors come from the two Write overloads.
        /// </summary>
        public override void Flush()
        {
        }
    }

    [Fact]
    public void A_log_file_that_fails_leaves_the_console_with_every_line_and_later_errors()
    {
        using var dir = new TempDir();
        var console = new StringWriter();
        // The third argument supplies the stream, so the path is never really opened.
        var file = new LogFile(dir.File("redline.log"), console, _ => new FullDisk());
        var log = new GameLog { Sink = file.Write };
        log.Info("first");
        log.Info("second");
        // A settings write that can't reach the disk either must still be reported.
        var blocker = dir.File("blocker");
        // An ordinary file used as a parent directory makes the settings path below it impossible
        // to create.
        File.WriteAllText(blocker, "");
        new Redline.Platform.Settings.FileSettingsStore(Path.Combine(blocker, "settings.json"), log).SetInt("car1", 1);
        file.Dispose();
        // The sink still points at the disposed LogFile, which must go on passing lines to the
        // console.
        log.Info("after close");

        var lines = console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("info  first", lines[0]);
        // The file's failure is reported once, not again for each later line.
        Assert.Single(lines, l => l.Contains("redline.log can't be written (No space left on device)", StringComparison.Ordinal));
        Assert.Contains("info  second", lines);
        Assert.Contains(lines, l => l.StartsWith("error Settings couldn't be written", StringComparison.Ordinal));
        Assert.Equal("info  after close", lines[^1]);
        Assert.NotNull(log.Sink);
    }
}
