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
    private Task<GhostCheck>? _check;
    private Ghost? _run;

    /// <summary>What became of the last run: null while none finished or while it is being checked.</summary>
    public GhostCheck? Outcome { get; private set; }

    /// <summary>The run's place among the best (0 a new record), or −1.</summary>
    public int Place { get; private set; } = -1;

    protected override void Start()
    {
        _book = RecordBook.Of(Runtime);
        _course = Runtime.Scenes.CurrentName ?? "";
        var record = _book.For(_course).Record;
        SetText(timeToBeatLabel, record is null ? "" : "TIME TO BEAT " + Race.Timer_Script.setTimeFormatforDisplay(record.Seconds));
        SetText(statusLabel, "");
        if (recorder is not null)
        {
            recorder.RunFinished += Finished;
        }
    }

    private void Finished(Ghost run)
    {
        if (_book is null)
        {
            return;
        }
        var best = _book.For(_course).Best;
        if (best.Count >= RecordBook.Kept && best[^1].Seconds <= run.Seconds)
        {
            return;
        }
        _run = run;
        SetText(statusLabel, "CHECKING THE RUN\u2026");
        _check = GhostVerifier.VerifyBeside(run);
    }

    protected override void Update()
    {
        if (_check is not { IsCompleted: true } check || _run is null || _book is null)
        {
            return;
        }
        _check = null;
        var outcome = check.IsCompletedSuccessfully
            ? check.Result
            : new GhostCheck(false, 0, check.Exception?.InnerException?.Message ?? "the check failed");
        Outcome = outcome;
        if (!outcome.Reproduced)
        {
            Log.Error($"Timed challenge run of {Race.Timer_Script.setTimeFormatforDisplay(_run.Seconds)} not kept: {outcome.Problem}");
            SetText(statusLabel, "RUN NOT KEPT: ITS REPLAY DIDN'T MATCH");
            return;
        }
        Place = _book.AddRun(_course, new RaceRecord(_run.Seconds, _run.Car, _run.Flag, _run.DateUtc));
        if (Place == 0)
        {
            _book.SaveGhost(_run);
            SetText(statusLabel, "NEW RECORD!  " + Race.Timer_Script.setTimeFormatforDisplay(_run.Seconds));
        }
        else if (Place > 0)
        {
            SetText(statusLabel, PlaceText(Place) + " BEST TIME");
        }
    }

    /// <summary>"2ND", "3RD", … for a place counted from 0.</summary>
    public static string PlaceText(int place) => (place + 1) switch
    {
        1 => "1ST",
        2 => "2ND",
        3 => "3RD",
        var n => n + "TH",
    };

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }
}
