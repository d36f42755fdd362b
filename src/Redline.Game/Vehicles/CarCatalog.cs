/*
 * Supplies the figures that cars are built from, read from a JSON file or from a table in code. A
 * load parses the file and then checks the whole result; one bad entry rejects the entire file, so
 * file and built-in cars are never mixed. Shared keeps a single loaded catalogue for the process,
 * while Load reads the file afresh on each call. Lookups take numbers starting at 1 and rely on
 * the lists not being empty, which the count check ensures for loaded files.
 */
using System.Text.Json;
using Redline.Game.State;
using Redline.Platform.Diagnostics;

namespace Redline.Game.Vehicles;

/// <summary>The six player cars and the five opponents, from content/cars.json, with built-in figures as the fallback.</summary>
public sealed class CarCatalog
{
    /// <summary>
    /// Set by the first Shared call, whose log is the one used. A fallback result is kept too, so a
    /// file corrected later isn't picked up until the process restarts.
    /// </summary>
    private static CarCatalog? _shared;

    public List<CarSpec> PlayerCars { get; set; } = [];
    public List<CarSpec> Opponents { get; set; } = [];

    /// <summary>Player car 1 … 6 (clamped into range).</summary>
    public CarSpec Player(int number) => PlayerCars[Math.Clamp(number, 1, PlayerCars.Count) - 1];

    /// <summary>
    /// Out-of-range numbers go to the nearest end: with five opponents, 0 gives the first and 9 the
    /// fifth. An empty list would make Math.Clamp throw, as its maximum (0) would be below its
    /// minimum (1).
    /// </summary>
    public CarSpec Opponent(int number) => Opponents[Math.Clamp(number, 1, Opponents.Count) - 1];

    /// <summary>The catalogue loaded once per process.</summary>
    public static CarCatalog Shared(GameLog? log = null) => _shared ??= Load(Path.Combine(ContentPaths.Root, "cars.json"), log);

    /// <summary>The catalogue in <paramref name="path"/>, or the built-in cars with one error line saying what is wrong.</summary>
    public static CarCatalog Load(string path, GameLog? log)
    {
        try
        {
            var c = JsonSerializer.Deserialize(File.ReadAllText(path), ContentJson.Default.CarCatalog);
            if (Problem(c) is not { } problem)
            {
                // Problem reports a null catalogue as a problem, so c can't be null here.
                return c!;
            }
            log?.Error($"Car data {path} can't be used ({problem}); using the built-in cars");
        }
        catch (Exception ex) when (ex is IOException or JsonException or UnauthorizedAccessException or NotSupportedException)
        {
            // A missing file or folder lands here too, since both exceptions derive from
            // IOException.
            log?.Error($"Car data {path} couldn't be read ({ex.Message}); using the built-in cars");
        }
        return BuiltIn();
    }

    /// <summary>What keeps a loaded catalogue from being raced, or null: six player cars, five opponents, every entry whole.</summary>
    private static string? Problem(CarCatalog? c)
    {
        if (c is null)
        {
            return "no cars at all";
        }
        // The pattern also fails for a null list, which JSON can put in place of the empty
        // default; the message then counts it as 0.
        if (c.PlayerCars is not { Count: 6 } || c.Opponents is not { Count: 5 })
        {
            return $"{c.PlayerCars?.Count ?? 0} player cars and {c.Opponents?.Count ?? 0} opponents instead of 6 and 5";
        }
        var entries = c.PlayerCars.Select((s, i) => (s, $"player car {i + 1}")).Concat(c.Opponents.Select((s, i) => (s, $"opponent {i + 1}")));
        foreach (var (carSpec, which) in entries)
        {
            if (Problem(carSpec) is { } problem)
            {
                return $"{which} {problem}";
            }
        }
        return null;
    }

    private static string? Problem(CarSpec? s)
    {
        if (s is null)
        {
            return "is empty (null)";
        }
        foreach (var (field, value) in new[] { ("name", s.Name), ("body", s.Body), ("color", s.Color), ("accent", s.Accent) })
        {
            if (string.IsNullOrWhiteSpace(value))
            {
                return $"has no {field}";
            }
        }
        // Limits are exclusive except for handling, where 0 and 10 pass: a mass of exactly 300 is
        // refused, 301 is accepted.
        var figures = float.IsFinite(s.ZeroToHundred) && s.ZeroToHundred is > 1 and < 30
            && float.IsFinite(s.TopSpeedKmh) && s.TopSpeedKmh is > 60 and < 400
            && float.IsFinite(s.Handling) && s.Handling is >= 0 and <= 10
            && float.IsFinite(s.MassKg) && s.MassKg is > 300 and < 5000;
        return figures ? null : "has figures out of range";
    }

    /// <summary>
    /// Builds new lists on every call and doesn't pass through Problem, so edits here must keep six
    /// and five entries by hand.
    /// </summary>
    public static CarCatalog BuiltIn()
    {
        CarSpec P(int n, string name, string body, string color, float acc, float top, float handling, float mass, int videos) =>
            new() { Number = n, Name = name, Body = body, Color = color, ZeroToHundred = acc, TopSpeedKmh = top, Handling = handling, MassKg = mass, VideosToUnlock = videos };
        return new CarCatalog
        {
            PlayerCars =
            [
                P(1, "Sprite", "hatch", "#E63946", 7.2f, 165, 7.5f, 980, 0),
                P(2, "Vento", "coupe", "#1D7BD8", 6.4f, 178, 7.0f, 1150, 3),
                P(3, "Bulldog", "muscle", "#F4A261", 5.6f, 190, 5.5f, 1520, 3),
                P(4, "Dune", "rally", "#2A9D8F", 6.0f, 182, 8.2f, 1240, 3),
                P(5, "Stratos", "gt", "#8E44AD", 5.0f, 198, 7.2f, 1380, 3),
                P(6, "Redline X", "proto", "#FFC93C", 4.3f, 212, 8.6f, 1050, 6),
            ],
            Opponents =
            [
                P(1, "Rival Blue", "coupe", "#3A86FF", 6.6f, 176, 6.8f, 1180, 0),
                P(2, "Rival Green", "rally", "#38B000", 6.4f, 178, 7.2f, 1220, 0),
                P(3, "Rival White", "gt", "#EDEDE9", 6.2f, 180, 6.8f, 1300, 0),
                P(4, "Rival Black", "muscle", "#343A40", 6.0f, 183, 6.0f, 1450, 0),
                P(5, "Rival Orange", "hatch", "#FB8500", 6.8f, 174, 7.6f, 990, 0),
            ],
        };
    }
}
