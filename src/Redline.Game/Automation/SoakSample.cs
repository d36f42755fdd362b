namespace Redline.Game.Automation;

/// <summary>Figures taken after one race, back at the main menu, after a full collection.</summary>
public sealed record SoakSample(
    int Race,
    double GameSeconds,
    double WallSeconds,
    long ManagedBytes,
    long WorkingSetBytes,
    int PersistentObjects,
    int LiveBehaviours,
    int TrackedVisits);
