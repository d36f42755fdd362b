using System.Numerics;
using Redline.Game.State;
using Redline.Platform.Scenes;
using Redline.Platform.Widgets;

namespace Redline.Game.Race;

/// <summary>
/// The results screen's "Next track": shown while the level after the one just raced is open, it races that
/// level's track. The screen's buttons make room for it.
/// </summary>
public sealed class NextTrackButton : Behaviour
{
    public Button? button;

    /// <summary>The screen's other buttons, left to right; the shown ones share the row, and with "Next track" shown they move left to make room.</summary>
    public List<Button> others = [];

    public float spacing = 300;

    /// <summary>The level after the one just raced when it is open, else 0.</summary>
    public int NextLevel
    {
        get
        {
            var next = Settings.GetInt(Keys.LevelNumer) + 1;
            var key = next switch
            {
                2 => Keys.Level2Unlocked,
                3 => Keys.Level3Unlocked,
                4 => Keys.Level4Unlocked,
                _ => null,
            };
            return key is not null && Settings.GetInt(key) == 1 ? next : 0;
        }
    }

    protected override void LateUpdate()
    {
        var shown = NextLevel > 0;
        button?.Object.SetActive(shown);
        // Only the buttons shown take a place ("Watch replay" is hidden when there is no replay).
        var all = others.FindAll(b => b.Object.ActiveSelf);
        if (shown && button is not null)
        {
            all.Add(button);
        }
        for (var i = 0; i < all.Count; i++)
        {
            var y = all[i].Position.Y;
            all[i].Position = new Vector2((i - ((all.Count - 1) / 2f)) * spacing, y);
        }
    }

    public void NextTrack()
    {
        var next = NextLevel;
        if (next == 0 || SceneNames.TrackOfLevel(next) is not { } track)
        {
            return;
        }
        Settings.SetInt(Keys.LevelNumer, next);
        Scenes.Load(track);
    }
}
