using Redline.Game.State;
using Redline.Platform.Audio;
using Redline.Platform.Input;
using Redline.Platform.Scenes;
using Redline.Platform.Widgets;

namespace Redline.Game.Race;

/// <summary>
/// Around the challenge gate: the hint while waiting for the first pass, and once a result panel is up the car
/// rolls to a stop, the menus take the keys again, and the panel's buttons lead on. The panels have no BACK of their
/// own: the back and pause keys do what their "Main menu" does, and the pause menu stays shut.
/// </summary>
public sealed class TimedChallengeOutcome : RaceBehaviour
{
    public timerScriptLevel? gate;
    public Timer_Script? raceClock;

    /// <summary>The challenge's pause menu, shut for good once a result panel is up.</summary>
    public PauseController_Script? pause;
    public SceneObject? hint;

    /// <summary>On the completion panel: the run's time and the time that was left at the gate.</summary>
    public Label? completeResult;
    public SceneObject? loading_Panel;
    public AudioSource? completeSound;
    public AudioSource? failSound;
    public AudioSource? clickSound;

    private bool _settled;
    private bool _leaving;

    protected override void Update()
    {
        if (gate is null)
        {
            return;
        }
        var session = Session;
        hint?.SetActive(gate.StartRace && session.Started && !Shown(gate.FailedPanel));
        if (_settled)
        {
            var controls = Runtime.Controls;
            if (!_leaving && (controls.WentDown(InputAction.Back) || controls.WentDown(InputAction.Pause)))
            {
                MainMenu();
            }
            return;
        }
        var failed = Shown(gate.FailedPanel);
        var complete = Shown(gate.CompletePanel);
        if (!failed && !complete)
        {
            return;
        }
        _settled = true;
        if (pause is not null)
        {
            // Paused in the same frame as the result: the result wins, with time running for the panel's way on.
            if (Session.Paused)
            {
                pause.Resume();
            }
            pause.pausePanel?.SetActive(false);
            pause.Enabled = false;
        }
        if (complete && completeResult is not null)
        {
            completeResult.Text = ResultText(gate.RunTime, gate.TimeLeftAtGate);
        }
        (failed ? failSound : completeSound)?.Play();
        // Releasing the race clock's hold flag takes the driver's gas away: the car coasts to a stop.
        if (raceClock is not null)
        {
            raceClock.Enabled = false;
        }
        session.Started = false;
        session.SetPhase(RacePhase.Finished);
        Runtime.Ui.NavigationEnabled = true;
    }

    /// <summary>"RUN 00:25:43   TIME LEFT 00:11:38".</summary>
    public static string ResultText(float runTime, float timeLeft) =>
        "RUN " + Timer_Script.setTimeFormatforDisplay(runTime) + "   TIME LEFT " + Timer_Script.setTimeFormatforDisplay(timeLeft);

    private static bool Shown(SceneObject? o) => o is not null && o.ActiveSelf;

    /// <summary>Starts the challenge again.</summary>
    public void TryAgain()
    {
        clickSound?.Play();
        Clock.TimeScale = 1;
        Scenes.Load(SceneNames.TimedChallenge);
    }

    public void MainMenu()
    {
        _leaving = true;
        clickSound?.Play();
        loading_Panel?.SetActive(true);
        Clock.TimeScale = 1;
        Session.Paused = false;
        Scenes.Load(SceneNames.MainMenu);
    }
}
