namespace Redline.Game.State;

/// <summary>The settings-store keys the game keeps between scenes and runs. Every read is an int read, 0 when absent.</summary>
public static class Keys
{
    /// <summary>0 = sound on, 1 = sound off.</summary>
    public const string Sounds = "sounds";

    /// <summary>1 … 6: the player's car.</summary>
    public const string SelectedPlayerCar = "SelectedPlayerCar";

    /// <summary>Unlock counters of cars 2 … 6 ("car1" … "car5"): finished rewarded videos.</summary>
    public static string CarCounter(int carNumber) => "car" + (carNumber - 1);

    public const string Car1 = "car1";
    public const string Car2 = "car2";
    public const string Car3 = "car3";
    public const string Car4 = "car4";
    public const string Car5 = "car5";

    /// <summary>0 … 6: the chosen flag.</summary>
    public const string Flag = "Flag";

    /// <summary>0 = tilt, 1 = on-screen wheel, 2 = on-screen buttons.</summary>
    public const string Controls = "controls";

    /// <summary>1 … 4: the level of the coming race.</summary>
    public const string LevelNumer = "LevelNumer";

    public const string Level2Unlocked = "Level2Unlocked";
    public const string Level3Unlocked = "Level3Unlocked";
    public const string Level4Unlocked = "Level4Unlocked";

    public const string DisplayLevel2UnlockedTag = "displayLevel2UnlockedTag";
    public const string DisplayLevel3UnlockedTag = "displayLevel3UnlockedTag";
    public const string DisplayLevel4UnlockedTag = "displayLevel4UnlockedTag";

    /// <summary>1 … 6: the player's position as last shown.</summary>
    public const string PlayerPosition = "PlayerPosition";

    /// <summary>Float: the player's clock in whole seconds × 1000 at each finish crossing, by track 1 … 4.</summary>
    public static string PlayerTimerTrack(int track) => "player_timer_track" + track;

    public const string LevelNum = "level_num";

    /// <summary>Float kept by the overhead map alone.</summary>
    public const string MinimapCameraHeight = "MinimapCameraHeight";

    /// <summary>Every key of the game, for dumps and for the monkey run's invariants.</summary>
    public static readonly string[] All =
    [
        Sounds, SelectedPlayerCar, Car1, Car2, Car3, Car4, Car5, Flag, Controls, LevelNumer,
        Level2Unlocked, Level3Unlocked, Level4Unlocked,
        DisplayLevel2UnlockedTag, DisplayLevel3UnlockedTag, DisplayLevel4UnlockedTag,
        PlayerPosition, "player_timer_track1", "player_timer_track2", "player_timer_track3", "player_timer_track4",
        LevelNum, MinimapCameraHeight,
    ];
}
