using System.Globalization;
using Redline.Platform.Audio;
using Redline.Platform.Scenes;
using Redline.Platform.Widgets;

namespace Redline.Game.Race;

/// <summary>
/// The race clock: the four-second start countdown with its three lights, the running clock, every car's finish
/// time, and at the end the standings by time that the results screen lists.
/// </summary>
public sealed class Timer_Script : Behaviour
{
    /// <summary>Racer tags in car order: the player, then opponents 1 … 5.</summary>
    public static readonly string[] RacerTags = ["YOU", "ZUX", "KIV", "TEP", "BAQ", "VOR"];

    /// <summary>Added to the player's time, less an unfinished opponent's checkpoint number, to fill in its time.</summary>
    public const int FillInBase = 1064;

    /// <summary>Class-wide: the race clock in seconds.</summary>
    public static float timer;

    /// <summary>Class-wide: false during a countdown, true from the go moment on.</summary>
    public static bool startRace;

    public static float player_Timer;
    public static float enemy1_Timer;
    public static float enemy2_Timer;
    public static float enemy3_Timer;
    public static float enemy4_Timer;
    public static float enemy5_Timer;

    /// <summary>After a race: the six times, ascending.</summary>
    public static List<float> timePositionArray = [];

    /// <summary>After a race: each time to its racer tag. Equal times share one entry; <see cref="standingTags"/> keeps them apart.</summary>
    public static Dictionary<float, string> tempHash = [];

    /// <summary>After a race: the racer tag of each place, in the order of <see cref="timePositionArray"/>; equal times in car order.</summary>
    public static List<string> standingTags = [];

    public static int displayMinutes;
    public static int displaySeconds;
    public static int displayFractionSeconds;
    public static string timerText = "";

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
        tempHash.Clear();
        timer = 0;
        player_Timer = enemy1_Timer = enemy2_Timer = enemy3_Timer = enemy4_Timer = enemy5_Timer = 0;
        countDown = 4;
        Clock.TimeScale = 1;
        startRace = false;
        _goSounded = false;
    }

    protected override void Update()
    {
        if (startRace)
        {
            timer += Clock.DeltaTime;
        }
        else
        {
            countDown -= Clock.DeltaTime;
        }
        if (timerLabel is not null)
        {
            timerLabel.SetText(startRace ? ClockText.Write(timer, _clockChars) : "00:00:00");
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
            if (timer < 1)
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
            startRace = true;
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

    // The label's clock characters, rewritten every frame.
    private readonly char[] _clockChars = new char[8];

    // The parts of the last clock text built, so an unchanged clock (time stood still) builds nothing.
    private static string? _shownText;
    private static int _shownMinutes;
    private static int _shownSeconds;
    private static int _shownFraction;

    private static void TwoDigits(Span<char> into, int value)
    {
        into[0] = (char)('0' + (value / 10));
        into[1] = (char)('0' + (value % 10));
    }

    /// <summary>Gives every opponent still driving a time behind the player's, from its last checkpoint.</summary>
    public static void assignTimersToEachCar()
    {
        enemy1_Timer = FillIn(enemy1_Timer, carsController_Script.enemy1_checkPoint);
        enemy2_Timer = FillIn(enemy2_Timer, carsController_Script.enemy2_checkPoint);
        enemy3_Timer = FillIn(enemy3_Timer, carsController_Script.enemy3_checkPoint);
        enemy4_Timer = FillIn(enemy4_Timer, carsController_Script.enemy4_checkPoint);
        enemy5_Timer = FillIn(enemy5_Timer, carsController_Script.enemy5_checkPoint);
    }

    private static float FillIn(float time, int checkPoint) => time == 0 ? player_Timer + (FillInBase - checkPoint) : time;

    /// <summary>Pairs the six times with the racer tags and sorts them by time; equal times keep car order.</summary>
    public static void setPositionsAccordingToTime()
    {
        float[] times = [player_Timer, enemy1_Timer, enemy2_Timer, enemy3_Timer, enemy4_Timer, enemy5_Timer];
        timePositionArray.Clear();
        timePositionArray.AddRange(times);
        tempHash.Clear();
        for (var i = 0; i < times.Length; i++)
        {
            // The first car with a time keeps the entry, so a shared time reads as the earlier car.
            tempHash.TryAdd(times[i], RacerTags[i]);
        }
        var order = Enumerable.Range(0, times.Length).OrderBy(i => times[i]).ThenBy(i => i).ToArray();
        standingTags.Clear();
        foreach (var i in order)
        {
            standingTags.Add(RacerTags[i]);
        }
        timePositionArray.Sort();
    }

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
