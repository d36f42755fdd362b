using Redline.Game.State;
using Redline.Platform.Audio;
using Redline.Platform.Input;
using Redline.Platform.Scenes;

namespace Redline.Game.Race;

/// <summary>
/// The pause menu of a race: the pause button or the back key freezes the race and opens the panel; resume,
/// restart and main menu leave it with time running again. Engine and tyre sounds hold while paused, and a
/// window that loses focus pauses the race.
/// </summary>
public sealed class PauseController_Script : RaceBehaviour
{
    /// <summary>Class-wide: the race is paused (the current race session's flag).</summary>
    public static bool paused
    {
        get => RaceSession.Current.Paused;
        set => RaceSession.Current.Paused = value;
    }

    public SceneObject? pausePanel;
    public SceneObject? loading_Panel;

    /// <summary>Optional: the click of the panel's buttons.</summary>
    public AudioSource? clickSound;

    private bool _wasFocused = true;

    protected override void Start()
    {
        // The pause flag belongs to this scene's race.
        Session.Paused = false;
        _wasFocused = Input.WindowFocused;
        // While driving the arrows steer, so they must not move a button focus.
        Runtime.Ui.NavigationEnabled = false;
    }

    protected override void Update()
    {
        // The pause action (Esc, the gamepad's start button) and the back key pause; on the open panel the gamepad's
        // back button resumes too (while driving it is the handbrake).
        var panelShown = pausePanel is not null && pausePanel.ActiveSelf;
        var controls = Runtime.Controls;
        var back = controls.WentDown(InputAction.Pause) || (panelShown ? controls.WentDown(InputAction.Back) : controls.KeyWentDown(InputAction.Back));
        if (back && !panelShown)
        {
            Pause();
        }
        else if (back && panelShown)
        {
            Resume();
        }
        var focused = Input.WindowFocused;
        if (_wasFocused && !focused && !Session.Paused)
        {
            Pause();
        }
        _wasFocused = focused;
        if (!Session.Paused)
        {
            pausePanel?.SetActive(false);
        }
    }

    public void Pause()
    {
        // Switched off (a result panel is up): the pause button opens nothing.
        if (!Enabled)
        {
            return;
        }
        Clock.TimeScale = 0;
        pausePanel?.SetActive(true);
        Session.Paused = true;
        SetRaceSoundsPaused(true);
        Runtime.Ui.NavigationEnabled = true;
    }

    public void Resume()
    {
        clickSound?.Play();
        Clock.TimeScale = 1;
        Session.Paused = false;
        SetRaceSoundsPaused(false);
        Runtime.Ui.NavigationEnabled = false;
    }

    public void Restart()
    {
        clickSound?.Play();
        Clock.TimeScale = 1;
        ReloadCurrent(Scenes);
    }

    /// <summary>Reloads the loaded scene by its scene-list position (by name for a scene outside the list).</summary>
    internal static void ReloadCurrent(SceneManager scenes)
    {
        if (scenes.CurrentIndex >= 0)
        {
            scenes.Load(scenes.CurrentIndex);
        }
        else
        {
            scenes.Load(scenes.CurrentName);
        }
    }

    public void MainMenu()
    {
        clickSound?.Play();
        loading_Panel?.SetActive(true);
        Clock.TimeScale = 1;
        Scenes.Load(SceneNames.MainMenu);
        Session.Paused = false;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        // Screens after the race are driven by keys and pointer again.
        Runtime.Ui.NavigationEnabled = true;
    }

    private void SetRaceSoundsPaused(bool silent)
    {
        foreach (var source in Runtime.Audio.Sources)
        {
            if (source.Clip == GameSounds.Engine || source.Clip == GameSounds.Tyres)
            {
                source.Paused = silent;
            }
        }
    }
}
