namespace Redline.Game.Tests.Vehicles;

/// <summary>Car tests set the class-wide start flag of the race clock, so they run on their own.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RaceStateCollection
{
    public const string Name = "race start flag";
}
