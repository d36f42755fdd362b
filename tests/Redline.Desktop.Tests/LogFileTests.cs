using Redline.Desktop.Hosting;
using Redline.Platform.Diagnostics;

namespace Redline.Desktop.Tests;

public class LogFileTests
{
    [Fact]
    public void Lines_go_to_the_console_and_the_file_which_rotates_at_its_limit()
    {
        var dir = Path.Combine(Path.GetTempPath(), "redline-log-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var path = Path.Combine(dir, "redline.log");
            var console = new StringWriter();
            using (var file = new LogFile(path, console))
            {
                var log = new GameLog { Sink = file.Write };
                log.Error("first line");
                var filler = new string('x', 1000);
                for (var i = 0; i < 1200; i++)
                {
                    log.Info(filler);
                }
                log.Info("last line");
            }
            Assert.StartsWith("error first line", console.ToString(), StringComparison.Ordinal);
            Assert.True(File.Exists(path + ".1"));
            Assert.InRange(new FileInfo(path).Length, 1, LogFile.MaxBytes + 2000);
            Assert.InRange(new FileInfo(path + ".1").Length, LogFile.MaxBytes, LogFile.MaxBytes + 2000);
            Assert.EndsWith("info  last line", File.ReadAllLines(path)[^1], StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
