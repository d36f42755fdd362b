/*
 * Starts a separate writer process on one settings file, kills it after a random delay and loads
 * the file in this process, round after round. The writer reports on its standard output: "ready
 * N" with the counter it loaded, then "N;" for each confirmed write. Those lines arrive on other
 * threads and are handed over through a task and a volatile counter. The counter found after one
 * kill becomes the value the next writer must report, so a lost write would show up in the
 * following round too.
 */
using System.Diagnostics;
using System.Globalization;
using Redline.Platform.Diagnostics;
using Redline.Platform.Settings;
using Redline.Tests;

namespace Redline.Platform.Tests.Settings;

/// <summary>
/// A writer process is killed at random moments, again and again; after every kill the settings file must load
/// cleanly and hold one whole frame's state: the last confirmed counter or the one being written after it.
/// </summary>
[Trait("Category", "Slow")]
public sealed class SettingsKillTests : IDisposable
{
    private const int Kills = 200;
    private const int PaddingKeys = 40;
    private readonly TempDir _dir = new();
    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public SettingsKillTests(Xunit.Abstractions.ITestOutputHelper output) => _output = output;

    public void Dispose() => _dir.Dispose();

    [Fact]
    public async Task A_killed_writer_always_leaves_the_old_or_the_new_state()
    {
        var path = _dir.File("settings.json");
        // The fixed seed repeats the same delays on each run, though where a kill lands still
        // depends on the machine.
        var rng = new Random(20261223);
        var stored = 0;
        var caughtMidWrite = 0;

        for (var round = 0; round < Kills; round++)
        {
            using var child = StartChild(path);
            // Continuations run asynchronously so that the test doesn't resume inside the output
            // callback and hold up the lines after it.
            var ready = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
            // Stays at -1 when the writer dies before confirming anything; the larger of this and
            // the stored counter is then the stored one.
            var confirmed = -1;
            var stderr = new System.Text.StringBuilder();
            child.OutputDataReceived += (_, e) =>
            {
                // A null line marks the end of the stream.
                if (e.Data is not { } line)
                {
                    return;
                }
                if (line.StartsWith("ready ", StringComparison.Ordinal))
                {
                    ready.TrySetResult(int.Parse(line.AsSpan(6), CultureInfo.InvariantCulture));
                }
                else if (line.EndsWith(';') && int.TryParse(line.AsSpan(0, line.Length - 1), CultureInfo.InvariantCulture, out var n))
                {
                    // Only a line closed by a semicolon counts. If the kill cuts "123;" down to
                    // "12", the fragment is ignored and not taken for a confirmed 12.
                    Volatile.Write(ref confirmed, n);
                }
            };
            child.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is not null)
                {
                    lock (stderr)
                    {
                        stderr.AppendLine(e.Data);
                    }
                }
            };
            child.BeginOutputReadLine();
            child.BeginErrorReadLine();

            // Most kills land while it writes; some while it is still starting and reading the file.
            var duringStart = round % 8 == 7;
            // Rounds 7, 15, 23 and so on, 25 of the 200, skip this wait so that the kill can hit
            // the start as well.
            if (!duringStart)
            {
                var first = await Task.WhenAny(ready.Task, Task.Delay(TimeSpan.FromSeconds(30)));
                Assert.True(first == ready.Task, $"the writer did not start: {stderr}");
                Assert.Equal(stored, await ready.Task);
            }
            // The upper bound is exclusive: 0 to 24 ms once the writer is ready, 0 to 59 ms during
            // its start.
            Thread.Sleep(rng.Next(0, duringStart ? 60 : 25));
            try
            {
                child.Kill();
            }
            catch (InvalidOperationException)
            {
                // It ended by itself: the checks below say why.
            }
            // Waiting for the exit also waits until the redirected output is read to its end, so
            // the confirmed counter is final when it is read below.
            await child.WaitForExitAsync();

            var last = Volatile.Read(ref confirmed);
            var log = new GameLog();
            var store = new FileSettingsStore(path, log);
            Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
            var counter = store.GetInt("counter");
            // With 40 stored and 57 confirmed, the file may hold 57, or 58 if that write landed
            // before its line got out. With nothing confirmed it may hold 40 or 41.
            var floor = Math.Max(stored, last);
            Assert.InRange(counter, floor, floor + 1);
            if (counter == floor + 1)
            {
                caughtMidWrite++;
            }
            // The other keys are derived from the counter, so a file mixing two frames would break
            // one of these equalities. At counter 58, "half" is 29 and "pad3" is 61; at 0 nothing
            // has been written yet and the pads read as 0.
            Assert.Equal(counter, store.GetInt("copy"));
            Assert.Equal(counter * 0.5f, store.GetFloat("half"));
            for (var k = 0; k < PaddingKeys; k++)
            {
                Assert.Equal(counter == 0 ? 0 : counter + k, store.GetInt("pad" + k.ToString(CultureInfo.InvariantCulture)));
            }
            stored = counter;
        }

        _output.WriteLine($"{Kills} kills, {stored} writes, {caughtMidWrite} kills after a write landed but before it was confirmed");
        Assert.Empty(Directory.GetFileSystemEntries(_dir.Path, "settings.json.corrupt-*"));
        // Averages more than one write per kill, so a run whose writers hardly wrote can't pass.
        Assert.True(stored > Kills, $"the writers got through only {stored} writes");
    }

    private static Process StartChild(string settingsPath)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Redline.SettingsKillChild.dll");
        Assert.True(File.Exists(dll), $"missing {dll}");
        // Prefers the dotnet host named by the environment and otherwise relies on the one found
        // on the search path.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var psi = new ProcessStartInfo(string.IsNullOrEmpty(host) ? "dotnet" : host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add(settingsPath);
        return Process.Start(psi) ?? throw new InvalidOperationException("the writer did not start");
    }
}
