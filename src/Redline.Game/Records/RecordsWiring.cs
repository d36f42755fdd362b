using System.Numerics;
using Redline.Game.Frontend;
using Redline.Game.Race;
using Redline.Platform.Scenes;
using Redline.Platform.Widgets;

namespace Redline.Game.Records;

/// <summary>Puts the recorder, the ghost and the records read-outs into a lap race or the timed challenge.</summary>
public static class RecordsWiring
{
    public const string LastLapLabelName = "LastLapLabel";
    public const string BestLapLabelName = "BestLapLabel";
    public const string GapLabelName = "CheckpointGapLabel";
    public const string TimeToBeatLabelName = "TimeToBeatLabel";
    public const string RecordStatusLabelName = "RecordStatusLabel";

    /// <summary>The record check's word sits below the completion card's buttons.</summary>
    public const float StatusTop = 376;

    /// <summary>A lap race: the recorder of ghost and replay, last and best lap under the clock, the checkpoint gap.</summary>
    public static RaceRecordsView AttachRace(Scene scene, SceneObject hudRoot, IReadOnlyList<SceneObject> opponents)
    {
        var o = scene.Create("RaceRecords");
        var recorder = o.AddBehaviour<RaceRecorder>();
        recorder.kind = RunKind.Race;
        recorder.opponents = [.. opponents];

        var plate = UiKit.Panel(scene, "LapTimesPlate", hudRoot, Anchor.TopLeft, new Vector2(24, 392), new Vector2(220, 64),
            RaceHudStyle.Plate, RaceHudStyle.HudLayer);
        var last = Row(scene, plate, "LAST", LastLapLabelName, 6);
        var best = Row(scene, plate, "BEST", BestLapLabelName, 34);
        var gap = UiKit.Label(scene, GapLabelName, hudRoot, "", Anchor.Top, new Vector2(0, 134), new Vector2(300, 56),
            UiKit.Heading + 8, TextAlign.Center, UiKit.Ink, bold: true);
        gap.Shadow = true;

        var view = o.AddBehaviour<RaceRecordsView>();
        view.recorder = recorder;
        view.lastLapLabel = last;
        view.bestLapLabel = best;
        view.gapLabel = gap;
        GhostCar.Add(scene, recorder);
        return view;
    }

    /// <summary>The timed challenge: the recorder and the time to beat under the limit.</summary>
    public static ChallengeRecords AttachChallenge(Scene scene, SceneObject hudRoot, timerScriptLevel gate)
    {
        var o = scene.Create("ChallengeRecords");
        var recorder = o.AddBehaviour<RaceRecorder>();
        recorder.kind = RunKind.Challenge;
        recorder.gate = gate;
        var toBeat = UiKit.Label(scene, TimeToBeatLabelName, hudRoot, "", Anchor.TopLeft, new Vector2(24, 152), new Vector2(280, 22),
            RaceHudStyle.Caption, TextAlign.Left, UiKit.Gold, bold: true);
        toBeat.Shadow = true;
        var records = o.AddBehaviour<ChallengeRecords>();
        records.recorder = recorder;
        records.timeToBeatLabel = toBeat;
        GhostCar.Add(scene, recorder);
        return records;
    }

    /// <summary>The record check's word, at the foot of the completion card: the top centre belongs to the rear-view mirror.</summary>
    public static void AddStatus(Scene scene, ChallengeRecords records, SceneObject completeCard)
    {
        ArgumentNullException.ThrowIfNull(records);
        records.statusLabel = UiKit.Label(scene, RecordStatusLabelName, completeCard, "", Anchor.Top, new Vector2(0, StatusTop),
            new Vector2(460, 34), UiKit.Small, TextAlign.Center, UiKit.Gold, bold: true);
    }

    private static Label Row(Scene scene, SceneObject plate, string caption, string name, float y)
    {
        UiKit.Label(scene, name + "Caption", plate, caption, Anchor.TopLeft, new Vector2(16, y), new Vector2(70, 24),
            RaceHudStyle.Caption, TextAlign.Left, UiKit.Muted, bold: true);
        var value = UiKit.Label(scene, name, plate, "--:--:--", Anchor.TopLeft, new Vector2(80, y - 2), new Vector2(124, 28),
            UiKit.Body, TextAlign.Right, UiKit.Ink, bold: true);
        return value;
    }
}
