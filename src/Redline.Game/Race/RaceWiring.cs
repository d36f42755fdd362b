using System.Globalization;
using System.Numerics;
using Redline.Game.Frontend;
using Redline.Platform.Audio;
using Redline.Platform.Scenes;
using Redline.Platform.Widgets;

namespace Redline.Game.Race;

/// <summary>
/// Puts the race scripts and the race view into a lap-race scene, with every public field set as the scene
/// needs it: tracker, checkpoints, finish line, race clock with countdown and lights, wrong-way warning,
/// pause button and pause panel.
/// </summary>
public static class RaceWiring
{
    public const string PositionLabelName = "PositionLabel";
    public const string LapLabelName = "LapLabel";
    public const string ClockLabelName = "RaceClockLabel";
    public const string CountDownLabelName = "CountDownLabel";
    public const string WrongWayName = "WrongWay";
    public const string PauseButtonName = "PauseButton";
    public const string PausePanelName = "PausePanel";
    public const string ResumeButtonName = "ResumeButton";
    public const string RestartButtonName = "RestartButton";
    public const string MainMenuButtonName = "MainMenuButton";
    public const string LoadingPanelName = "LoadingPanel";
    public const string FinalLapName = "FinalLapBanner";

    /// <summary>
    /// Wires a lap race. Call it once while building the scene, after the track and the cars exist. The player
    /// cars must be inactive and tagged "PlayerCar"; the lit lamps are hidden here until the countdown reaches them.
    /// </summary>
    /// <example>
    /// <code>
    /// var hud = RaceWiring.Attach(scene, new RaceWiringParts
    /// {
    ///     PlayerCars = playerCars, Opponents = opponents, CheckPoints = track.CheckPoints,
    ///     FinishLine = track.FinishLine, Red = track.Red, Yellow = track.Yellow, Green = track.Green, Level = level,
    /// });
    /// </code>
    /// </example>
    /// <summary>The player's speed under the overhead map.</summary>
    public static Speedometer AddSpeedometer(Scene scene, SceneObject root)
    {
        var label = RaceHudStyle.Readout(scene, "SpeedLabel", root, "KM/H", "0", Anchor.TopRight,
            new Vector2(16, 340), new Vector2(232, 92), 48);
        var plate = label.Object.Parent!;
        var bar = scene.Create("SpeedBar", "Untagged", plate).AddWidget(new ProgressBar
        {
            Anchor = Anchor.BottomRight,
            Position = new Vector2(16, 16),
            Size = new Vector2(90, 10),
            Layer = RaceHudStyle.HudLayer,
        });
        var speedometer = root.AddBehaviour<Speedometer>();
        speedometer.speedLabel = label;
        speedometer.speedBar = bar;
        return speedometer;
    }

    public static RaceHud Attach(Scene scene, RaceWiringParts parts)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(parts);
        var root = UiKit.Group(scene, "RaceHud", null);
        var sounds = RaceSounds(scene);

        // Tracker: laps, checkpoints, live position.
        var positionLabel = RaceHudStyle.Readout(scene, PositionLabelName, root, "POSITION", "-/6", Anchor.TopLeft,
            new Vector2(24, 24), new Vector2(220, 124), 76);
        var lapLabel = RaceHudStyle.Readout(scene, LapLabelName, root, "LAP", "0/2", Anchor.TopLeft,
            new Vector2(24, 160), new Vector2(220, 92), 48);
        var wrongWay = UiKit.Panel(scene, WrongWayName, root, Anchor.Top, new Vector2(0, 140), new Vector2(520, 84), RaceHudStyle.Warning, RaceHudStyle.HudLayer);
        UiKit.Label(scene, WrongWayName + "Text", wrongWay, "WRONG WAY", Anchor.Center, Vector2.Zero, new Vector2(500, 70),
            UiKit.Title, TextAlign.Center, Rgba.White, bold: true);
        wrongWay.Hide();

