/*
 * Checks how JSON settings files are laid over the built-in defaults and what is logged when they
 * are bad. Each test writes its files to a temporary directory, loads them with GameConfigLoader
 * and compares the result with Defaults or with the values written. The rule throughout is that
 * loading still yields a usable configuration: a bad file costs all its values, a bad value only
 * itself, and each adds one error line.
 */
using System.Text.Json;
using Redline.Game.State;
using Redline.Platform.Diagnostics;
using Redline.Tests;

namespace Redline.Game.Tests.State;

public sealed class GameConfigLoaderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so the directory and log start
    /// empty and error counts don't carry over.
    /// </summary>
    private readonly TempDir _dir = new();
    private readonly GameLog _log = new();
    private static readonly GameConfig Defaults = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// A second call with the same name overwrites the first file, so tests that need several files
    /// pass names.
    /// </summary>
    private string Write(string text, string name = "config.json")
    {
        var path = _dir.File(name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Counted afresh at each read, and only at error level, so information lines don't disturb the
    /// totals.
    /// </summary>
    private int Errors => _log.Lines.Count(l => l.Level == LogLevel.Error);

    [Fact]
    public void A_missing_file_gives_the_defaults_with_one_info_line()
    {
        var c = GameConfigLoader.Load(_dir.File("config.json"), _log);
        // Describe turns a configuration into key and value pairs, so one assertion compares all
        // the settings it lists.
        Assert.Equal(GameConfigLoader.Describe(Defaults), GameConfigLoader.Describe(c));
        var line = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Info, line.Level);
    }

    [Fact]
    public void Names_in_any_case_with_comments_override_the_defaults()
    {
        // Besides the mixed case, this text has both comment styles and a trailing comma, none of
        // which strict JSON allows.
        var path = Write("""
            // shipped with the build
            {
              "moregamesurl": "https://games.example.org/all",   /* store page */
              "SHARETITLE": "Redline Rally",
              "ExchangeNetworkPublisherId": "pub-77",
            }
            """);
        var c = GameConfigLoader.Load(path, _log);
        Assert.Equal("https://games.example.org/all", c.MoreGamesUrl);
        Assert.Equal("Redline Rally", c.ShareTitle);
        Assert.Equal("pub-77", c.ExchangeNetworkPublisherId);
        Assert.Equal(Defaults.RateUsUrl, c.RateUsUrl);
        Assert.Equal(0, Errors);
    }

    /// <summary>
    /// The cases cover text that can't be parsed and valid JSON whose root is not an object, such
    /// as an array, a string or null.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("not json at all")]
    [InlineData("[\"https://a.example\"]")]
    [InlineData("\"text\"")]
    [InlineData("null")]
    public void A_broken_file_gives_the_defaults_with_one_error_line(string text)
    {
        var c = GameConfigLoader.Load(Write(text), _log);
        Assert.Equal(GameConfigLoader.Describe(Defaults), GameConfigLoader.Describe(c));
        Assert.Equal(1, Errors);
    }

    [Fact]
    public void Huge_and_deeply_nested_files_give_the_defaults()
    {
        // The title alone fills MaxFileBytes, and the 17 characters around it push the file over
        // the limit.
        var huge = Write("{\"ShareTitle\":\"" + new string('x', GameConfigLoader.MaxFileBytes) + "\"}", "huge.json");
        // The brackets balance, so the text is well-formed and stands out only by its depth of
        // 10,000.
        var deep = Write("{\"ShareTitle\":" + new string('[', 10_000) + new string(']', 10_000) + "}", "deep.json");
        Assert.Equal(Defaults.ShareTitle, GameConfigLoader.Load(huge, _log).ShareTitle);
        Assert.Equal(Defaults.ShareTitle, GameConfigLoader.Load(deep, _log).ShareTitle);
        Assert.Equal(2, Errors);
    }

    [Fact]
    public void A_wrongly_typed_value_keeps_its_default_and_the_others_load()
    {
        var path = Write("""
            { "ShareTitle": 5, "ExchangeNetworkPublisherId": null, "RateUsUrl": ["https://x.example"], "LikeUsUrl": {"a": 1},
              "VideoNetworkGameId": "1234567", "SomethingElse": "?" }
            """);
        var c = GameConfigLoader.Load(path, _log);
        Assert.Equal(Defaults.ShareTitle, c.ShareTitle);
        Assert.Equal(Defaults.ExchangeNetworkPublisherId, c.ExchangeNetworkPublisherId);
        Assert.Equal(Defaults.RateUsUrl, c.RateUsUrl);
        Assert.Equal(Defaults.LikeUsUrl, c.LikeUsUrl);
        Assert.Equal("1234567", c.VideoNetworkGameId);
        // One error each for the number, the null, the array and the object. The unknown name is
        // only an information line.
        Assert.Equal(4, Errors);
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Info && l.Text.Contains("SomethingElse", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://games.example.org/")]
    [InlineData("--help")]
    [InlineData("https://games.example.org/a b")]
    [InlineData("https://games.example.org/\u0007")]
    [InlineData("")]
    [InlineData("/relative/page")]
    public void An_unsafe_store_address_is_replaced_by_the_default(string address)
    {
        // The serializer escapes control characters and quotes, so the file stays valid JSON and
        // only the address can be refused.
        var path = Write(JsonSerializer.Serialize(new Dictionary<string, string> { ["PromotedGameUrl"] = address, ["ShareTitle"] = "T" }));
        var c = GameConfigLoader.Load(path, _log);
        Assert.Equal(Defaults.PromotedGameUrl, c.PromotedGameUrl);
        Assert.Equal("T", c.ShareTitle);
        var error = Assert.Single(_log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("PromotedGameUrl", error.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_players_file_overrides_the_shipped_one_and_a_bad_value_keeps_the_shipped_value()
    {
        var shipped = Write("""{ "ShareTitle": "Shipped", "RateUsUrl": "https://shipped.example/rate", "VideoNetworkGameId": "42" }""", "shipped.json");
        var own = Write("""{ "ShareTitle": "Mine", "RateUsUrl": "mailto:x@y.z" }""", "own.json");
        // Later files win, setting by setting. The refused mailto address falls back to the
        // shipped value and not to the default, and the absent third file adds no error.
        var c = GameConfigLoader.Load([shipped, own, _dir.File("absent.json")], _log);
        Assert.Equal("Mine", c.ShareTitle);
        Assert.Equal("https://shipped.example/rate", c.RateUsUrl);
        Assert.Equal("42", c.VideoNetworkGameId);
        Assert.Equal(1, Errors);
    }

    [Fact]
    public void The_sample_file_lists_every_setting_with_its_default()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test binaries to the folder with the solution file. If none is found,
        // dir ends as null and the assertion below fails.
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Redline.slnx")))
        {
            dir = dir.Parent;
        }
        Assert.NotNull(dir);
        var sample = Path.Combine(dir.FullName, "content", "config.sample.json");
        var loaded = GameConfigLoader.Load(sample, _log);
        Assert.Equal(0, Errors);
        Assert.DoesNotContain(_log.Lines, l => l.Text.Contains("unknown", StringComparison.Ordinal));
        Assert.Equal(GameConfigLoader.Describe(Defaults), GameConfigLoader.Describe(loaded));
        using var doc = JsonDocument.Parse(File.ReadAllText(sample));
        // Compares names in order as well. The load above can't notice a setting missing from the
        // sample, since it would simply get its default, so a new setting must be added to the
        // sample at the matching position.
        Assert.Equal(
            GameConfigLoader.Describe(Defaults).Select(kv => kv.Key),
            doc.RootElement.EnumerateObject().Select(p => p.Name));
    }
}
