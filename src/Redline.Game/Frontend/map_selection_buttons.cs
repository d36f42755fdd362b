/*
 * Pages through four track previews, then loads the chosen track's scene after a loading panel has
 * been up for a delay. The visible preview is the only record of the current track, so Next,
 * Previous and SelectButton search for it. Picks end in Choose, which checks the unlock key,
 * stores the level number and schedules a loader by method name. Panel changes also show the
 * loading panel first and finish in a delayed second method.
 */
using Redline.Game.State;
using Redline.Platform.Scenes;

namespace Redline.Game.Frontend;

/// <summary>The track and mode select: a mode panel, a track panel with a carousel of four track previews.</summary>
public sealed class map_selection_buttons : Behaviour
{
    /// <summary>Track previews of tracks 1 … 4; any further entries stay hidden.</summary>
    public List<SceneObject> maps = [];

    public SceneObject? levelsPanel;
    public SceneObject? Levelpanel1;
    public SceneObject? Levelpanel2;
    public SceneObject? Loading_Panel;

    /// <summary>Says why a chosen track is locked (the level select's pop-up); given the level 2 … 4.</summary>
    public Action<int>? lockedChoice;

    /// <summary>
    /// Indexed by track number minus one, in step with Loaders: track 3 uses index 2, so
    /// Level3Unlocked and Lap3. Null means no unlock is needed.
    /// </summary>
    private static readonly string?[] LevelKeys = [null, Keys.Level2Unlocked, Keys.Level3Unlocked, Keys.Level4Unlocked];
    private static readonly string[] Loaders = [nameof(Lap1), nameof(Lap2), nameof(Lap3), nameof(Lap4)];

    protected override void Start()
    {
        HideAll();
        Entry(1)?.Show();
    }

    /// <summary>
    /// Tracks count from 1 and the list from 0; a number outside the list gives null, which callers
    /// skip.
    /// </summary>
    private SceneObject? Entry(int k) => k >= 1 && k <= maps.Count ? maps[k - 1] : null;

    private bool Shown(int k) => Entry(k) is { ActiveSelf: true };

    private void HideAll()
    {
        foreach (var m in maps)
        {
            m?.Hide();
        }
    }

    public void Next()
    {
        for (var k = 1; k <= 4; k++)
        {
            if (Shown(k))
            {
                HideAll();
                Entry(k == 4 ? 1 : k + 1)?.Show();
                // Without this return the loop would meet the preview just shown: from track 1 it
                // would run on through 2, 3 and 4, back to 1.
                return;
            }
        }
    }

    public void Previous()
    {
        for (var k = 4; k >= 1; k--)
        {
            if (Shown(k))
            {
                HideAll();
                Entry(k == 1 ? 4 : k - 1)?.Show();
                return;
            }
        }
    }

    public void SelectButton()
    {
        for (var k = 1; k <= 4; k++)
        {
            if (Shown(k))
            {
                ChooseTrack(k);
                return;
            }
        }
    }

    public void SelectBTN1() => ChooseTrack(1);

    public void SelectBTN2() => ChooseTrack(2);

    public void SelectBTN3() => ChooseTrack(3);

    public void SelectBTN4() => ChooseTrack(4);

    /// <summary>
    /// Needs no unlock key and stores level number 1, as track 1 does.
    /// </summary>
    public void SelectBTNTime() => Choose(null, 1, nameof(LapTime));

    private void ChooseTrack(int k) => Choose(LevelKeys[k - 1], k, Loaders[k - 1]);

    private void Choose(string? needs, int level, string loader)
    {
        // Only a stored 1 counts as unlocked; a refusal leaves before the level number is written
        // or a load is scheduled.
        if (needs is not null && Settings.GetInt(needs) != 1)
        {
            lockedChoice?.Invoke(level);
            return;
        }
        // The results screen reads this number to decide which level to unlock and which track to
        // race again.
        Settings.SetInt(Keys.LevelNumer, level);
        levelsPanel?.Show();
        Loading_Panel?.Show();
        Invoke(loader, DelayedLoad.Seconds);
    }

    public void LevelCall()
    {
        Loading_Panel?.Show();
        Invoke(nameof(LevelClick), DelayedLoad.Seconds);
    }

    public void LevelClick()
    {
        Loading_Panel?.Hide();
        Levelpanel1?.Hide();
        Levelpanel2?.Show();
    }

    public void BackMode()
    {
        Loading_Panel?.Show();
        Invoke(nameof(ModeClick), DelayedLoad.Seconds);
    }

    public void ModeClick()
    {
        Loading_Panel?.Hide();
        Levelpanel1?.Show();
        Levelpanel2?.Hide();
    }

    public void Back()
    {
        Loading_Panel?.Show();
        Invoke(nameof(BackMain), DelayedLoad.Seconds);
    }

    public void BackMain() => Scenes.Load(1);

    public void Lap1() => Scenes.Load(SceneNames.Test1);

    public void Lap2() => Scenes.Load(SceneNames.Test2);

    public void Lap3() => Scenes.Load(SceneNames.RaceTrack3);

    public void Lap4() => Scenes.Load(SceneNames.RaceTrack4);

    public void LapTime() => Scenes.Load(SceneNames.TimedChallenge);
}