        var controller = scene.Create("RaceController");
        var tracker = controller.AddBehaviour<carsController_Script>();
        tracker.playerCarArray = [.. parts.PlayerCars];
        tracker.positionText = positionLabel;
        tracker.lapText = lapLabel;
        tracker.wrongWayText = wrongWay;
        tracker.racingLine = parts.RacingLine;
        tracker.finishLinePosition = parts.FinishLine?.Transform.Position ?? Vector3.Zero;
        var monitor = controller.AddBehaviour<WrongWayMonitor>();
        monitor.tracker = tracker;
        var finalLap = UiKit.Label(scene, FinalLapName, root, "FINAL LAP", Anchor.Center, new Vector2(0, -90), new Vector2(640, 90),
            RaceHudStyle.Big, TextAlign.Center, UiKit.Gold, bold: true);
        finalLap.Shadow = true;
        var announcer = controller.AddBehaviour<LapAnnouncer>();
        announcer.banner = finalLap.Object;
        announcer.sound = sounds.Go;

        foreach (var cp in parts.CheckPoints)
        {
            if (cp.GetBehaviour<CheckPointController_Script>() is null)
            {
                cp.AddBehaviour<CheckPointController_Script>();
            }
        }
        FinishLineController_Script? finish = null;
        if (parts.FinishLine is { } line)
        {
            finish = line.GetBehaviour<FinishLineController_Script>() ?? line.AddBehaviour<FinishLineController_Script>();
        }

        // Race clock.
        // Under the position and the lap: the top centre belongs to the rear-view mirror.
        var clockLabel = RaceHudStyle.Readout(scene, ClockLabelName, root, "TIME", "00:00:00", Anchor.TopLeft,
            new Vector2(24, 264), new Vector2(220, 92), 40);
        // No plate under it: a shadow keeps it readable over a bright sky or kerb.
        UiKit.Label(scene, "LevelCaption", root, "LEVEL " + parts.Level.ToString(CultureInfo.InvariantCulture), Anchor.TopLeft,
            new Vector2(24, 362), new Vector2(220, 22), RaceHudStyle.Caption, TextAlign.Left, UiKit.Muted, bold: true).Shadow = true;
        var clock = AddCountdown(scene, root, parts.Red, parts.Yellow, parts.Green, parts.Go, clockLabel, sounds);

