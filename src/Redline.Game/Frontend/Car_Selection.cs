/*
 * Runs the car selection screen from one number, car_in_display. next and prev move it a step,
 * store it and call LockRefresh, which chooses between Play and one unlock button. Update works
 * from the same number every frame, setting the stats panels, arrows and watch label, and opens a
 * car once its stored counter is high enough. StartRace and Back show the loading panel and change
 * scene after a delay.
 */
using Redline.Game.Ads;
using Redline.Game.State;
using Redline.Platform.Scenes;
using Redline.Platform.Widgets;

namespace Redline.Game.Frontend;

/// <summary>
/// The car selection: steps through the six cars, lays out Play and the unlock buttons from the stored video
/// counters, and leaves for the level select or the main menu behind the loading panel.
/// </summary>
public sealed class Car_Selection : Behaviour
{
    /// <summary>Class-wide: the live car selection screen.</summary>
    public static Car_Selection? instance
    {
        get => Instance.Value;
        set => Instance.Value = value;
    }

    private static readonly RunLocal<Car_Selection> Instance = new();

    /// <summary>Number of the car on display, 1 … 6.</summary>
    public int car_in_display = 1;

    /// <summary>The display camera's target placement of each car, in car order.</summary>
    public List<Transform> grageCarsArray = [];

    public SceneObject? next_btn;
    public SceneObject? prev_btn;
    public SceneObject? play_btn;

    /// <summary>Unlock buttons of cars 2 … 6.</summary>
    public List<SceneObject> unlock_btn = [];

    /// <summary>
    /// Numbered one behind the cars: WatchAdds1 belongs to car 2 and WatchAdds5 to car 6, as car 1
    /// needs no videos.
    /// </summary>
    public SceneObject? WatchAdds1;
    public SceneObject? WatchAdds2;
    public SceneObject? WatchAdds3;
    public SceneObject? WatchAdds4;
    public SceneObject? WatchAdds5;

    /// <summary>
    /// Numbered like the cars, so stats1 belongs to car 1.
    /// </summary>
    public SceneObject? stats1;
    public SceneObject? stats2;
    public SceneObject? stats3;
    public SceneObject? stats4;
    public SceneObject? stats5;
    public SceneObject? stats6;

    public SceneObject? Loading_Panel;

    /// <summary>Finished videos each locked car needs: cars 2 … 5 three, car 6 six.</summary>
    public static int Required(int car) => car == 6 ? 6 : 3;

    protected override void Start()
    {
        instance = this;
        Clock.TimeScale = 1;
        // Only car 1 is laid out here; for another starting number the buttons keep their scene
        // state until Update finds the car unlocked or the player steps.
        if (car_in_display == 1)
        {
            play_btn?.Show();
            HideUnlockButtons();
        }
    }

    public void next()
    {
        // Stops at car 6: from 5 the step is still allowed, from 6 the press does nothing.
        if (car_in_display <= 5)
        {
            car_in_display++;
            Settings.SetInt(Keys.SelectedPlayerCar, car_in_display);
            LockRefresh();
        }
    }

    public void prev()
    {
        if (car_in_display >= 2)
        {
            car_in_display--;
            Settings.SetInt(Keys.SelectedPlayerCar, car_in_display);
            LockRefresh();
        }
    }

    /// <summary>
    /// Lays out Play and the unlock buttons once per step. Car 1 is open without a look at any
    /// counter; the others compare theirs with Required.
    /// </summary>
    private void LockRefresh()
    {
        var n = car_in_display;
        if (n == 1)
        {
            play_btn?.Show();
            HideUnlockButtons();
            return;
        }
        if (n is < 2 or > 6)
        {
            return;
        }
        var c = Settings.GetInt(Keys.CarCounter(n));
        // A negative counter leaves the buttons as the previous car had them.
        if (c < 0)
        {
            return;
        }
        if (c >= Required(n))
        {
            play_btn?.Show();
            HideUnlockButtons();
            return;
        }
        play_btn?.Hide();
        for (var i = 0; i < unlock_btn.Count; i++)
        {
            // The list starts at car 2, hence the offset: car 4 shows entry 2 and hides the rest.
            unlock_btn[i]?.SetActive(i == n - 2);
        }
    }

