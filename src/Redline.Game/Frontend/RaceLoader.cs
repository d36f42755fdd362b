using Redline.Game.Effects;
using Redline.Game.State;
using Redline.Platform.Scenes;
using Redline.Platform.Widgets;

namespace Redline.Game.Frontend;

/// <summary>The loading screen: fills its bar, types racing tips, then loads the race of the stored level.</summary>
public sealed class RaceLoader : Behaviour
{
    public ProgressBar? progress;
    public clickEffect? tips;
    public Label? trackLabel;
    public List<string> tipTexts = [];

    /// <summary>Seconds of game time the screen stays up.</summary>
    public float seconds = 3.5f;

    /// <summary>Seconds each tip stays before the next one is typed.</summary>
    public float tipSeconds = 2.2f;

    public string Target { get; private set; } = SceneNames.Test1;

    private float _elapsed;
    private float _tipElapsed;
    private int _tip;

    protected override void Start()
    {
        var level = Settings.GetInt(Keys.LevelNumer);
        if (SceneNames.TrackOfLevel(level) is { } scene)
        {
            Target = scene;
        }
        else
        {
            // Only the level select leads here and it writes 1 … 4; anything else races level 1 and says so.
            Log.Error($"Stored level {level} is not 1 to 4; loading level 1");
            Settings.SetInt(Keys.LevelNumer, 1);
            Target = SceneNames.Test1;
        }
        if (trackLabel is not null)
        {
            trackLabel.Text = "LEVEL " + Math.Max(1, Array.IndexOf(SceneNames.Tracks, Target) + 1);
        }
        ShowTip();
        Invoke(nameof(LoadRace), seconds);
    }

    protected override void Update()
    {
        _elapsed += Clock.DeltaTime;
        if (progress is not null)
        {
            progress.Value = Math.Clamp(_elapsed / MathF.Max(0.01f, seconds), 0, 1);
        }
        _tipElapsed += Clock.DeltaTime;
        if (_tipElapsed >= tipSeconds && tipTexts.Count > 1)
        {
            _tipElapsed = 0;
            _tip = (_tip + 1) % tipTexts.Count;
            ShowTip();
        }
    }

    private void ShowTip()
    {
        if (tips is null || tipTexts.Count == 0)
        {
            return;
        }
        tips.tex = tipTexts[_tip];
        // The typewriter starts over each time its label becomes active.
        tips.Object.Hide();
        tips.Object.Show();
    }

    public void LoadRace() => Scenes.Load(Target);
}
