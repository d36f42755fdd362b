/*
 * Exercises the choice of data directory and the sessions built on it, using real links,
 * permissions, pipes and mounts on a Unix file system. Each test works inside its own TempDir,
 * which also serves as the temp root where the fallback directory is looked for. Unmakeable forces
 * the fallback; planting something at Fallback then forces a run with no files at all. Other tests
 * put obstacles inside a working data directory. Some cases need root and return early without it,
 * so a pass there proves nothing about them.
 */
using System.Diagnostics;
using Redline.Desktop.Hosting;
using Redline.Tests;
using FileSettingsStore = Redline.Platform.Settings.FileSettingsStore;
using LocalFiles = Redline.Platform.Settings.LocalFiles;

namespace Redline.Desktop.Tests;

/// <summary>Where a run keeps its files, and what it does when that place is odd, taken or someone else's.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DataDirectoryTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Must match the path that Prepare builds under the temp root it is given; the tests plant
    /// their obstacles here.
    /// </summary>
    private string Fallback => _dir.File("redline-" + Environment.UserName);

    /// <summary>A data directory that can't be made: a file stands where its parent should be.</summary>
    private string Unmakeable()
    {
        // A regular file as parent stops even root, whom directory permissions would not.
        var blocker = _dir.File("blocker");
        File.WriteAllText(blocker, "");
        return Path.Combine(blocker, "data");
    }

    [Fact]
    public void The_fallback_is_made_owner_only_and_used_again_next_time()
    {
        var said = new List<string>();
        Assert.Equal(Fallback, DataDirectory.Prepare(Unmakeable(), said.Add, _dir.Path));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Fallback));
        // The second call finds the directory left by the first and must accept it; each call
        // reports one line, hence two in all.
        Assert.Equal(Fallback, DataDirectory.Prepare(Unmakeable(), said.Add, _dir.Path));
        Assert.Equal(2, said.Count);
    }

    [Theory]
    [InlineData("a link to a directory")]
    [InlineData("open to everyone")]
    [InlineData("another user's")]
    public void A_fallback_that_is_not_ours_alone_is_not_used(string what)
    {
        // Target of the link case; it must stay empty, which shows that nothing was written
        // through the link.
        var planted = Directory.CreateDirectory(_dir.File("planted")).FullName;
        switch (what)
        {
            case "a link to a directory":
                Directory.CreateSymbolicLink(Fallback, planted);
                break;
            case "open to everyone":
                Directory.CreateDirectory(Fallback);
                // Sets all nine permission bits. It is a separate step because the umask would
                // trim a mode given at creation.
                File.SetUnixFileMode(Fallback, (UnixFileMode)0x1FF);
                break;
            default:
                if (LocalFiles.EffectiveUserId() != 0)
                {
                    return; // only root can hand a directory to another user
                }
                // Made owner-only first, so that ownership is the only thing wrong with it.
                Directory.CreateDirectory(Fallback, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                Run("chown", "65534", Fallback);
                break;
        }
        var said = new List<string>();
        // Null means there is no usable directory, and exactly one line must say so.
        Assert.Null(DataDirectory.Prepare(Unmakeable(), said.Add, _dir.Path));
        Assert.Contains("nothing is saved this run", Assert.Single(said), StringComparison.Ordinal);
        Assert.Empty(Directory.GetFileSystemEntries(planted));
    }

    [Fact]
    public void Without_a_data_directory_a_run_keeps_everything_in_memory()
    {
        // A link at the fallback rules out the second choice as Unmakeable rules out the first.
        Directory.CreateSymbolicLink(Fallback, _dir.Path);
        var console = new StringWriter();
        using (var session = GameSession.Create(new LaunchOptions { Headless = true, DataDir = Unmakeable() }, console, tempRoot: _dir.Path)!)
        {
            Assert.False(session.SavesProgress);
            // Setting a value must still work with no file behind it.
            session.Runtime.Settings.SetInt("car1", 2);
        }
        Assert.Contains("nothing is saved this run", console.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_copy_on_the_same_directory_reads_the_progress_and_never_overwrites_it()
    {
        var data = _dir.File("data");
        var options = new LaunchOptions { Headless = true, DataDir = data };
        // Stays open to the end of the test, so it holds the directory while the second session
        // comes and goes.
        using var first = GameSession.Create(options, TextWriter.Null)!;
        // The second session reads this value while the first is still open, so it must reach the
        // file without waiting for disposal.
        first.Runtime.Settings.SetInt("Level2Unlocked", 1);
        var console = new StringWriter();
        // Disposed before the file is read again, so a write made on closing would be caught too.
        using (var second = GameSession.Create(options, console)!)
        {
            Assert.True(first.SavesProgress);
            Assert.False(second.SavesProgress);
            Assert.Equal(1, second.Runtime.Settings.GetInt("Level2Unlocked"));
            // Tries both an overwrite and a new key; neither may appear in the file.
            second.Runtime.Settings.SetInt("Level2Unlocked", 0);
            second.Runtime.Settings.SetInt("car1", 3);
        }
        Assert.Contains("Another copy of Redline is using", console.ToString(), StringComparison.Ordinal);
        first.Runtime.Settings.SetInt("car2", 1);

        // Reads the file afresh, since the first session's memory would not show what is on disk.
        var reread = new FileSettingsStore(Path.Combine(data, "settings.json"), new Platform.Diagnostics.GameLog(), readOnly: true);
        Assert.Equal(1, reread.GetInt("Level2Unlocked"));
        Assert.Equal(1, reread.GetInt("car2"));
        Assert.False(reread.HasKey("car1"));
    }

    [Fact]
    public void A_lock_file_that_links_elsewhere_is_not_emptied_and_the_run_saves_nothing()
    {
        var data = Directory.CreateDirectory(_dir.File("data")).FullName;
        var victim = _dir.File("victim.txt");
        File.WriteAllText(victim, "keep me");
        // Opening the lock file with truncation would follow this link and empty the victim.
        File.CreateSymbolicLink(Path.Combine(data, DataDirectoryLock.FileName), victim);
        using (var session = GameSession.Create(new LaunchOptions { Headless = true, DataDir = data }, TextWriter.Null)!)
        {
            Assert.False(session.SavesProgress);
        }
        Assert.Equal("keep me", File.ReadAllText(victim));
    }

    [Theory]
    [InlineData("settings.json")]
    [InlineData("redline.log")]
    [InlineData("analytics.jsonl")]
    [InlineData("config.json")]
    [InlineData("redline.lock")]
    public async Task A_named_pipe_for_any_file_of_the_data_directory_costs_a_line_not_a_hang(string name)
    {
        var data = Directory.CreateDirectory(_dir.File("data")).FullName;
        // Opening a pipe normally blocks until the other end is opened, and nobody opens this one.
        Run("mkfifo", Path.Combine(data, name));
        var console = new StringWriter();
        // Runs on another task, so a blocked open fails the test at the timeout instead of hanging
        // it.
        var run = Task.Run(() =>
        {
            using var session = GameSession.Create(new LaunchOptions { Headless = true, DataDir = data, Frames = 30 }, TextWriter.Synchronized(console))!;
            return HeadlessHost.Run(session);
        });
        // WhenAny returns whichever task ended first; if that is the delay, the run was stuck.
        // Awaiting the run afterwards also rethrows any exception it had.
        Assert.True(await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(20))) == run, $"the run waited on the pipe {name}");
        Assert.Equal(0, await run);
        Assert.Contains(console.ToString().Split(Environment.NewLine), l => l.StartsWith("error ", StringComparison.Ordinal) && l.Contains(name, StringComparison.Ordinal));
    }

    [Fact]
    public void A_full_disk_costs_the_files_not_the_console_nor_the_run()
    {
        // A real full disk: a tiny memory file system, filled up. Only where this test may mount one.
        var disk = Directory.CreateDirectory(_dir.File("disk")).FullName;
        // Mounting needs root and may be refused even then, as in a container, so a failed mount
        // ends the test quietly.
        if (LocalFiles.EffectiveUserId() != 0 || Run("mount", ["-t", "tmpfs", "-o", "size=16k", "tmpfs", disk], check: false) != 0)
        {
            return;
        }
        try
        {
            // With no buffer each write goes straight to the file system, so the error arises
            // inside the loop rather than on closing.
            using (var fill = new FileStream(Path.Combine(disk, "fill"), FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                Assert.Throws<IOException>(() =>
                {
                    // 64 writes of 1 KiB are four times the 16 KiB disk, so one of them must fail.
                    for (var i = 0; i < 64; i++)
                    {
                        fill.Write(new byte[1024]);
                    }
                });
            }
            var console = new StringWriter();
            int code;
            // Closed before the console is read and the disk unmounted, so no file of the session
            // is still open there.
            using (var session = GameSession.Create(new LaunchOptions { Headless = true, DataDir = disk, Frames = 30 }, console)!)
            {
                session.Runtime.Settings.SetInt("car1", 1);
                code = HeadlessHost.Run(session);
            }
            var lines = console.ToString().Split(Environment.NewLine);
            Assert.Equal(0, code);
            Assert.Contains(lines, l => l.StartsWith("error redline.log can't be written", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.StartsWith("error Settings couldn't be written", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.StartsWith("info  Redline starting", StringComparison.Ordinal));
        }
        finally
        {
            // Must come before Dispose deletes the directory tree. The exit code is ignored so
            // that a failed unmount can't hide the test's own failure.
            Run("umount", [disk], check: false);
        }
    }

    /// <summary>
    /// Starts a program without a shell, so arguments need no quoting, and returns its exit code;
    /// with check set, a code other than 0 fails the test.
    /// </summary>
    private static int Run(string program, string[] args, bool check = true)
    {
        using var p = Process.Start(new ProcessStartInfo(program, args) { UseShellExecute = false, RedirectStandardError = true })!;
        // Drained before the wait: a child that filled the error pipe would otherwise never exit.
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (check)
        {
            Assert.Equal(0, p.ExitCode);
        }
        return p.ExitCode;
    }

    /// <summary>
    /// Takes loose arguments for commands that must succeed; a call with an array and a named check
    /// goes to the overload above.
    /// </summary>
    private static void Run(string program, params string[] args) => Run(program, args, check: true);
}
