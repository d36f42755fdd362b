/*
 * Exercises the settings store against real files. The usual pattern is to write through one store
 * and open a second on the same path, which shows what reached the disk and not just what is in
 * memory. Outside a frame a changed value is written at once; between BeginFrame and EndFrame
 * changes are gathered into one write, unless Flush forces it earlier. FileWrites counts the
 * writes, and the error lines in the log show how failures are reported.
 */
using System.Text;
using System.Text.Json;
using Redline.Platform.Diagnostics;
using Redline.Platform.Scenes;
using Redline.Platform.Settings;
using Redline.Tests;

namespace Redline.Platform.Tests.Settings;

public sealed class FileSettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes an instance for each test case and disposes it afterwards, so no two cases share
    /// a directory or a log.
    /// </summary>
    private readonly TempDir _dir = new();
    private readonly GameLog _log = new();

    public void Dispose() => _dir.Dispose();

    private string PathOf => _dir.File("settings.json");

    /// <summary>
    /// Passing a separate log keeps the messages of a reopened store out of the error counts taken
    /// from the shared one.
    /// </summary>
    private FileSettingsStore Open(GameLog? log = null) => new(PathOf, log ?? _log);

    private static IEnumerable<LogLine> Errors(GameLog log) => log.Lines.Where(l => l.Level == LogLevel.Error);

    [Fact]
    public void Every_write_survives_a_restart_without_a_flush()
    {
        var s = Open();
        s.SetInt("sounds", 1);
        // Differs from the key above only in case, and must be kept as a second entry.
        s.SetInt("Sounds", 7);
        s.SetInt("car1", int.MinValue);
        s.SetInt("car2", int.MaxValue);
        s.SetFloat("MinimapCameraHeight", 123.25f);

        var again = Open();
        Assert.Equal(1, again.GetInt("sounds"));
        Assert.Equal(7, again.GetInt("Sounds"));
        Assert.Equal(int.MinValue, again.GetInt("car1"));
        Assert.Equal(int.MaxValue, again.GetInt("car2"));
        Assert.Equal(123.25f, again.GetFloat("MinimapCameraHeight"));
        Assert.False(again.HasKey("SOUNDS"));
        Assert.Equal(0, again.GetInt("absent"));
        Assert.Empty(Errors(_log));
    }

    [Fact]
    public void Floats_read_back_bit_for_bit()
    {
        // The fixed seed gives the same values on each run, so a failure can be repeated.
        var rng = new Random(12345);
        var values = new List<float> { float.Epsilon, -float.Epsilon, float.MaxValue, float.MinValue, 0.1f, 1f / 3f, 16777217f, 1e-38f, -0f };
        for (var i = 0; i < 2000; i++)
        {
            var f = BitConverter.Int32BitsToSingle(rng.Next(int.MinValue, int.MaxValue));
            // Random bits can form NaN or an infinity, which the store does not keep, so those are
            // left out.
            if (float.IsFinite(f))
            {
                values.Add(f);
            }
        }
        var s = Open();
        // One frame around the loop turns some two thousand settings into a single file write.
        s.BeginFrame();
        for (var i = 0; i < values.Count; i++)
        {
            s.SetFloat("f" + i, values[i]);
        }
        s.EndFrame();

        var again = Open();
        for (var i = 0; i < values.Count; i++)
        {
            // Compares bits because 0 and -0 are equal as numbers, and a lost sign would go
            // unseen.
            Assert.Equal(BitConverter.SingleToInt32Bits(values[i]), BitConverter.SingleToInt32Bits(again.GetFloat("f" + i)));
        }
    }

    [Fact]
    public void Any_key_text_survives_a_restart()
    {
        string[] keys = ["", " ", "a\"b", "back\\slash", "ключ", "\u0001ctl", "line\nbreak", "Race_Track 3", "</script>", "\uD83C\uDFC1"];
        var s = Open();
        s.BeginFrame();
        for (var i = 0; i < keys.Length; i++)
        {
            // Values start at 1, since 0 is also what GetInt gives for an absent key.
            s.SetInt(keys[i], i + 1);
        }
        s.EndFrame();
        var again = Open();
        // The count shows that no two keys were merged and none was added.
        Assert.Equal(keys.Length, again.Snapshot().Count);
        for (var i = 0; i < keys.Length; i++)
        {
            Assert.Equal(i + 1, again.GetInt(keys[i]));
        }
    }

    [Fact]
    public void A_key_that_is_not_valid_text_does_not_stop_the_others_from_being_stored()
    {
        var s = Open();
        // Half of a surrogate pair has no valid UTF-8 form. The running store still returns it
        // from memory, while the file must stay readable for the keys around it.
        s.SetInt("\uD800", 1);
        s.SetInt("sounds", 1);
        Assert.Equal(1, s.GetInt("\uD800"));
        var reload = new GameLog();
        Assert.Equal(1, Open(reload).GetInt("sounds"));
        Assert.Empty(Errors(reload));
    }

    [Fact]
    public void A_key_of_the_other_type_reads_as_zero_yet_is_present()
    {
        var s = Open();
        s.SetInt("i", 5);
        s.SetFloat("f", 2.5f);
        var again = Open();
        // Values are not converted between types: the 5 stored as an int reads as 0 when asked for
        // as a float. HasKey ignores the type, so it tells such a key from an absent one.
        Assert.Equal(0f, again.GetFloat("i"));
        Assert.Equal(0, again.GetInt("f"));
        Assert.True(again.HasKey("i"));
        Assert.True(again.HasKey("f"));
    }

    [Fact]
    public void An_unchanged_value_costs_no_disk_write_and_a_frame_writes_once()
    {
        var s = Open();
        s.SetInt("PlayerPosition", 3);
        Assert.Equal(1, s.FileWrites);
        var stamp = File.GetLastWriteTimeUtc(PathOf);

        // Fifty frames set the value it already has, so both the write count and the file's time
        // stamp must stay as they were.
        for (var frame = 0; frame < 50; frame++)
        {
            s.BeginFrame();
            s.SetInt("PlayerPosition", 3);
            s.EndFrame();
        }
        Assert.Equal(1, s.FileWrites);
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(PathOf));

        s.BeginFrame();
        for (var k = 0; k < 20; k++)
        {
            s.SetInt("k" + k, k);
        }
        // Not on disk until the frame ends.
        Assert.False(Open(new GameLog()).HasKey("k0"));
        s.EndFrame();
        // One write for the first setting and one for the twenty set in the frame.
        Assert.Equal(2, s.FileWrites);
        Assert.Equal(19, Open(new GameLog()).GetInt("k19"));
    }

    [Fact]
    public void Flush_writes_at_once_even_inside_a_frame()
    {
        var s = Open();
        s.BeginFrame();
        s.SetInt("a", 1);
        s.Flush();
        Assert.Equal(1, Open(new GameLog()).GetInt("a"));
        // Flush has already stored the change, so ending the frame finds nothing new and the count
        // stays at one.
        s.EndFrame();
        Assert.Equal(1, s.FileWrites);
    }

    [Fact]
    public void The_runtime_stores_a_frames_writes_once_at_its_end()
    {
        var s = Open();
        var rt = new GameRuntime(s, _log);
        rt.Scenes.Register("w", scene => scene.Create("writer").AddBehaviour<WritesEveryFrame>());
        rt.Boot("w");
        // Taken as the base because booting may write to the store itself; only the frames after
        // it are measured.
        var afterBoot = s.FileWrites;

        rt.Frame(1 / 60f);
        Assert.Equal(afterBoot + 1, s.FileWrites);
        Assert.Equal(1, Open(new GameLog()).GetInt("frame"));

        rt.Frame(1 / 60f);
        rt.Frame(1 / 60f);
        Assert.Equal(afterBoot + 3, s.FileWrites);
        Assert.Equal(3, Open(new GameLog()).GetInt("frame"));
    }

    private sealed class WritesEveryFrame : Behaviour
    {
        private int _n;

        protected internal override void Update()
        {
            _n++;
            // The rising number gives each frame something new to store, while "same" changes only
            // the first time. Twelve settings a frame must still make one write.
            Settings.SetInt("frame", _n);
            Settings.SetInt("same", 1);
            for (var k = 0; k < 10; k++)
            {
                Settings.SetFloat("f" + k, _n + k);
            }
        }
    }

    [Fact]
    public void Clearing_and_flushing_leaves_an_empty_store_on_disk()
    {
        var s = Open();
        s.SetInt("Level2Unlocked", 1);
        s.BeginFrame();
        s.DeleteAll();
        // Forces the cleared state out before the frame ends. The file must remain a valid
        // document with its version, not merely be missing or empty.
        s.Flush();
        s.EndFrame();
        var again = Open();
        Assert.Empty(again.Snapshot());
        using var doc = JsonDocument.Parse(File.ReadAllBytes(PathOf));
        Assert.Equal(1, doc.RootElement.GetProperty("version").GetInt32());
    }

    [Fact]
    public void A_missing_directory_is_created()
    {
        var nested = Path.Combine(_dir.Path, "a", "b", "settings.json");
        var s = new FileSettingsStore(nested, _log);
        // Neither "a" nor "b" exists yet, so this first write has to make both.
        s.SetInt("x", 1);
        Assert.Equal(1, new FileSettingsStore(nested, new GameLog()).GetInt("x"));
        Assert.Empty(Errors(_log));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_non_finite_float_is_dropped_with_one_line(float bad)
    {
        var s = Open();
        s.SetFloat("h", 2f);
        // Five refused values must leave one log line in all, so a game that repeats the mistake
        // in each frame does not flood the log. The earlier 2 stays both in memory and on disk.
        for (var i = 0; i < 5; i++)
        {
            s.SetFloat("h", bad);
        }
        Assert.Equal(2f, s.GetFloat("h"));
        Assert.Single(Errors(_log));
        Assert.Equal(2f, Open(new GameLog()).GetFloat("h"));
    }

    [Fact]
    public void An_unwritable_place_logs_one_line_and_the_game_goes_on_in_memory()
    {
        // A file where the directory should be: no directory can be made there, even for root.
        var blocker = _dir.File("blocker");
        File.WriteAllText(blocker, "x");
        var s = new FileSettingsStore(Path.Combine(blocker, "settings.json"), _log);
        for (var i = 1; i <= 10; i++)
        {
            // The value changes each time, so each round has something new to write and fails
            // again. Only the first failure is logged, and FileWrites stays at zero because it
            // counts writes that succeeded.
            s.SetInt("n", i);
            s.Flush();
        }
        Assert.Equal(10, s.GetInt("n"));
        Assert.True(s.WriteFailing);
        Assert.Single(Errors(_log));
        Assert.Equal(0, s.FileWrites);
    }

    [Fact]
    public void A_left_over_temporary_file_is_not_taken_for_the_settings()
    {
        var s = Open();
        s.SetInt("n", 4);
        File.WriteAllText(PathOf + ".999999.tmp", "{\"ints\":{\"n\":9");
        // Dated an hour back, as a file left by an earlier run would be. Opening the store must
        // ignore its cut-off content and delete it.
        File.SetLastWriteTimeUtc(PathOf + ".999999.tmp", DateTime.UtcNow.AddHours(-1));
        var again = Open();
        Assert.Equal(4, again.GetInt("n"));
        Assert.False(File.Exists(PathOf + ".999999.tmp"));
    }

    // Built by name inside the test, so the big ones are not carried through test discovery.
    private static byte[] UnusableFile(string what) => what switch
    {
        "empty" => [],
        "truncated" => Encoding.UTF8.GetBytes("{\"version\":1,\"ints\":{\"sounds\":1,\"car"),
        "not json" => Encoding.UTF8.GetBytes("sounds=1"),
        "binary" => [0, 1, 2, 0xFF, 0xFE, 0x80],
        "array root" => Encoding.UTF8.GetBytes("[1,2,3]"),
        "string root" => Encoding.UTF8.GetBytes("\"ints\""),
        "null root" => Encoding.UTF8.GetBytes("null"),
        "ints not an object" => Encoding.UTF8.GetBytes("{\"ints\":[1,2]}"),
        "floats not an object" => Encoding.UTF8.GetBytes("{\"floats\":\"x\"}"),
        "deep arrays" => Encoding.UTF8.GetBytes(new string('[', 100_000) + new string(']', 100_000)),
        "deep objects" => Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("{\"a\":", 5000)) + "1" + new string('}', 5000)),
        "huge" => Encoding.UTF8.GetBytes("{\"ints\":{\"a\":1}}" + new string(' ', FileSettingsStore.MaxFileBytes)),
        "10 MB line" => Encoding.UTF8.GetBytes("{\"ints\":{\"" + new string('k', 10 * 1024 * 1024) + "\":1}}"),
        _ => throw new ArgumentOutOfRangeException(nameof(what)),
    };

    /// <summary>
    /// The cases fail at different stages: bytes that are not JSON, a root or section of the wrong
    /// kind, nesting that is too deep, and sheer size. "huge" is valid JSON padded with spaces to
    /// 16 bytes over MaxFileBytes, so only its length can rule it out.
    /// </summary>
    [Theory]
    [InlineData("empty")]
    [InlineData("truncated")]
    [InlineData("not json")]
    [InlineData("binary")]
    [InlineData("array root")]
    [InlineData("string root")]
    [InlineData("null root")]
    [InlineData("ints not an object")]
    [InlineData("floats not an object")]
    [InlineData("deep arrays")]
    [InlineData("deep objects")]
    [InlineData("huge")]
    [InlineData("10 MB line")]
    public void An_unusable_file_is_moved_aside_and_the_game_starts_fresh(string what)
    {
        // Kept for comparison with the file set aside, which must hold the same bytes so that a
        // player's data can still be recovered by hand.
        var content = UnusableFile(what);
        File.WriteAllBytes(PathOf, content);

        var s = Open();

        Assert.Empty(s.Snapshot());
        var error = Assert.Single(Errors(_log));
        Assert.Contains("moved it aside", error.Text, StringComparison.Ordinal);
        var aside = Assert.Single(Directory.GetFiles(_dir.Path, "settings.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllBytes(aside));
        // The path must be free again, so that the next write begins a new file, as the last two
        // lines check.
        Assert.False(File.Exists(PathOf), what);

        s.SetInt("sounds", 1);
        Assert.Equal(1, Open(new GameLog()).GetInt("sounds"));
    }

    [Fact]
    public void A_directory_in_place_of_the_file_is_moved_aside()
    {
        // A directory here can be neither read as settings nor replaced by a plain write, so it
        // has to be moved before the store can save.
        Directory.CreateDirectory(PathOf);
        var s = Open();
        Assert.Single(Errors(_log));
        s.SetInt("a", 2);
        Assert.Equal(2, Open(new GameLog()).GetInt("a"));
    }

    [Fact]
    public void Values_of_the_wrong_type_read_as_absent_and_the_rest_loads()
    {
        // The comment and the trailing comma must be tolerated. "big" exceeds the int range and
        // "g" the float range, while "i" shows that a whole number is accepted as a float. "ok"
        // stands in both sections, and GetInt must still find the 3.
        File.WriteAllText(PathOf, """
            // written by hand
            {
              "version": 1,
              "ints": { "ok": 3, "s": "x", "arr": [1], "obj": { "a": 1 }, "big": 9999999999, "frac": 1.5,
                        "nan": "NaN", "nul": null, "yes": true, "neg": -2147483648, },
              "floats": { "h": 2.5, "g": 1e39, "n": "NaN", "ok": 1.0, "i": 7 },
              "extra": [1, 2]
            }
            """);

        var s = Open();

        Assert.Equal(3, s.GetInt("ok"));
        Assert.Equal(int.MinValue, s.GetInt("neg"));
        Assert.Equal(2.5f, s.GetFloat("h"));
        Assert.Equal(7f, s.GetFloat("i"));
        foreach (var bad in new[] { "s", "arr", "obj", "big", "frac", "nan", "nul", "yes", "g", "n" })
        {
            Assert.False(s.HasKey(bad), bad);
        }
        // Ten values are dropped but reported in one line, and the file stays in place because the
        // rest of it is usable.
        Assert.Single(Errors(_log));
        Assert.Empty(Directory.GetFiles(_dir.Path, "settings.json.corrupt-*"));
    }

    [Fact]
    public void A_file_with_a_byte_order_mark_loads()
    {
        // The three leading bytes are the UTF-8 byte order mark, which is not part of the JSON
        // text. It has to be skipped before parsing, or the file would be set aside as unusable.
        File.WriteAllBytes(PathOf, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"ints\":{\"Flag\":4}}")]);
        Assert.Equal(4, Open().GetInt("Flag"));
        Assert.Empty(Errors(_log));
    }
}
