namespace Redline.Game.State;

/// <summary>Scene names and the scene list. The four tracks stand at positions 3 … 6 in level order.</summary>
public static class SceneNames
{
    public const string MainMenu = "mainMenuScene";
    public const string CarGarage = "carGarageScene";
    public const string Level = "levelScene";
    public const string Test1 = "test1";
    public const string Test2 = "test2";
    public const string RaceTrack3 = "Race_Track 3";
    public const string RaceTrack4 = "Race_Track 4";
    public const string TimedChallenge = "test1T";
    public const string GameOver = "gameOverScene";
    public const string Loading = "loadingScene";

    /// <summary>The scene list, by position.</summary>
    public static readonly string[] List =
        [MainMenu, CarGarage, Level, Test1, Test2, RaceTrack3, RaceTrack4, TimedChallenge, GameOver, Loading];

    /// <summary>The track scenes of levels 1 … 4.</summary>
    public static readonly string[] Tracks = [Test1, Test2, RaceTrack3, RaceTrack4];

    /// <summary>The race scene of a level 1 … 4, or null for any other value.</summary>
    public static string? TrackOfLevel(int level) => level is >= 1 and <= 4 ? Tracks[level - 1] : null;

    public static bool IsRace(string name) => Array.IndexOf(Tracks, name) >= 0 || name == TimedChallenge;
}
