/*
 * Builds a timed challenge in a scene in one pass, linking the objects so that they run it
 * afterwards without this class. Attach picks the time limit, switches the player car on, and
 * takes the countdown, speedometer, sounds and pause menu from RaceWiring. It then creates the
 * gate, which holds the limit and the remaining-time label, and a TimedChallengeOutcome, which
 * watches the gate's two result panels. The outcome must exist before the panels because their
 * buttons call it, and the gate receives the panels last.
 */
using System.Globalization;
using System.Numerics;
using Redline.Game.Frontend;
using Redline.Platform.Physics;
using Redline.Platform.Rendering;
using Redline.Platform.Scenes;
using Redline.Platform.Widgets;

namespace Redline.Game.Race;

/// <summary>
/// Puts the timed challenge into a scene: the gate on the track, the race clock that releases the car after the
/// countdown, the remaining-time read-out, the completion and failure panels and the pause menu.
/// </summary>
public static class TimedChallengeWiring
{
    /// <summary>The limit is a fair lap plus a quarter: a clean lap makes it with seconds to spare, a crash or two does not.</summary>
    public const float LimitFactor = 1.25f;

    /// <summary>
    /// Replaces an unusable lap time; the limit is then 60 × 1.25 = 75 seconds.
    /// </summary>
    public const float FallbackLapSeconds = 60;

    public const string GateName = "ChallengeGate";
    public const string RemainingLabelName = "RemainingTimeLabel";
    public const string CompletePanelName = "CompletePanel";
    public const string FailedPanelName = "FailedPanel";
    public const string CompleteResultName = "CompleteResult";
    public const string CompleteTryAgainName = "CompleteTryAgainButton";
    public const string CompleteMenuName = "CompleteMainMenuButton";
    public const string FailedTryAgainName = "FailedTryAgainButton";
    public const string FailedMenuName = "FailedMainMenuButton";

    /// <summary>The time limit for a lap time, rounded up to whole seconds; a lap time that is no positive number uses one minute.</summary>
    public static float TimeLimitFor(float expectedLapSeconds) =>
        MathF.Ceiling((float.IsFinite(expectedLapSeconds) && expectedLapSeconds > 0 ? expectedLapSeconds : FallbackLapSeconds) * LimitFactor);

    /// <summary>
    /// A null scene or parts throws; the car, lamps, go object and racing line may each be null. A
    /// call creates a new set of objects, so call it once per scene.
    /// </summary>
    public static TimedChallengeHud Attach(Scene scene, TimedChallengeParts parts)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(parts);
        var log = scene.Runtime.Log;
        // Only reports: TimeLimitFor makes the same test and does the replacing, so keep the two
        // conditions alike.
        if (!float.IsFinite(parts.ExpectedLapSeconds) || parts.ExpectedLapSeconds <= 0)
        {
            log.Error($"Timed challenge lap time {parts.ExpectedLapSeconds} is no positive number; using {FallbackLapSeconds} s");
        }
        // A usable fixed limit is taken as it is, without factor or rounding: 42.5 stays 42.5.
        // Null, NaN, infinite, zero or negative falls through to the lap time, where 50.5 s gives
        // 63.125, rounded up to 64.
        var limit = parts.TimeLimitSeconds is { } fixedLimit && float.IsFinite(fixedLimit) && fixedLimit > 0
            ? fixedLimit
            : TimeLimitFor(parts.ExpectedLapSeconds);

        parts.PlayerCar?.SetActive(true);
        var root = UiKit.Group(scene, "ChallengeHud", null);
        var sounds = RaceWiring.RaceSounds(scene);

        // Top left: the top centre belongs to the rear-view mirror.
        var remaining = RaceHudStyle.Readout(scene, RemainingLabelName, root, "TIME LEFT", "00:00", Anchor.TopLeft,
            new Vector2(24, 24), new Vector2(280, 100), 52);
        UiKit.Label(scene, "LimitCaption", root, "LIMIT " + Timer_Script.setTimeFormatforDisplay(limit), Anchor.TopLeft,
            new Vector2(24, 128), new Vector2(280, 22), RaceHudStyle.Caption, TextAlign.Left, UiKit.Muted, bold: true).Shadow = true;
        var hint = UiKit.Label(scene, "GateHint", root, "Drive through the gate to start the clock", Anchor.Bottom,
            new Vector2(0, 150), new Vector2(800, 40), UiKit.Body, TextAlign.Center, UiKit.Ink, bold: true);
        hint.Shadow = true;
        // Hidden only at first: the outcome's Update shows it while the gate's StartRace and the
        // session's Started are both true and the failure panel is down.
        hint.Object.Hide();

        // No label is passed for the running race time; the read-out on this screen is the gate's
        // remaining time.
        var clock = RaceWiring.AddCountdown(scene, root, parts.Red, parts.Yellow, parts.Green, parts.Go, null, sounds);
        RaceWiring.AddSpeedometer(scene, root);
        // The pause panel is dropped here because the outcome reaches it through pause.pausePanel.
        var (pause, _, loading) = RaceWiring.AddPauseMenu(scene, root, sounds);

