using System.Globalization;
using Redline.Platform.Audio;
using Redline.Platform.Scenes;
using Redline.Platform.Widgets;

namespace Redline.Game.Race;

/// <summary>
/// The race clock: the four-second start countdown with its three lights, the running clock, every car's finish
/// time, and at the end the standings by time that the results screen lists.
/// </summary>
public sealed class Timer_Script : RaceBehaviour
{
    /// <summary>Racer tags in car order: the player, then opponents 1 … 5.</summary>
    public static readonly string[] RacerTags = ["YOU", "ZUX", "KIV", "TEP", "BAQ", "VOR"];

    /// <summary>Added to the player's time, less an unfinished opponent's checkpoint number, to fill in its time.</summary>
    public const int FillInBase = 1064;

    /// <summary>Shown before an estimated time on the results.</summary>
    public const string EstimateMark = "\u2248 ";

    /// <summary>Shown on the results for a car still driving whose finish can't be estimated.</summary>
    public const string NotFinishedText = "DNF";

    // The class-wide names of the race clock read and write the current race session.

    /// <summary>Class-wide: the race clock in seconds.</summary>
    public static float timer
    {
        get => RaceSession.Current.Time;
        set => RaceSession.Current.Time = value;
    }

    /// <summary>Class-wide: false during a countdown, true from the go moment on.</summary>
    public static bool startRace
    {
        get => RaceSession.Current.Started;
        set => RaceSession.Current.Started = value;
    }

    public static float player_Timer { get => TimeOf(0); set => SetTime(0, value); }
    public static float enemy1_Timer { get => TimeOf(1); set => SetTime(1, value); }
    public static float enemy2_Timer { get => TimeOf(2); set => SetTime(2, value); }
    public static float enemy3_Timer { get => TimeOf(3); set => SetTime(3, value); }
    public static float enemy4_Timer { get => TimeOf(4); set => SetTime(4, value); }
    public static float enemy5_Timer { get => TimeOf(5); set => SetTime(5, value); }

    private static float TimeOf(int car) => RaceSession.Current.Racers[car].FinishTime;

    private static void SetTime(int car, float value) => RaceSession.Current.Racers[car].FinishTime = value;

    /// <summary>After a race: the six times, ascending.</summary>
    public static List<float> timePositionArray => RaceSession.Current.TimePositionArray;

    /// <summary>After a race: each time to its racer tag. Equal times share one entry; <see cref="standingTags"/> keeps them apart.</summary>
    public static Dictionary<float, string> tempHash => RaceSession.Current.TempHash;

    /// <summary>After a race: the racer tag of each place, in the order of <see cref="timePositionArray"/>; equal times in car order.</summary>
    public static List<string> standingTags => RaceSession.Current.StandingTags;

    // Scratch fields of the formatter: each thread formats on its own.
    [ThreadStatic]
    public static int displayMinutes;
    [ThreadStatic]
    public static int displaySeconds;
    [ThreadStatic]
    public static int displayFractionSeconds;
    [ThreadStatic]
    private static string? _timerText;

    public static string timerText
    {
        get => _timerText ?? "";
        set => _timerText = value;
    }

    public SceneObject? Red;
    public SceneObject? Yellow;
    public SceneObject? Green;
    public SceneObject? Go;
    public Label? timerLabel;
    public Label? countDownLabel;
    public float countDown;
    public string countDownText = "";

    /// <summary>Optional: a short beep at each countdown digit and the start sound at the go moment.</summary>
    public AudioSource? beepSound;
    public AudioSource? goSound;

    private bool _goSounded;

    protected override void Start()
    {
        var session = Session;
        session.ResetTimes();
        countDown = 4;
        Clock.TimeScale = 1;
        session.Started = false;
        session.SetPhase(RacePhase.Countdown);
        _goSounded = false;
    }

