namespace Redline.Game.Tests.Race;

/// <summary>The race scripts share class-wide state, so their tests run one at a time and alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RaceStateCollection
{
    public const string Name = "Race state";
}