        AddSpeedometer(scene, root);
        Records.RecordsWiring.AttachRace(scene, root, parts.Opponents);
        var (pause, panel, loading) = AddPauseMenu(scene, root, sounds);
        return new RaceHud
        {
            Root = root,
            Tracker = tracker,
            Clock = clock,
            FinishLine = finish,
            Pause = pause,
            PositionLabel = positionLabel,
            LapLabel = lapLabel,
            ClockLabel = clockLabel,
            CountDownLabel = clock.countDownLabel!,
            WrongWay = wrongWay,
            PausePanel = panel,
            LoadingPanel = loading,
        };
    }

    internal sealed record Sounds(AudioSource Beep, AudioSource Go, AudioSource Click, AudioSource Cheer);

    internal static Sounds RaceSounds(Scene scene)
    {
        var o = scene.Create("RaceSounds");
        return new Sounds(
            o.AddAudioSource(GameSounds.Beep, false, false, 0.8f),
            o.AddAudioSource(GameSounds.Go, false, false, 0.9f),
            o.AddAudioSource(GameSounds.Click, false, false, 0.7f),
            o.AddAudioSource(GameSounds.Cheer, false, false, 0.9f));
    }

    /// <summary>The race clock with its countdown label, the lights and the go object; a mirror of the lights on the view.</summary>
    internal static Timer_Script AddCountdown(Scene scene, SceneObject root, SceneObject? red, SceneObject? yellow, SceneObject? green,
        SceneObject? go, Label? clockLabel, Sounds sounds)
    {
        var countDown = UiKit.Label(scene, CountDownLabelName, root, "", Anchor.Center, new Vector2(0, -40), new Vector2(640, 150),
            RaceHudStyle.Huge, TextAlign.Center, UiKit.Gold, bold: true);
        countDown.Shadow = true;
        if (go is null)
        {
            var ready = UiKit.Label(scene, "GetReady", root, "GET READY", Anchor.Center, new Vector2(0, 70), new Vector2(640, 50),
                UiKit.Heading, TextAlign.Center, UiKit.Ink, bold: true);
            go = ready.Object;
        }

        // The lit lamps stay dark until the countdown switches them on.
        red?.SetActive(false);
        yellow?.SetActive(false);
        green?.SetActive(false);

        var row = UiKit.Panel(scene, "StartLights", root, Anchor.Center, new Vector2(0, -160), new Vector2(236, 84), RaceHudStyle.Plate, RaceHudStyle.HudLayer);
        var lamps = new List<Panel>();
        for (var i = 0; i < 3; i++)
        {
            // A round plate: a panel whose corners meet.
            var lamp = UiKit.Panel(scene, "StartLamp" + (i + 1).ToString(CultureInfo.InvariantCulture), row, Anchor.Left,
                new Vector2(14 + (i * 74), 0), new Vector2(62, 62), layer: RaceHudStyle.HudLayer);
            var plate = (Panel)lamp.Widget!;
            plate.CornerRadius = 31;
            lamps.Add(plate);
        }

        var o = scene.Create("RaceClock");
        var clock = o.AddBehaviour<Timer_Script>();
        clock.Red = red;
        clock.Yellow = yellow;
        clock.Green = green;
        clock.Go = go;
        clock.timerLabel = clockLabel;
        clock.countDownLabel = countDown;
        clock.beepSound = sounds.Beep;
        clock.goSound = sounds.Go;
        var mirror = o.AddBehaviour<StartLightsMirror>();
        mirror.lights = [red, yellow, green];
        mirror.lamps = lamps;
        mirror.litColors = [Rgba.FromHex(0xE63946), Rgba.FromHex(0xFFC93C), Rgba.FromHex(0x2EC46B)];
        mirror.row = row;
        return clock;
    }

    /// <summary>The pause button, the pause panel with its three buttons and the loading panel.</summary>
    internal static (PauseController_Script Pause, SceneObject Panel, SceneObject Loading) AddPauseMenu(Scene scene, SceneObject root, Sounds sounds)
    {
        var panel = RaceHudStyle.Modal(scene, PausePanelName, "PAUSED", UiKit.Ink, out var card);
        var loading = UiKit.LoadingPanel(scene, LoadingPanelName);
        var o = scene.Create("PauseMenu");
        var pause = o.AddBehaviour<PauseController_Script>();
        pause.pausePanel = panel;
        pause.loading_Panel = loading;
        pause.clickSound = sounds.Click;

        var button = UiKit.Button(scene, PauseButtonName, root, "", Anchor.TopRight, new Vector2(24, 24), new Vector2(76, 76),
            () =>
            {
                sounds.Click.Play();
                pause.Pause();
            }, nameof(PauseController_Script.Pause), ButtonStyle.Icon, picture: "icon:pause");
        button.Layer = RaceHudStyle.HudLayer;
        RaceHudStyle.ModalButton(scene, ResumeButtonName, card, 0, "Resume", pause.Resume, nameof(PauseController_Script.Resume));
        RaceHudStyle.ModalButton(scene, RestartButtonName, card, 1, "Restart", pause.Restart, nameof(PauseController_Script.Restart), ButtonStyle.Secondary);
        RaceHudStyle.ModalButton(scene, MainMenuButtonName, card, 2, "Main menu", pause.MainMenu, nameof(PauseController_Script.MainMenu), ButtonStyle.Secondary);
        return (pause, panel, loading);
    }
}
