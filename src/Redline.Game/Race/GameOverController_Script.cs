using Redline.Game.State;
using Redline.Platform.Audio;
using Redline.Platform.Scenes;
using Redline.Platform.Widgets;

namespace Redline.Game.Race;

/// <summary>
/// The results screen: the six racers by time, the level unlock rule, the level unlocked notice shown once,
/// and the ways out (main menu, restart, race again).
/// </summary>
public sealed class GameOverController_Script : Behaviour
{
    public const int Rows = 6;

    public SceneObject? Level2UnlockedText;
    public SceneObject? Level3UnlockedText;
    public SceneObject? Level4UnlockedText;

    /// <summary>Objects the restart destroys before reloading.</summary>
    public List<SceneObject> destroyObjects = [];

    /// <summary>Racer tag of rows 1 (fastest) … 6.</summary>
    public List<Label> positionsLabels = [];

    /// <summary>Time of rows 1 … 6.</summary>
    public List<Label> timesLabels = [];

    /// <summary>Optional: the sound of a notice appearing.</summary>
    public AudioSource? unlockSound;

    private static readonly (int Level, string NoticeKey, string LevelKey)[] Notices =
    [
        (2, Keys.DisplayLevel2UnlockedTag, Keys.Level2Unlocked),
        (3, Keys.DisplayLevel3UnlockedTag, Keys.Level3Unlocked),
        (4, Keys.DisplayLevel4UnlockedTag, Keys.Level4Unlocked),
    ];

    protected override void Start()
    {
        levelUnlockingManagment();
        foreach (var (_, noticeKey, _) in Notices)
        {
            if (Settings.HasKey(noticeKey))
            {
                Log.Info("haskey");
            }
            else
            {
                Settings.SetInt(noticeKey, 1);
            }
        }
    }

    /// <summary>Opens the next level after a good enough finish, from "LevelNumer" and "PlayerPosition".</summary>
    public void levelUnlockingManagment()
    {
        var position = Settings.GetInt(Keys.PlayerPosition);
        // Positions run 1 … 6; anything else (absent, damaged) must never count as a win.
        if (position is < 1 or > 6)
        {
            Log.Error($"\"{Keys.PlayerPosition}\" holds {position}, outside 1 … 6; no level is unlocked");
            return;
        }
        if (Settings.GetInt(Keys.LevelNumer) == 1 && position <= 3)
        {
            Settings.SetInt(Keys.Level2Unlocked, 1);
        }
        if (Settings.GetInt(Keys.LevelNumer) == 2 && position <= 2)
        {
            Settings.SetInt(Keys.Level3Unlocked, 1);
        }
        if (Settings.GetInt(Keys.LevelNumer) == 3 && position <= 1)
        {
            Settings.SetInt(Keys.Level4Unlocked, 1);
        }
    }

    /// <summary>The colour of a time that is an estimate (a car still driving at the player's finish).</summary>
    public Rgba estimateColor = new(150, 156, 170);

    private readonly List<Rgba> _timeColors = [];

    protected override void Update()
    {
        var session = RaceSession.Current;
        var rows = Math.Min(Rows, Math.Min(positionsLabels.Count, timesLabels.Count));
        for (var i = 0; i < rows; i++)
        {
            var label = timesLabels[i];
            while (_timeColors.Count <= i)
            {
                _timeColors.Add(timesLabels[_timeColors.Count].Color);
            }
            if (i >= session.TimePositionArray.Count)
            {
                positionsLabels[i].Text = "";
                label.Text = "";
                continue;
            }
            var t = session.TimePositionArray[i];
            positionsLabels[i].Text = Timer_Script.TagAt(i);
            // A car still driving has a filled-in number that only orders it: it shows an estimate, greyed.
            var racer = i < session.Standings.Count ? session.Standings[i] : null;
            if (racer is { FilledIn: true, EstimateText: { } estimate })
            {
                label.Text = estimate;
                label.Color = estimateColor;
            }
            else
            {
                label.Text = Timer_Script.setTimeFormatforDisplay(t);
                label.Color = _timeColors[i];
            }
        }
    }

    protected override void OnGui()
    {
        foreach (var (level, noticeKey, levelKey) in Notices)
        {
            if (Settings.GetInt(noticeKey) == 1 && Settings.GetInt(levelKey) == 1)
            {
                var notice = NoticeOf(level);
                if (notice is not null && !notice.ActiveSelf)
                {
                    notice.SetActive(true);
                    unlockSound?.Play();
                }
            }
        }
    }

    protected override void OnDestroyed()
    {
        foreach (var (_, noticeKey, levelKey) in Notices)
        {
            if (Settings.GetInt(noticeKey) == 1 && Settings.GetInt(levelKey) == 1)
            {
                Settings.SetInt(noticeKey, 0);
            }
        }
    }

    private SceneObject? NoticeOf(int level) => level switch
    {
        2 => Level2UnlockedText,
        3 => Level3UnlockedText,
        _ => Level4UnlockedText,
    };

    /// <summary>Destroys the listed objects and reloads the loaded scene.</summary>
    public void Restart()
    {
        foreach (var o in destroyObjects)
        {
            o.Destroy();
        }
        PauseController_Script.ReloadCurrent(Scenes);
    }

    public void Menu() => Scenes.Load(SceneNames.MainMenu);

    /// <summary>Races the track of the level just played again.</summary>
    public void RaceAgain()
    {
        var level = Settings.GetInt(Keys.LevelNumer);
        if (SceneNames.TrackOfLevel(level) is { } track)
        {
            Scenes.Load(track);
            return;
        }
        Log.Error($"\"{Keys.LevelNumer}\" holds {level}, which is no level; going to the main menu");
        Scenes.Load(SceneNames.MainMenu);
    }
}
