using Redline.Game.State;
using Redline.Platform.Input;
using Redline.Platform.Scenes;
using Redline.Platform.Services;

namespace Redline.Game.Frontend;

/// <summary>
/// The main menu: sound switch, settings and quit panels, store pages, the Delete-key reset (asked first) and the
/// way to a race. The back key closes the topmost panel, and opens or closes the quit panel when no other is up.
/// </summary>
public sealed class MainMenuController_Script : Behaviour
{
    public SceneObject? loading_Panel;
    public SceneObject? quitPanel;
    public SceneObject? optionPanel;

    /// <summary>"Erase all progress?" with its yes and no.</summary>
    public SceneObject? erasePanel;

    /// <summary>The options screen over the settings panel; while it waits for a key, Delete and the back key are its own.</summary>
    public OptionsController? options;

    /// <summary>Sound-on button, shown while sound is off.</summary>
    public SceneObject? on_btn;

    /// <summary>Sound-off button, shown while sound is on.</summary>
    public SceneObject? off_btn;

    protected override void Start()
    {
        Clock.TimeScale = 1;
        Runtime.SleepTimeout = -1;
        var sounds = Store.GetInt(Keys.Sounds);
        if (sounds == 1)
        {
            Runtime.Audio.ListenerVolume = 0;
            on_btn?.Show();
            off_btn?.Hide();
        }
        if (sounds == 0)
        {
            Runtime.Audio.ListenerVolume = 1;
            on_btn?.Hide();
            off_btn?.Show();
        }
    }

    protected override void Update()
    {
        if (Runtime.Controls.WentDown(InputAction.Erase) && !(options?.OwnsKeys ?? false))
        {
            AskErase();
        }
    }

    /// <summary>The Delete key and the settings panel's erase button: ask before anything goes.</summary>
    public void AskErase()
    {
        if (erasePanel is null)
        {
            EraseYes();
            return;
        }
        if (loading_Panel is { ActiveInHierarchy: true })
        {
            return;
        }
        erasePanel.Show();
    }

    /// <summary>Erase every key of the store, as the Delete key always did. The screen keeps showing what it showed.</summary>
    public void EraseYes()
    {
        Store.DeleteAll();
        Store.Flush();
        Log.Info("Deleted");
        // The driving keys are stored too: the map goes back to the defaults with them.
        OptionKeys.LoadBindings(Runtime);
        erasePanel?.Hide();
    }

    public void EraseNo() => erasePanel?.Hide();

    /// <summary>The back key with no panel above the quit panel: open it, or close it when open.</summary>
    public void ToggleQuit() => quitPanel?.SetActive(!quitPanel.ActiveSelf);

    public void off_sounds()
    {
        Runtime.Audio.ListenerVolume = 0;
        on_btn?.Show();
        off_btn?.Hide();
        Store.SetInt(Keys.Sounds, 1);
    }

    public void on_sounds()
    {
        Runtime.Audio.ListenerVolume = 1;
        on_btn?.Hide();
        off_btn?.Show();
        Store.SetInt(Keys.Sounds, 0);
    }

    public void Play()
    {
        loading_Panel?.Show();
        Invoke(nameof(PlayMain), DelayedLoad.Seconds);
    }

    public void PlayMain() => Scenes.Load(SceneNames.CarGarage);

    // The settings button keeps the screen's name for it; inside this class the store is reached as Store.
    public new void Settings() => optionPanel?.Show();

    public void Settings_close() => optionPanel?.Hide();

    public void Exit() => quitPanel?.Show();

    public void Yes() => Runtime.Services.Quit();

    public void No() => quitPanel?.Hide();

    public void More() => OpenStorePage(Config?.MoreGamesUrl, "more games");

    public void Game1() => OpenStorePage(Config?.RateUsUrl, Config?.Game1Title ?? "first other game");

    public void Game2() => OpenStorePage(Config?.LikeUsUrl, Config?.Game2Title ?? "second other game");

    private Redline.Platform.Settings.ISettingsStore Store => Runtime.Settings;

    private GameConfig? Config => Runtime.Services.Get<GameConfig>();

    private void OpenStorePage(string? address, string what) => WebPage.Open(Runtime, address, what);
}