        var gateObject = scene.Create(GateName);
        gateObject.Transform.Position = parts.GatePosition;
        gateObject.Transform.Yaw = parts.GateYaw;
        gateObject.AddCollider(Collider.Box(parts.GateSize.X, parts.GateSize.Y, trigger: true));
        gateObject.Model = GateModel(parts.GateSize.X);
        var gate = gateObject.AddBehaviour<timerScriptLevel>();
        gate.RemainingTime = limit;
        gate.racingLine = parts.RacingLine;
        gate.timer = remaining;
        // The gate already has its limit, racing line and label at this point, but its result
        // panels are set only at the end of this method.
        Records.RecordsWiring.AttachChallenge(scene, root, gate);

        var outcomeObject = scene.Create("ChallengeOutcome");
        var outcome = outcomeObject.AddBehaviour<TimedChallengeOutcome>();
        outcome.gate = gate;
        outcome.raceClock = clock;
        outcome.pause = pause;
        outcome.hint = hint.Object;
        outcome.loading_Panel = loading;
        outcome.completeSound = sounds.Cheer;
        // The same audio source as the countdown's beep.
        outcome.failSound = sounds.Beep;
        outcome.clickSound = sounds.Click;

        var complete = RaceHudStyle.Modal(scene, CompletePanelName, "COMPLETE!", UiKit.Good, out var completeCard, 440);
        UiKit.Label(scene, CompletePanelName + "Text", completeCard, "Back through the gate in time.", Anchor.Top,
            new Vector2(0, 92), new Vector2(440, 30), UiKit.Small, TextAlign.Center, UiKit.Muted);
        // Starts blank; the outcome writes the run time and the time left when it sees this panel
        // active.
        outcome.completeResult = UiKit.Label(scene, CompleteResultName, completeCard, "", Anchor.Top,
            new Vector2(0, 124), new Vector2(440, 34), UiKit.Body, TextAlign.Center, UiKit.Ink, bold: true);
        // Button slots 1 and 2 are used, as on the failure panel; slot 0 holds Resume in the pause
        // menu.
        RaceHudStyle.ModalButton(scene, CompleteTryAgainName, completeCard, 1, "Try again", outcome.TryAgain, nameof(TimedChallengeOutcome.TryAgain));
        RaceHudStyle.ModalButton(scene, CompleteMenuName, completeCard, 2, "Main menu", outcome.MainMenu, nameof(TimedChallengeOutcome.MainMenu), ButtonStyle.Secondary);

        var failed = RaceHudStyle.Modal(scene, FailedPanelName, "TIME'S UP", UiKit.Accent, out var failedCard, 440);
        UiKit.Label(scene, FailedPanelName + "Text", failedCard, "The clock ran out before the gate.", Anchor.Top,
            new Vector2(0, 92), new Vector2(440, 30), UiKit.Small, TextAlign.Center, UiKit.Muted);
        RaceHudStyle.ModalButton(scene, FailedTryAgainName, failedCard, 1, "Try again", outcome.TryAgain, nameof(TimedChallengeOutcome.TryAgain));
        RaceHudStyle.ModalButton(scene, FailedMenuName, failedCard, 2, "Main menu", outcome.MainMenu, nameof(TimedChallengeOutcome.MainMenu), ButtonStyle.Secondary);
        // The outcome finds both panels through the gate and treats a null one as not shown, so
        // without these two lines no result would ever be settled.
        gate.CompletePanel = complete;
        gate.FailedPanel = failed;

        return new TimedChallengeHud
        {
            Root = root,
            GateObject = gateObject,
            Gate = gate,
            Clock = clock,
            Pause = pause,
            Outcome = outcome,
            RemainingLabel = remaining,
            CompletePanel = complete,
            FailedPanel = failed,
            TimeLimit = limit,
        };
    }

    // Two posts and a banner across the road, in the menus' red.
    private static ModelPart GateModel(float width)
    {
        var mb = new MeshBuilder();
        var post = UiKit.AccentDark;
        var half = width / 2;
        mb.AddBox(new Vector3(-half, 2.6f, 0), new Vector3(0.5f, 5.2f, 0.5f), post);
        mb.AddBox(new Vector3(half, 2.6f, 0), new Vector3(0.5f, 5.2f, 0.5f), post);
        // The extra 0.5 is one post's thickness, so the banner ends flush with the posts' outer
        // faces.
        mb.AddBox(new Vector3(0, 5.2f, 0), new Vector3(width + 0.5f, 1.1f, 0.35f), UiKit.Accent);
        for (var i = 0; i < 8; i++)
        {
            // Centres of eight equal slots: a width of 16 gives -7, -5 … 7, with plates 1 wide and
            // gaps of 1 between them. At z -0.2 the plates stand just proud of the banner's face
            // at -0.175.
            var x = -half + (width * (i + 0.5f) / 8f);
            mb.AddBox(new Vector3(x, 5.2f, -0.2f), new Vector3(width / 16f, 0.5f, 0.05f), i % 2 == 0 ? Rgba.White : Rgba.Black);
        }
        // The width is part of the mesh name, so gates of different widths get different names,
        // spelled alike in every culture.
        return new ModelPart(mb.Build("challenge-gate" + width.ToString(CultureInfo.InvariantCulture)));
    }
}
