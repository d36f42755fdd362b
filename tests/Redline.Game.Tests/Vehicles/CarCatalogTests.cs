/*
 * Checks that the shipped car data loads silently and that damaged data is replaced as a whole.
 * The second test sets one value in a copy of cars.json to null, loads the copy and expects a
 * single error line and the built-in cars. Each case writes to its own temporary file, which
 * Dispose removes.
 */
using System.Text.Json.Nodes;
using Redline.Game.Vehicles;
using Redline.Platform.Diagnostics;

namespace Redline.Game.Tests.Vehicles;

public sealed class CarCatalogTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so the random name is new each time and cases
    /// can't overwrite each other's file.
    /// </summary>
    private readonly string _path = Path.Combine(Path.GetTempPath(), "redline-cars-" + Guid.NewGuid().ToString("N") + ".json");

    /// <summary>
    /// File.Delete does nothing when the file doesn't exist, as after the test that never writes
    /// one.
    /// </summary>
    public void Dispose() => File.Delete(_path);

    [Fact]
    public void The_shipped_cars_load_without_a_word()
    {
        var log = new GameLog();
        var cars = CarCatalog.Load(Path.Combine(ContentPaths.Root, "cars.json"), log);
        Assert.Empty(log.Lines);
        Assert.Equal(6, cars.PlayerCars.Count);
        Assert.All(cars.PlayerCars.Concat(cars.Opponents), c => Assert.False(string.IsNullOrWhiteSpace(c.Name)));
    }

    // Each damage is done to the shipped file: the game must say what is wrong once and race the built-in cars.
    [Theory]
    [InlineData("a null player car", "playerCars", 2, null, "player car 3 is empty (null)")]
    [InlineData("a null opponent", "opponents", 0, null, "opponent 1 is empty (null)")]
    [InlineData("a null name", "playerCars", 0, "name", "player car 1 has no name")]
    [InlineData("a null body", "opponents", 4, "body", "opponent 5 has no body")]
    [InlineData("a null colour", "playerCars", 5, "color", "player car 6 has no color")]
    [InlineData("a null figure", "playerCars", 1, "massKg", "couldn't be read")]
    [InlineData("a null list", "opponents", -1, null, "6 player cars and 0 opponents instead of 6 and 5")]
    public void A_null_in_the_car_data_gives_one_line_and_the_built_in_cars(string why, string list, int index, string? field, string message)
    {
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(ContentPaths.Root, "cars.json")))!;
        // The arguments choose how deep the damage goes: a negative index nulls the whole list, a
        // null field nulls one car, and otherwise one field of that car is nulled. The index
        // counts from 0 but the messages from 1, so index 2 is reported as car 3.
        if (index < 0)
        {
            root[list] = null;
        }
        else if (field is null)
        {
            root[list]![index] = null;
        }
        else
        {
            root[list]![index]![field] = null;
        }
        File.WriteAllText(_path, root.ToJsonString());

        var log = new GameLog();
        var cars = CarCatalog.Load(_path, log);

        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(message, line.Text, StringComparison.Ordinal);
        Assert.EndsWith("using the built-in cars", line.Text, StringComparison.Ordinal);
        Assert.Equal(CarCatalog.BuiltIn().PlayerCars.Select(c => c.Name), cars.PlayerCars.Select(c => c.Name));
        Assert.Equal(5, cars.Opponents.Count);
        Assert.True(cars.Player(3).Name.Length > 0, why);
    }
}
