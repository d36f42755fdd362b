/*
 * Checks that GameLog outlives a failing output and keeps a bounded history.
 */
using Redline.Platform.Diagnostics;

namespace Redline.Platform.Tests.Diagnostics;

public sealed class GameLogTests
{
    [Fact]
    public void A_log_output_that_breaks_stops_being_written_and_nothing_throws()
    {
        var calls = 0;
        var log = new GameLog
        {
            Sink = _ =>
            {
                calls++;
                throw new IOException("Broken pipe");
            },
        };
        log.Info("one");
        log.Error("two");
        // The first throw clears Sink, so "two" never reaches it. The log still keeps both lines,
        // with the reason for the stop between them.
        Assert.Equal(1, calls);
        Assert.Null(log.Sink);
        Assert.Equal(["one", "Log output stopped: Broken pipe", "two"], log.Texts);
    }

    [Fact]
    public void Only_the_most_recent_lines_are_kept()
    {
        // Ten lines into room for three drop 0 to 6, oldest first.
        var log = new GameLog { Capacity = 3 };
        for (var i = 0; i < 10; i++)
        {
            log.Info(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.Equal(["7", "8", "9"], log.Texts);
    }
}
