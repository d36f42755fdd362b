using System.Globalization;
using Redline.Game.Race;
using Redline.Platform.Scenes;
using Redline.Platform.Widgets;

namespace Redline.Game.Records;

/// <summary>
/// The records on the race view: the last lap and the best lap, and at each checkpoint for a few seconds the gap
/// to the record run (green ahead, red behind). At the finish the run goes into the record book, and a new
/// record's ghost is kept for the next race.
/// </summary>
public sealed class RaceRecordsView : Behaviour
{
    /// <summary>Seconds a checkpoint gap stays up.</summary>
    public const float GapShownFor = 3f;

    public static readonly Rgba Ahead = Rgba.FromHex(0x2EC46B);
    public static readonly Rgba Behind = Rgba.FromHex(0xE63946);

    public RaceRecorder? recorder;
    public Label? lastLapLabel;
    public Label? bestLapLabel;
    public Label? gapLabel;

    private RecordBook? _book;
    private string _course = "";
    private int _lapsSeen;
    private float _lapStart;
    private int _gapKey = -1;
    private double _gapShownAt = double.NegativeInfinity;

    /// <summary>The news of this race, also left on the book for the results screen.</summary>
    public RecordNews? News { get; private set; }

    protected override void Start()
    {
        _book = RecordBook.Of(Runtime);
        _course = Runtime.Scenes.CurrentName ?? "";
        var records = _book.For(_course);
        News = new RecordNews { Course = _course, BestLap = records.BestLap, PreviousRecord = records.Record?.Seconds };
        _book.LastNews = News;
        bestLapLabel?.Text = records.BestLap is { } lap ? Timer_Script.setTimeFormatforDisplay(lap) : "--:--:--";
        lastLapLabel?.Text = "--:--:--";
        gapLabel?.Object.Hide();
        if (recorder is not null)
        {
            recorder.RunFinished += Finished;
        }
    }

    protected override void Update()
    {
        var laps = carsController_Script.player_lapCount;
        if (laps > _lapsSeen)
        {
            if (_lapsSeen >= 1)
            {
                LapDone(Timer_Script.player_Timer > 0 && laps >= FinishLineController_Script.FinishingCrossing
                    ? Timer_Script.player_Timer - _lapStart
                    : Timer_Script.timer - _lapStart);
            }
            _lapsSeen = laps;
            _lapStart = Timer_Script.player_Timer > 0 ? Timer_Script.player_Timer : Timer_Script.timer;
        }
        ShowGap();
    }

    private void LapDone(float seconds)
    {
        lastLapLabel?.Text = Timer_Script.setTimeFormatforDisplay(seconds);
        if (_book is not null && News is not null && _book.AddLap(_course, seconds))
        {
            News.NewBestLap = true;
            News.BestLap = seconds;
            bestLapLabel?.Text = Timer_Script.setTimeFormatforDisplay(seconds);
            if (bestLapLabel is not null)
            {
                bestLapLabel.Color = Ahead;
            }
        }
    }

    private void ShowGap()
    {
        if (gapLabel is null || recorder is null)
        {
            return;
        }
        var split = recorder.LastSplit;
        if (split.Key != _gapKey && split.Key > 0)
        {
            _gapKey = split.Key;
            var then = recorder.RecordGhost?.SplitStep(split.Key) ?? -1;
            if (then >= 0)
            {
                var gap = (split.Step - then) * Records.Ghost.StepSeconds;
                gapLabel.Text = GapText(gap);
                gapLabel.Color = gap <= 0 ? Ahead : Behind;
                gapLabel.Object.Show();
                _gapShownAt = Clock.UnscaledTime;
            }
        }
        if (gapLabel.Object.ActiveSelf && Clock.UnscaledTime - _gapShownAt > GapShownFor)
        {
            gapLabel.Object.Hide();
        }
    }

    /// <summary>"–1.25" ahead of the record run (an en dash: the race view's font has it), "+0.40" behind it.</summary>
    public static string GapText(float gap) =>
        (gap <= 0 ? "\u2013" : "+") + MathF.Abs(gap).ToString("0.00", CultureInfo.InvariantCulture);

    private void Finished(Ghost run)
    {
        if (_book is null || News is null)
        {
            return;
        }
        var place = _book.AddRun(_course, new RaceRecord(run.ShownSeconds, run.Car, run.Flag, run.DateUtc));
        News.Place = place;
        if (place == 0)
        {
            _book.SaveGhost(run);
        }
    }
}
