using Redline.Platform.Scenes;
using Redline.Platform.Widgets;

namespace Redline.Game.Records;

/// <summary>
/// The records of the timed challenge: the time to beat under the limit, and a finished run that would be among
/// the five best is first driven again headless from its inputs; it is kept only when that reproduces its time to
/// the step. The check runs beside the game, so the completion panel stays live meanwhile.
/// </summary>
public sealed class ChallengeRecords : Behaviour
{
    public RaceRecorder? recorder;
    public Label? timeToBeatLabel;
    public Label? statusLabel;

    private RecordBook? _book;
    private string _course = "";
    private float? _previousRecord;

    /// <summary>What became of the last run: null while none finished or while it is being checked.</summary>
    public GhostCheck? Outcome { get; private set; }

    /// <summary>The run's place among the best (0 a new record), or −1.</summary>
    public int Place { get; private set; } = -1;

    protected override void Start()
    {
        _book = RecordBook.Of(Runtime);
        _course = Runtime.Scenes.CurrentName ?? "";
        var record = _book.For(_course).Record;
        _previousRecord = record?.Seconds;
        timeToBeatLabel?.Text = record is null ? "" : "TIME TO BEAT " + Race.Timer_Script.setTimeFormatforDisplay(record.Seconds);
        statusLabel?.Text = "";
        if (recorder is not null)
        {
            recorder.RunFinished += Finished;
        }
    }

    private void Finished(Ghost run)
    {
        if (_book is not { ChecksRuns: true })
        {
            return;
        }
        var best = _book.For(_course).Best;
        if (best.Count >= RecordBook.Kept && best[^1].Seconds <= run.Seconds)
        {
            return;
        }
        statusLabel?.Text = "CHECKING THE RUN\u2026";
        _book.AddCheckedRun(run, GhostVerifier.VerifyBeside(run), Checked);
    }

    private void Checked(GhostCheck outcome, int place)
    {
        Outcome = outcome;
        Place = place;
        statusLabel?.Text = !outcome.Reproduced ? "RUN NOT KEPT: ITS REPLAY DIDN'T MATCH"
            : place == 0 ? RecordsText.BestWord(_previousRecord) + "  " + Race.Timer_Script.setTimeFormatforDisplay(outcome.Seconds)
            : place > 0 ? PlaceText(place) + " BEST TIME"
            : "";
    }

    // The check runs beside the game; the book files the run once it is done.
    protected override void Update() => _book?.Settle();

    /// <summary>"2ND", "3RD", … for a place counted from 0.</summary>
    public static string PlaceText(int place) => (place + 1) switch
    {
        1 => "1ST",
        2 => "2ND",
        3 => "3RD",
        var n => n + "TH",
    };
}