    protected override void Update()
    {
        var session = Session;
        if (session.Started)
        {
            session.Time += Clock.DeltaTime;
        }
        else
        {
            countDown -= Clock.DeltaTime;
        }
        if (timerLabel is not null)
        {
            timerLabel.SetText(session.Started ? ClockText.Write(session.Time, _clockChars) : "00:00:00");
        }
        displaySeconds = (int)(countDown % 60);
        if (countDown < 4)
        {
            Red?.SetActive(true);
        }
        if (countDown < 3)
        {
            Yellow?.SetActive(true);
        }
        if (countDown < 2)
        {
            Green?.SetActive(true);
        }
        if (countDown >= 1)
        {
            var text = string.Format(CultureInfo.InvariantCulture, "{0:00}", displaySeconds);
            if (text != countDownText && countDown < 4)
            {
                beepSound?.Play();
            }
            countDownText = text;
            SetCountDownLabel(text);
        }
        else
        {
            if (session.Time < 1)
            {
                Go?.SetActive(false);
                SetCountDownLabel("GO");
                if (!_goSounded)
                {
                    _goSounded = true;
                    goSound?.Play();
                }
            }
            else
            {
                SetCountDownLabel("");
            }
            if (!session.Started)
            {
                session.Started = true;
                if (session.Phase is RacePhase.Grid or RacePhase.Countdown)
                {
                    session.SetPhase(RacePhase.Racing);
                }
            }
        }
    }

    private void SetCountDownLabel(string text)
    {
        if (countDownLabel is not null)
        {
            countDownLabel.Text = text;
        }
    }

    /// <summary>Minutes, seconds and hundredths as "00:00:00".</summary>
    public static string setTimeFormatforDisplay(float timeInSeconds)
    {
        displayMinutes = (int)(timeInSeconds / 60f);
        displaySeconds = (int)(timeInSeconds % 60f);
        displayFractionSeconds = (int)(timeInSeconds * 100f % 100f);
        if (displayMinutes is >= 0 and <= 99 && displaySeconds is >= 0 and <= 99 && displayFractionSeconds is >= 0 and <= 99)
        {
            // The clock changes every frame: write the eight characters straight into one new string.
            if (displayMinutes != _shownMinutes || displaySeconds != _shownSeconds || displayFractionSeconds != _shownFraction || !ReferenceEquals(timerText, _shownText))
            {
                _shownMinutes = displayMinutes;
                _shownSeconds = displaySeconds;
                _shownFraction = displayFractionSeconds;
                timerText = string.Create(8, (displayMinutes, displaySeconds, displayFractionSeconds), static (span, v) =>
                {
                    TwoDigits(span, v.Item1);
                    span[2] = ':';
                    TwoDigits(span[3..], v.Item2);
                    span[5] = ':';
                    TwoDigits(span[6..], v.Item3);
                });
                _shownText = timerText;
            }
            return timerText;
        }
        timerText = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", displayMinutes, displaySeconds, displayFractionSeconds);
        _shownText = null;
        return timerText;
    }

    /// <summary>The same text as <see cref="setTimeFormatforDisplay"/>.</summary>
    public static string FormatTime(float seconds) => setTimeFormatforDisplay(seconds);

    // The label's clock characters, rewritten every frame.
    private readonly char[] _clockChars = new char[8];

    // The parts of the last clock text built, so an unchanged clock (time stood still) builds nothing.
    [ThreadStatic]
    private static string? _shownText;
    [ThreadStatic]
    private static int _shownMinutes;
    [ThreadStatic]
    private static int _shownSeconds;
    [ThreadStatic]
    private static int _shownFraction;

    private static void TwoDigits(Span<char> into, int value)
    {
        into[0] = (char)('0' + (value / 10));
        into[1] = (char)('0' + (value % 10));
    }

    /// <summary>Gives every opponent still driving a time behind the player's, from its last checkpoint.</summary>
    public static void assignTimersToEachCar() => RaceSession.Current.FillInTimes();

    /// <summary>Pairs the six times with the racer tags and sorts them by time; equal times keep car order.</summary>
    public static void setPositionsAccordingToTime() => RaceSession.Current.BuildStandings();

    /// <summary>The racer tag at a place 0 … 5 of the standings (the time-to-tag table when no list was kept).</summary>
    public static string TagAt(int place)
    {
        if (place >= 0 && place < standingTags.Count && standingTags.Count == timePositionArray.Count)
        {
            return standingTags[place];
        }
        if (place >= 0 && place < timePositionArray.Count && tempHash.TryGetValue(timePositionArray[place], out var tag))
        {
            return tag;
        }
        return "";
    }
}
