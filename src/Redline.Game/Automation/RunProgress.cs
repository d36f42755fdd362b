using System.Globalization;
using Redline.Game.Frontend;
using Redline.Game.State;
using Redline.Platform.Diagnostics;
using Redline.Platform.Settings;

namespace Redline.Game.Automation;

/// <summary>
/// What the monkey and soak runs do with stored progress: open every level and car part of the way through, so
/// every track and car is driven, and check the settings file on disk against what the game holds.
/// </summary>
public static class RunProgress
{
    /// <summary>Open levels 2 … 4 and give every locked car the finished videos it needs (never lowering a count).</summary>
    public static void OpenEverything(ISettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        // One write of the file for all of it.
        store.BeginFrame();
        try
        {
            foreach (var key in new[] { Keys.Level2Unlocked, Keys.Level3Unlocked, Keys.Level4Unlocked })
            {
                store.SetInt(key, 1);
            }
            for (var car = 2; car <= 6; car++)
            {
                var key = Keys.CarCounter(car);
                store.SetInt(key, Math.Max(store.GetInt(key), Car_Selection.Required(car)));
            }
        }
        finally
        {
            store.EndFrame();
        }
    }

    /// <summary>
    /// The settings store of a headless run: the file settings.json in <paramref name="dataDir"/>, so the runs go
    /// through the same saving and loading as a player's game, or memory when no directory is given.
    /// </summary>
    public static ISettingsStore OpenStore(string? dataDir, GameLog log) =>
        dataDir is null ? new MemorySettingsStore() : new FileSettingsStore(Path.Combine(dataDir, "settings.json"), log);

    /// <summary>
    /// What a restart would read from the settings file against what the game holds now: a sentence naming the
    /// first keys that differ, or null when they agree (or the store keeps no file of its own).
    /// </summary>
    public static string? CheckFile(ISettingsStore store)
    {
        if (store is not FileSettingsStore { ReadOnly: false, WriteFailing: false } file)
        {
            return null;
        }
        var onDisk = new FileSettingsStore(file.FilePath, new GameLog(), readOnly: true).Snapshot();
        var held = store.Snapshot();
        var differ = held.Keys.Union(onDisk.Keys, StringComparer.Ordinal)
            .Where(k => !(held.TryGetValue(k, out var a) && onDisk.TryGetValue(k, out var b) && a.Equals(b)))
            .Order(StringComparer.Ordinal)
            .ToList();
        if (differ.Count == 0)
        {
            return null;
        }
        string Show(IReadOnlyDictionary<string, object> d, string k) =>
            d.TryGetValue(k, out var v) ? Convert.ToString(v, CultureInfo.InvariantCulture)! : "absent";
        return $"{file.FilePath} doesn't hold the game's settings, so a restart would lose them: "
            + string.Join(", ", differ.Take(5).Select(k => $"\"{k}\" is {Show(held, k)} in the game, {Show(onDisk, k)} on disk"));
    }

    /// <summary>
    /// A copy of the settings file cut short at a random point (a torn write, a full disk) must read without an
    /// exception and yield no value the game didn't write: a sentence when it does, else null.
    /// </summary>
    public static string? CheckTornCopy(ISettingsStore store, Random rng)
    {
        ArgumentNullException.ThrowIfNull(rng);
        if (store is not FileSettingsStore file || !File.Exists(file.FilePath))
        {
            return null;
        }
        var bytes = File.ReadAllBytes(file.FilePath);
        var torn = Path.Combine(Path.GetDirectoryName(file.FilePath)!, "settings.torn-check.json");
        var cut = bytes.Length == 0 ? 0 : rng.Next(bytes.Length);
        try
        {
            File.WriteAllBytes(torn, bytes[..cut]);
            IReadOnlyDictionary<string, object> read;
            try
            {
                read = new FileSettingsStore(torn, new GameLog(), readOnly: true).Snapshot();
            }
            catch (Exception ex)
            {
                return $"the settings file cut at byte {cut} of {bytes.Length} throws when read: {ex.GetType().Name}: {ex.Message}";
            }
            var held = store.Snapshot();
            var invented = read.Where(kv => !(held.TryGetValue(kv.Key, out var v) && v.Equals(kv.Value))).Select(kv => kv.Key).ToList();
            return invented.Count == 0 ? null
                : $"the settings file cut at byte {cut} of {bytes.Length} reads values the game never wrote: {string.Join(", ", invented.Take(5))}";
        }
        finally
        {
            File.Delete(torn);
        }
    }
}
