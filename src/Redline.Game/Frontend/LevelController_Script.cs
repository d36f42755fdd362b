/*
 * Runs the level select from stored settings, where each of levels 2 to 4 has an unlock flag.
 * Start makes sure the flags exist, and Update redraws the locks and the pop-up from them and from
 * three booleans each frame. A level button either raises one of those booleans or stores the
 * chosen level, shows the loading panel and loads the loading scene after a delay; RaceLoader then
 * reads the stored number to pick the track.
 */
using Redline.Game.State;
using Redline.Platform.Scenes;
using Redline.Platform.Widgets;

namespace Redline.Game.Frontend;

/// <summary>
/// The level select: four level buttons, lock icons that explain in a pop-up what opens a level. A locked level's
/// own button explains it the same way. The back key is the screen's (<see cref="BackKey"/>): it closes the pop-up
/// first.
/// </summary>
public sealed class LevelController_Script : Behaviour
{
    public const string PopUp2 = "To Unlock:\nCross Finish Line atleast 3rd in Level 1";
    public const string PopUp3 = "To Unlock:\nCross Finish Line atleast 2nd in Level 2";
    public const string PopUp4 = "To Unlock:\nCross Finish Line 1rd in Level 3";

    /// <summary>
    /// The numbering runs one behind the levels: displayPopUp1 belongs to level 2 and shows PopUp2,
    /// and so on up to displayPopUp3 for level 4.
    /// </summary>
    public bool displayPopUp1;
    public bool displayPopUp2;
    public bool displayPopUp3;

    public SceneObject? loading_Panel;
    public SceneObject? panelPopUp;
    public Label? panelPopUpLabel;

    /// <summary>Lock icons of levels 2, 3 and 4.</summary>
    public List<SceneObject> locks = [];

    /// <summary>
    /// Same order as locks: index 0 is level 2, so locks[0] follows Level2Unlocked.
    /// </summary>
    private static readonly string[] LevelKeys = [Keys.Level2Unlocked, Keys.Level3Unlocked, Keys.Level4Unlocked];

    protected override void Start()
    {
        foreach (var key in LevelKeys)
        {
            if (Settings.HasKey(key))
            {
                Log.Info("hasKey");
            }
            else
            {
                // Only a missing key is written, so progress already stored survives each visit.
                Settings.SetInt(key, 0);
            }
        }
        displayPopUp1 = false;
        displayPopUp2 = false;
        displayPopUp3 = false;
    }

    protected override void Update()
    {
        for (var i = 0; i < locks.Count && i < LevelKeys.Length; i++)
        {
            locks[i]?.SetActive(Settings.GetInt(LevelKeys[i]) == 0);
        }
        // The panel follows the booleans every frame, so showing or hiding it elsewhere lasts only
        // until the next Update unless they change too.
        panelPopUp?.SetActive(displayPopUp1 || displayPopUp2 || displayPopUp3);
        if (panelPopUpLabel is null)
        {
            return;
        }
        // These checks are not exclusive: with several booleans set, the last one wins, so 1 and 3
        // together show PopUp4.
        if (displayPopUp1)
        {
            panelPopUpLabel.Text = PopUp2;
        }
        if (displayPopUp2)
        {
            panelPopUpLabel.Text = PopUp3;
        }
        if (displayPopUp3)
        {
            panelPopUpLabel.Text = PopUp4;
        }
    }

    public void Level1()
    {
        Settings.SetInt(Keys.LevelNumer, 1);
        loading_Panel?.Show();
        Invoke(nameof(Level1Main), DelayedLoad.Seconds);
    }

    public void Level2() => OpenLevel(2, Keys.Level2Unlocked, nameof(Level2Main));

    public void Level3() => OpenLevel(3, Keys.Level3Unlocked, nameof(Level3Main));

    public void Level4() => OpenLevel(4, Keys.Level4Unlocked, nameof(Level4Main));

    private void OpenLevel(int level, string key, string loader)
    {
        // Only a stored 1 opens the level; any other value leads to the pop-up, and neither the
        // level number nor the loading panel is touched.
        if (Settings.GetInt(key) != 1)
        {
            ShowLocked(level);
            return;
        }
        Settings.SetInt(Keys.LevelNumer, level);
        loading_Panel?.Show();
        Invoke(loader, DelayedLoad.Seconds);
    }

    public void Level1Main() => Scenes.Load(SceneNames.Loading);

    public void Level2Main() => Scenes.Load(SceneNames.Loading);

    public void Level3Main() => Scenes.Load(SceneNames.Loading);

    public void Level4Main() => Scenes.Load(SceneNames.Loading);

    public void Level2Lock() => displayPopUp1 = true;

    public void Level3Lock() => displayPopUp2 = true;

    public void Level4Lock() => displayPopUp3 = true;

    /// <summary>The pop-up that says what opens a locked level (2 … 4).</summary>
    public void ShowLocked(int level)
    {
        switch (level)
        {
            case 2:
                Level2Lock();
                break;
            case 3:
                Level3Lock();
                break;
            case 4:
                Level4Lock();
                break;
        }
    }

    public void popUpBack()
    {
        displayPopUp1 = false;
        displayPopUp2 = false;
        displayPopUp3 = false;
        // Hides the panel at once instead of waiting for the next Update, which would do it from
        // the cleared booleans.
        panelPopUp?.Hide();
    }

    public void Back()
    {
        loading_Panel?.Show();
        Invoke(nameof(BackMain), DelayedLoad.Seconds);
    }

    public void BackMain() => Scenes.Load(SceneNames.CarGarage);
}