    private void HideUnlockButtons()
    {
        foreach (var b in unlock_btn)
        {
            b?.Hide();
        }
    }

    protected override void Update()
    {
        var n = car_in_display;
        SceneObject?[] stats = [stats1, stats2, stats3, stats4, stats5, stats6];
        for (var i = 0; i < stats.Length; i++)
        {
            stats[i]?.SetActive(i == n - 1);
        }

        // The arrows disappear at the ends of the row, matching the limits in prev and next.
        prev_btn?.SetActive(n != 1);
        next_btn?.SetActive(n != 6);

        if (n is < 2 or > 6)
        {
            return;
        }
        var c = Settings.GetInt(Keys.CarCounter(n));
        // Checked every frame, not just on a step, so a counter that reaches its target while the
        // car is on display brings up Play at once.
        if (c >= Required(n))
        {
            play_btn?.Show();
            HideUnlockButtons();
        }

        var label = WatchLabel(n);
        if (label is null)
        {
            return;
        }
        // For car 3 with a counter of 1 this gives "Watch 2 ads to unlock this car"; with 3 it
        // gives null and the label is hidden below.
        var text = WatchText(n, c);
        if (text is not null)
        {
            if (label.Widget is Label l)
            {
                l.Text = text;
            }
        }
        else if (c == Required(n))
        {
            label.Hide();
        }
    }

    /// <summary>The watch label's text for a locked car's counter, or null when the label is hidden or left as it is.</summary>
    public static string? WatchText(int car, int counter)
    {
        if (car == 6)
        {
            return counter switch
            {
                0 => "Watch 6 ads to unlock this car",
                1 => "Watch 5 ads to unlock this car",
                2 => "Watch 4 ad to unlock this car",
                3 => "Watch 3 ads to unlock this car",
                4 => "Watch 2 ad to unlock this car",
                5 => "Watch 1 ad to unlock this car",
                _ => null,
            };
        }
        return counter switch
        {
            0 => "Watch 3 ads to unlock this car",
            1 => "Watch 2 ads to unlock this car",
            2 => "Watch 1 ad to unlock this car",
            _ => null,
        };
    }

    private SceneObject? WatchLabel(int car) => car switch
    {
        2 => WatchAdds1,
        3 => WatchAdds2,
        4 => WatchAdds3,
        5 => WatchAdds4,
        6 => WatchAdds5,
        _ => null,
    };

    public void StartRace()
    {
        Settings.SetInt(Keys.SelectedPlayerCar, car_in_display);
        Loading_Panel?.Show();
        // The load is put off so that the panel is up before the scene changes. Invoke finds the
        // method by name, and nameof keeps that name right through a rename.
        Invoke(nameof(StartRaceMain), DelayedLoad.Seconds);
    }

    public void Back()
    {
        Loading_Panel?.Show();
        Invoke(nameof(BackMain), DelayedLoad.Seconds);
    }

    /// <summary>
    /// Only asks for the video; the counter isn't touched here, and Update reacts once the stored
    /// value has changed.
    /// </summary>
    public void unlockcars()
    {
        if (ads_code.instance is not { } ads)
        {
            Log.Error("No ad mediation on this screen; the unlock video can't be shown");
            return;
        }
        ads.show_rewarded_video();
    }

    /// <summary>
    /// FlagPicker reads this number and has pictures for 0 to 6; with another value it keeps the
    /// picture it has.
    /// </summary>
    public void FlagSet(int a) => Settings.SetInt(Keys.Flag, a);

    public void StartRaceMain() => Scenes.Load(SceneNames.Level);

    public void BackMain() => Scenes.Load(SceneNames.MainMenu);
}
