/*
 * Runs the file-backed settings store against damaged, linked and special files, and checks both
 * what it reads and what it leaves on disk. The usual path is to prepare the path, open a store,
 * make one write so that the file is saved, then inspect the raw JSON or open a second store on
 * it. The store under test normally logs to the shared log, while stores opened only to verify get
 * a log of their own and so don't disturb the error checks. Opening a path that leads to a pipe
 * goes through a time limit, so a hang becomes a failure.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Redline.Platform.Diagnostics;
using Redline.Platform.Settings;
using Redline.Tests;

namespace Redline.Platform.Tests.Settings;

/// <summary>Settings files the player or another program left in an odd state: nothing hangs, nothing readable is lost.</summary>
public sealed class SettingsFileOddityTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly GameLog _log = new();

    public void Dispose() => _dir.Dispose();

    private string PathOf => _dir.File("settings.json");

    /// <summary>
    /// Computed afresh at each read, so it covers the errors of all stores that have used the
    /// shared log so far in the test.
    /// </summary>
    private string[] Errors => _log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToArray();

    private static JsonElement Section(string path, string name)
    {
        // The document is disposed on return and its elements die with it, so the section has to
        // be cloned to outlive this method.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        return doc.RootElement.GetProperty(name).Clone();
    }

    [Fact]
    public void Entries_of_the_wrong_type_stay_in_the_file_until_the_game_writes_that_key()
    {
        // "Flag" stands in both sections: the integer 3 is the one read, and the float 2.5 must
        // still survive the next save.
        File.WriteAllText(PathOf, """
            {"version":1,"ints":{"Level2Unlocked":"1","car1":1.0,"Flag":3},
             "floats":{"MinimapCameraHeight":"high","Flag":2.5},"fromANewerGame":{"x":[1,2]}}
            """);
        var s = new FileSettingsStore(PathOf, _log);
        Assert.False(s.HasKey("Level2Unlocked"));
        Assert.False(s.HasKey("car1"));
        Assert.Equal(3, s.GetInt("Flag"));

        // Writing an unrelated key makes the store save the file, which is the moment unreadable
        // entries could get lost.
        s.SetInt("sounds", 1);
        var ints = Section(PathOf, "ints");
        Assert.Equal("1", ints.GetProperty("Level2Unlocked").GetString());
        // The raw text is compared because 1.0 and 1 are the same number; the entry has to be
        // carried over as it was spelled.
        Assert.Equal("1.0", ints.GetProperty("car1").GetRawText());
        Assert.Equal(1, ints.GetProperty("sounds").GetInt32());
        Assert.Equal("high", Section(PathOf, "floats").GetProperty("MinimapCameraHeight").GetString());
        Assert.Equal(2.5, Section(PathOf, "floats").GetProperty("Flag").GetDouble());
        Assert.Equal(2, Section(PathOf, "fromANewerGame").GetProperty("x")[1].GetInt32());

        // Reading the rewritten file again gives the same state, and the game's own write takes the key over.
        var again = new FileSettingsStore(PathOf, new GameLog());
        Assert.Equal(3, again.GetInt("Flag"));
        again.SetInt("car1", 2);
        Assert.Equal(2, Section(PathOf, "ints").GetProperty("car1").GetInt32());
        Assert.Equal(2, new FileSettingsStore(PathOf, new GameLog()).GetInt("car1"));

        // Deleting everything also drops the entries that were kept only because they could not be
        // read, such as the text under "Level2Unlocked".
        again.DeleteAll();
        Assert.Empty(Section(PathOf, "ints").EnumerateObject());
        Assert.False(new FileSettingsStore(PathOf, new GameLog()).Snapshot().Any());
    }

    [Theory]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("-Infinity")]
    public void A_non_finite_literal_reads_as_absent_and_every_other_key_is_kept(string literal)
    {
        // With three dollar signs only triple braces insert a value, so the single and double
        // braces of the JSON stay literal.
        File.WriteAllText(PathOf, $$$"""
            {"version":1,
             // "note": NaN in a comment, and a text with NaN in it
             "ints":{"Level2Unlocked":1,"bad":{{{literal}}},"car1":2,"text":"NaN, Infinity"},
             "floats":{"h":{{{literal}}},"player_timer_track1":61000, "list": [1, {{{literal}}}]}}
            """);
        var s = new FileSettingsStore(PathOf, _log);

        Assert.Equal(1, s.GetInt("Level2Unlocked"));
        Assert.Equal(2, s.GetInt("car1"));
        Assert.Equal(61000f, s.GetFloat("player_timer_track1"));
        Assert.False(s.HasKey("bad"));
        Assert.False(s.HasKey("h"));
        // The bad literals cost only their own entries: the file is not set aside as corrupt, and
        // three of them still give a single error line.
        Assert.Empty(Directory.GetFiles(_dir.Path, "settings.json.corrupt-*"));
        Assert.Single(Errors);

        s.SetInt("sounds", 1);
        var ints = Section(PathOf, "ints");
        // After the save the literal is a quoted string. A bare NaN would make the strict parse in
        // Section throw.
        Assert.Equal(literal, ints.GetProperty("bad").GetString());
        Assert.Equal("NaN, Infinity", ints.GetProperty("text").GetString());
        Assert.Equal(1, new FileSettingsStore(PathOf, new GameLog()).GetInt("Level2Unlocked"));
    }

    [Fact]
    public void A_key_given_twice_takes_its_last_value_for_ints_and_floats_alike_with_one_line()
    {
        File.WriteAllText(PathOf, """{"ints":{"car1":1,"car1":3},"floats":{"h":1.5,"h":4.5}}""");
        var s = new FileSettingsStore(PathOf, _log);
        Assert.Equal(3, s.GetInt("car1"));
        Assert.Equal(4.5f, s.GetFloat("h"));
        Assert.Contains(Errors, e => e.Contains("more than once", StringComparison.Ordinal) && e.Contains("\"car1\"", StringComparison.Ordinal) && e.Contains("\"h\"", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_named_pipe_in_place_of_the_file_is_moved_aside_without_waiting_for_a_writer()
    {
        // Opening a pipe for reading normally blocks until something opens it for writing, and
        // nothing here ever does.
        MakeFifo(PathOf);
        var s = await OpenWithin(TimeSpan.FromSeconds(10));
        Assert.Contains(Errors, e => e.Contains("moved it aside", StringComparison.Ordinal));
        s.SetInt("sounds", 1);
        Assert.Equal(1, new FileSettingsStore(PathOf, new GameLog()).GetInt("sounds"));
    }

    [Fact]
    public void A_link_to_a_plain_file_is_followed_and_stays_a_link()
    {
        var elsewhere = Directory.CreateDirectory(_dir.File("synced")).FullName;
        var real = Path.Combine(elsewhere, "mine.json");
        File.WriteAllText(real, """{"ints":{"Level3Unlocked":1}}""");
        File.CreateSymbolicLink(PathOf, real);

        var s = new FileSettingsStore(PathOf, _log);
        Assert.Equal(1, s.GetInt("Level3Unlocked"));
        s.SetInt("car2", 3);

        // Replacing the file at the link's own path would turn the link into a plain file, so the
        // save has to land on the target. Leftover temporary files are looked for beside the
        // target for the same reason.
        Assert.Equal(real, new FileInfo(PathOf).LinkTarget);
        Assert.Equal(3, Section(real, "ints").GetProperty("car2").GetInt32());
        Assert.Empty(Directory.GetFiles(elsewhere, "*.tmp"));
        Assert.Empty(Errors);

        // A broken target goes aside beside itself; the link stays and leads to the fresh file.
        File.WriteAllText(real, "{broken");
        // This store reports the broken file to the shared log, so the check for no errors has to
        // come before it.
        new FileSettingsStore(PathOf, _log).SetInt("sounds", 1);
        Assert.Equal("{broken", File.ReadAllText(Assert.Single(Directory.GetFiles(elsewhere, "mine.json.corrupt-*"))));
        Assert.Equal(real, new FileInfo(PathOf).LinkTarget);
        Assert.Equal(1, Section(real, "ints").GetProperty("sounds").GetInt32());
    }

    [Fact]
    public async Task A_link_to_something_else_is_left_alone_and_the_game_runs_in_memory()
    {
        var pipe = _dir.File("pipe");
        MakeFifo(pipe);
        File.CreateSymbolicLink(PathOf, pipe);

        var s = await OpenWithin(TimeSpan.FromSeconds(10));
        s.SetInt("sounds", 1);
        s.Flush();

        // The value is held in memory although nothing could be saved, and the pipe is still where
        // the link points.
        Assert.Equal(1, s.GetInt("sounds"));
        Assert.True(s.ReadOnly);
        Assert.Equal(pipe, new FileInfo(PathOf).LinkTarget);
        Assert.Single(Errors);
    }

    [Fact]
    public void A_link_planted_at_the_temporary_name_is_not_written_through()
    {
        // The store is opened before the link is planted, so the link meets the save and not the
        // opening. The name is built from the settings path and the process id, for example
        // settings.json.1234.tmp, and must match the one the store uses or the test proves
        // nothing.
        var s = new FileSettingsStore(PathOf, _log);
        var victim = _dir.File("victim.txt");
        File.WriteAllText(victim, "keep me");
        var temp = $"{PathOf}.{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}.tmp";
        File.CreateSymbolicLink(temp, victim);

        s.SetInt("sounds", 1);

        Assert.Equal("keep me", File.ReadAllText(victim));
        // Had the planted link been renamed into place, the settings path would now be a link to
        // the victim.
        Assert.Null(new FileInfo(PathOf).LinkTarget);
        Assert.Equal(1, new FileSettingsStore(PathOf, new GameLog()).GetInt("sounds"));
    }

    [Fact]
    public void A_read_only_store_reads_the_file_and_never_touches_it()
    {
        File.WriteAllText(PathOf, """{"ints":{"Level2Unlocked":1}}""");
        // The time is compared as well as the text, since rewriting the same bytes would leave the
        // text equal.
        var before = File.GetLastWriteTimeUtc(PathOf);
        var s = new FileSettingsStore(PathOf, _log, readOnly: true);
        Assert.Equal(1, s.GetInt("Level2Unlocked"));
        s.SetInt("Level3Unlocked", 1);
        s.DeleteAll();
        s.Flush();
        Assert.Equal("""{"ints":{"Level2Unlocked":1}}""", File.ReadAllText(PathOf));
        Assert.Equal(before, File.GetLastWriteTimeUtc(PathOf));
    }

    /// <summary>
    /// The constructor runs on a pool thread and races a delay, so a blocked open fails the test
    /// after the limit. The final await returns the store or rethrows what the constructor threw.
    /// </summary>
    private async Task<FileSettingsStore> OpenWithin(TimeSpan limit)
    {
        var open = Task.Run(() => new FileSettingsStore(PathOf, _log));
        Assert.True(await Task.WhenAny(open, Task.Delay(limit)) == open, "opening the store waited on a pipe");
        return await open;
    }

    /// <summary>
    /// Creates the pipe with the mkfifo command, as .NET has no call of its own for it. The exit
    /// code is checked so that a failed setup isn't mistaken for a result of the test.
    /// </summary>
    internal static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
