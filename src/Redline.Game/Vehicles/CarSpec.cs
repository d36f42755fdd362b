namespace Redline.Game.Vehicles;

/// <summary>One car's look and handling as stored in content/cars.json.</summary>
public sealed class CarSpec
{
    /// <summary>1 … 6 for the player's cars (as on every screen); 1 … 5 for the opponents.</summary>
    public int Number { get; set; }
    public string Name { get; set; } = "";

    /// <summary>Body style the model builder knows: "hatch", "coupe", "muscle", "rally", "gt", "proto".</summary>
    public string Body { get; set; } = "coupe";

    /// <summary>Body colour as "#RRGGBB".</summary>
    public string Color { get; set; } = "#E63946";
    public string Accent { get; set; } = "#F1FAEE";

    /// <summary>Seconds from 0 to 100 km/h on a flat road.</summary>
    public float ZeroToHundred { get; set; } = 6;
    public float TopSpeedKmh { get; set; } = 180;

    /// <summary>Grip and steering, 0 … 10.</summary>
    public float Handling { get; set; } = 6;
    public float MassKg { get; set; } = 1200;

    /// <summary>Finished rewarded videos to unlock (0 for the car that is always available).</summary>
    public int VideosToUnlock { get; set; }
}
