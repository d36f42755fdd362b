using System.Globalization;
using Redline.Game.State;
using Redline.Platform.Physics;
using Redline.Platform.Scenes;
using Redline.Platform.Widgets;

namespace Redline.Game.Race;

/// <summary>
/// The timed challenge gate: the player's first entry starts the countdown from the limit, the second completes
/// the challenge; running out of time first shows the failure panel.
/// </summary>
public sealed class timerScriptLevel : RaceBehaviour
{
    /// <summary>Remaining time in seconds; its value at load is the time limit.</summary>
    public float RemainingTime;

    /// <summary>True while waiting for the first entry.</summary>
    public bool StartRace = true;

    /// <summary>True once the player came back through the gate.</summary>
    public bool Complete;

    public Label? timer;
    public SceneObject? CompletePanel;
    public SceneObject? FailedPanel;

    /// <summary>Optional: the line along which the run must come round before the gate completes it.</summary>
    public Tracks.TrackPath? racingLine;

    public int displayMinutes;
    public int displaySeconds;
    public int displayFractionSeconds;
    public string Timer_text = "";

    protected override void Start()
    {
        _limitAtStart = RemainingTime;
        if (racingLine is not null)
        {
            var session = Session;
            session.Player.Car = FindWithTag(Tags.PlayerCar);
            session.UseRacingLine(racingLine, Transform.Position);
        }
    }

    protected override void Update()
    {
        Session.UpdateProgress();
        // The last frame's step can take the time below zero: the read-out stops at zero.
        SetLabel(timer_label(MathF.Max(RemainingTime, 0)));
        if (RemainingTime <= 5 && timer is not null)
        {
            timer.Color = Rgba.Red;
        }
        if (RemainingTime <= 0)
        {
            FailedPanel?.SetActive(true);
            return;
        }
        if (Complete)
        {
            SetLabel("00:00");
            CompletePanel?.SetActive(true);
            return;
        }
        if (StartRace)
        {
            SetLabel("00:00");
            return;
        }
        RemainingTime -= Clock.DeltaTime;
    }

    private void SetLabel(string text)
    {
        if (timer is not null)
        {
            timer.Text = text;
        }
    }

    /// <summary>The time that was left when the player came back through the gate (valid once complete).</summary>
    public float TimeLeftAtGate { get; private set; }

    /// <summary>Seconds from the first pass through the gate to the second (valid once complete).</summary>
    public float RunTime { get; private set; }

    private float _limitAtStart;
    private float _distanceAtStart;

    // Passes backwards through the gate that a forward pass has to make up before it counts again.
    private int _owed;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Object.CompareTag(Tags.PlayerCar))
        {
            return;
        }
        // Backing through the gate takes a pass back: it never starts or completes the run.
        if (!FinishLineController_Script.MovingForward(other.Object, Transform.Forward))
        {
            if (!StartRace && !Complete)
            {
                _owed++;
            }
            return;
        }
        if (_owed > 0)
        {
            _owed--;
            return;
        }
        if (StartRace)
        {
            StartRace = false;
            _limitAtStart = RemainingTime;
            _distanceAtStart = Session.Player.Distance;
        }
        else if (CameRound())
        {
            if (!Complete && RemainingTime > 0)
            {
                TimeLeftAtGate = RemainingTime;
                RunTime = _limitAtStart - RemainingTime;
            }
            Complete = true;
        }
    }

    // A pass completes the run only once the car has driven at least half a lap since the first pass (a car
    // put back behind the gate just after it would otherwise drive in again). Without a racing line every pass
    // counts.
    private bool CameRound()
    {
        var player = Session.Player;
        return racingLine is null || !player.Located || player.Distance - _distanceAtStart >= Session.LapLength / 2;
    }

    /// <summary>Minutes, seconds and hundredths as "00:00:00".</summary>
    public string timer_label(float timerCounter)
    {
        displayMinutes = (int)(timerCounter / 60f);
        displaySeconds = (int)(timerCounter % 60f);
        displayFractionSeconds = (int)(timerCounter * 100f % 100f);
        Timer_text = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", displayMinutes, displaySeconds, displayFractionSeconds);
        return Timer_text;
    }
}
