namespace Redline.Game.Tests.Automation.Fixtures;

/// <summary>The fault planted in a fixture game.</summary>
public enum FixtureFault
{
    None,
    ButtonThrows,
    UpdateThrows,
    ErrorLine,
    DeadEnd,
    CounterLowered,
    LevelClosed,
    RaceWithoutCar,
    SceneObjectsKept,
    MemoryKept,
}
