using System.Reflection;
using System.Text.Json;
using Redline.Platform.Diagnostics;
using Redline.Platform.Services;
using Redline.Platform.Settings;
using Redline.Platform.Storage;

namespace Redline.Game.State;

/// <summary>
/// Reads config.json: an object of settings by name (any letter case, comments allowed), each a text.
/// A file that is missing leaves the defaults (one info line); a broken one leaves them too (one error line);
/// one bad value keeps its default and the other values. Store-page addresses must be plain web addresses.
/// </summary>
public static class GameConfigLoader
{
    /// <summary>A config file larger than this is not read.</summary>
    public const int MaxFileBytes = 256 * 1024;

    private static readonly PropertyInfo[] Settings = typeof(GameConfig)
        .GetProperties(BindingFlags.Instance | BindingFlags.Public)
        .Where(p => p.PropertyType == typeof(string) && p.CanRead && p.CanWrite)
        .ToArray();

    /// <summary>The defaults, overridden by the file at <paramref name="path"/>.</summary>
    public static GameConfig Load(string path, GameLog log) => Load([path], log);

    /// <summary>
    /// The defaults, overridden by each file in turn (the one shipped with the build, then the player's own);
    /// a bad value in a later file keeps what the earlier ones gave.
    /// </summary>
    public static GameConfig Load(IEnumerable<string> paths, GameLog log)
    {
        ArgumentNullException.ThrowIfNull(paths);
        ArgumentNullException.ThrowIfNull(log);
        var config = new GameConfig();
        foreach (var path in paths)
        {
            Apply(config, path, log);
        }
        return config;
    }

    /// <summary>Every setting's name with its value, in declaration order (the sample file, dumps).</summary>
    public static IReadOnlyList<KeyValuePair<string, string>> Describe(GameConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        return Settings.Select(p => new KeyValuePair<string, string>(p.Name, (string?)p.GetValue(config) ?? "")).ToArray();
    }

    /// <summary>Whether a setting holds a web address that buttons open.</summary>
    public static bool IsAddress(string settingName) => settingName.EndsWith("Url", StringComparison.Ordinal);

    private static void Apply(GameConfig config, string path, GameLog log)
    {
        if (string.IsNullOrEmpty(path))
        {
            return;
        }
        byte[]? bytes;
        try
        {
            switch (LocalFiles.Kind(path))
            {
                case FileKind.Missing:
                    log.Info($"Config: no file at \"{path}\"; using the defaults");
                    return;
                case FileKind.Directory:
                    log.Error($"Config \"{path}\" is a directory; using the defaults");
                    return;
                case FileKind.Special:
                    // Reading a named pipe waits for a writer that may never come.
                    log.Error($"Config \"{path}\" is a named pipe, socket or device, not a plain file; using the defaults");
                    return;
            }
            bytes = AtomicFile.ReadCapped(path, MaxFileBytes);
            if (bytes is null)
            {
                log.Error($"Config \"{path}\" is larger than {MaxFileBytes} bytes; using the defaults");
                return;
            }
        }
        catch (Exception ex) when (AtomicFile.IsIoFailure(ex) || ex is ArgumentException)
        {
            log.Error($"Config \"{path}\" couldn't be read ({ex.Message}); using the defaults");
            return;
        }

        var span = bytes.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            span = span[3..];
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(span.ToArray(), new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
                MaxDepth = 16,
            });
        }
        catch (JsonException ex)
        {
            log.Error($"Config \"{path}\" is not valid JSON ({ex.Message}); using the defaults");
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Error($"Config \"{path}\" holds a JSON {doc.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object; using the defaults");
                return;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                ApplyOne(config, path, p, log);
            }
        }
    }

    private static void ApplyOne(GameConfig config, string path, JsonProperty p, GameLog log)
    {
        var setting = Array.Find(Settings, s => string.Equals(s.Name, p.Name, StringComparison.OrdinalIgnoreCase));
        if (setting is null)
        {
            log.Info($"Config \"{path}\": unknown setting \"{GameLog.Printable(p.Name)}\" ignored");
            return;
        }
        // Values are not echoed: some of them are network keys.
        if (p.Value.ValueKind != JsonValueKind.String)
        {
            log.Error($"Config \"{path}\": \"{setting.Name}\" must be a text, not a {p.Value.ValueKind.ToString().ToLowerInvariant()}; keeping its default");
            return;
        }
        var value = p.Value.GetString() ?? "";
        if (IsAddress(setting.Name) && !WebAddress.IsSafe(value))
        {
            log.Error($"Config \"{path}\": \"{setting.Name}\" is not a plain http or https address; keeping its default");
            return;
        }
        setting.SetValue(config, value);
    }
}
