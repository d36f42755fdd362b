/*
 * Builds the scene that plays back a recorded race, or a plain notice when there is no recording.
 * The ReplayViewer is created first and receives the replay, the camera, the cars, the trackside
 * spots and the widgets it works with, while the buttons call its methods. What both outcomes
 * need, such as the back button, is made before the check for a missing replay; the track, the
 * cars and the playback controls come after it.
 */
using System.Numerics;
using Redline.Game.Frontend;
using Redline.Game.Race;
using Redline.Game.Records;
using Redline.Game.State;
using Redline.Game.Tracks;
using Redline.Game.Vehicles;
using Redline.Platform.Rendering;
using Redline.Platform.Scenes;
using Redline.Platform.Widgets;

namespace Redline.Game.Scenes;

/// <summary>
/// "replayScene": a race's replay on its track. The six cars are models only (no physics); the viewer places them
/// from the recorded frames. A control bar stands above the advert banner's strip.
/// </summary>
public static class ReplaySceneBuilder
{
    /// <summary>
    /// These are the object names the widgets get. Of the buttons, the back button alone exists in
    /// both outcomes; the others and the scrub bar are created after the check for a missing
    /// replay.
    /// </summary>
    public const string PauseButtonName = "ReplayPauseButton";
    public const string SlowerButtonName = "ReplaySlowerButton";
    public const string FasterButtonName = "ReplayFasterButton";
    public const string CameraButtonName = "ReplayCameraButton";
    public const string CarButtonName = "ReplayCarButton";
    public const string BackButtonName = "ReplayBackButton";
    public const string ScrubBarName = "ReplayScrubBar";
    /// <summary>
    /// Created just when there is no replay, so finding this object means the scene has nothing to
    /// play.
    /// </summary>
    public const string NoReplayName = "NoReplayText";

    /// <summary>Cameras placed along the track for the trackside view.</summary>
    public const int TracksideSpots = 10;

    public static void Build(Scene scene, GameOptions options)
    {
        var runtime = scene.Runtime;
        // A replay handed over through the static Pending wins; otherwise the last one saved in
        // the record book is loaded. Either way the result may be null, which is handled below.
        var replay = ReplayViewer.Pending ?? RecordBook.Of(runtime).LoadLastReplay();
        // The static field outlives the scene. Clearing it makes the handover work once, so a
        // later visit does not show the same replay again in place of the last saved one.
        ReplayViewer.Pending = null;
        var viewer = scene.Create("ReplayViewer").AddBehaviour<ReplayViewer>();
        viewer.replay = replay;

        var cameraObject = scene.Create("ReplayCamera");
        var camera = cameraObject.AddCamera(new Camera { FovY = 58, Depth = 0, Far = 1500 });
        viewer.cameraObject = cameraObject;

        // The bar is made before the replay is checked and hidden again if there is none. Across
        // its 1180 width the left group ends with the scrub bar at 312 + 430 = 742, and the camera
        // button starts at 1180 - 212 - 220 = 748, so there is hardly any room for another
        // control.
        var bar = UiKit.Panel(scene, "ReplayBar", null, Anchor.Bottom, new Vector2(0, UiKit.BannerStrip.Y + 8), new Vector2(1180, 92),
            RaceHudStyle.Plate, RaceHudStyle.HudLayer);
        UiKit.Label(scene, "ReplayTitle", null, "REPLAY", Anchor.TopLeft, new Vector2(24, 20), new Vector2(300, 50), UiKit.Title,
            TextAlign.Left, UiKit.Ink, bold: true).Shadow = true;
        viewer.carLabel = UiKit.Label(scene, "ReplayCarLabel", null, "", Anchor.TopLeft, new Vector2(24, 74), new Vector2(300, 36),
            UiKit.Heading, TextAlign.Left, UiKit.Gold, bold: true);
        viewer.carLabel.Shadow = true;
        UiKit.Button(scene, BackButtonName, null, "Back", Anchor.TopRight, new Vector2(24, 24), UiKit.BackSize, viewer.Back,
            nameof(ReplayViewer.Back), ButtonStyle.Secondary, UiKit.Body, "icon:back");

        // With no replay the viewer's cars, scrub bar and labels on the bar are never assigned, so
        // viewer code that uses them has to cope with a null replay first. This branch returns
        // early and must add the analytics itself.
        if (replay is null)
        {
            UiKit.FullPanel(scene, "Background", null, UiKit.Night, 0, Rgba.FromHex(0x1C2541));
            UiKit.Label(scene, NoReplayName, null, RecordsText.NoReplay, Anchor.Center, Vector2.Zero,
                new Vector2(900, 60), UiKit.Heading, TextAlign.Center, UiKit.Ink, bold: true);
            bar.Hide();
            SceneCommon.AddAnalytics(scene, ReplayViewer.SceneName);
            return;
        }

        // Course and seed come from the replay and not from the current options, because the
        // recorded cars have to run on the track they were recorded on.
        var track = TrackBuilder.Build(scene, TrackCatalog.LoadOrDefault(replay.Course, runtime.Log), replay.Seed);
        // A sky with zero alpha means the theme sets none, and the camera keeps its own clear
        // colour. The race scene follows the same rule.
        if (track.Theme.Sky.A > 0)
        {
            camera.ClearColor = track.Theme.Sky;
        }
        track.Red.SetActive(true);
        track.Yellow.SetActive(true);
        track.Green.SetActive(true);
        var catalog = CarCatalog.Shared(runtime.Log);
        // One entry per recorded car, in the recording's order, so cars[i] always belongs to
        // replay.Cars[i]. The object names count from one: index 0 is ReplayCar1.
        var cars = new SceneObject[replay.Cars.Length];
        for (var c = 0; c < cars.Length; c++)
        {
            var rc = replay.Cars[c];
            // The model number is looked up in two separate lists, so the same number means a
            // different car for the player than for an opponent.
            var carSpec = rc.IsPlayer ? catalog.Player(rc.Model) : catalog.Opponent(rc.Model);
            var o = scene.Create("ReplayCar" + (c + 1), "Untagged");
            var model = CarModels.Build(carSpec);
            model.MainTexture = "flag:" + rc.Flag;
            o.Model = model;
            // Built once per car; each wheel wraps this same model in a ModelPart of its own.
            var wheel = CarModels.Wheel(carSpec);
            foreach (var place in CarModels.WheelPlaces(carSpec))
            {
                // Parented to the car, so placing the car's object carries its wheels along.
                var w = scene.Create("Wheel", "Untagged", o);
                w.Transform.LocalPosition = place;
                w.Model = new ModelPart(wheel);
            }
            cars[c] = o;
        }
        viewer.cars = cars;
        for (var i = 0; i < TracksideSpots; i++)
        {
            // The half step puts each spot in the middle of one of ten equal stretches: on a lap
            // of 1000 they fall at 50, 150 and so on to 950. Even spots go to one side and odd
            // ones to the other, 9 beyond the track's edge, so a width of 12 gives offsets of 15
            // and -15.
            var (p, _) = track.PoseAt(track.LapLength * (i + 0.5f) / TracksideSpots, (i % 2 == 0 ? 1 : -1) * ((track.Data.Width / 2) + 9));
            // Raised by 5 so that the view looks from above the level of the track.
            viewer.tracksideSpots.Add(p + new Vector3(0, 5, 0));
        }

        var playPause = UiKit.Button(scene, PauseButtonName, bar, "", Anchor.Left, new Vector2(16, 0), new Vector2(64, 64),
            viewer.TogglePause, nameof(ReplayViewer.TogglePause), ButtonStyle.Icon, UiKit.Body, "icon:pause");
        viewer.pauseButton = playPause;
        UiKit.Button(scene, SlowerButtonName, bar, "\u2013", Anchor.Left, new Vector2(92, 0), new Vector2(56, 56), viewer.Slower,
            nameof(ReplayViewer.Slower), ButtonStyle.Secondary, UiKit.Heading);
        viewer.speedLabel = UiKit.Label(scene, "ReplaySpeedLabel", bar, "1\u00d7", Anchor.Left, new Vector2(152, 0), new Vector2(76, 48),
            UiKit.Body, TextAlign.Center, UiKit.Ink, bold: true);
        UiKit.Button(scene, FasterButtonName, bar, "+", Anchor.Left, new Vector2(232, 0), new Vector2(56, 56), viewer.Faster,
            nameof(ReplayViewer.Faster), ButtonStyle.Secondary, UiKit.Heading);
        // Shares its left edge and width with the time label that follows; their opposite vertical
        // offsets, 10 and -22, keep the two apart within the bar.
        viewer.scrubBar = scene.Create(ScrubBarName, "Untagged", bar).AddWidget(new ProgressBar
        {
            Anchor = Anchor.Left,
            Position = new Vector2(312, 10),
            Size = new Vector2(430, 16),
            Fill = UiKit.Accent,
            Layer = RaceHudStyle.HudLayer,
        });
        viewer.timeLabel = UiKit.Label(scene, "ReplayTimeLabel", bar, "", Anchor.Left, new Vector2(312, -22), new Vector2(430, 28),
            UiKit.Small, TextAlign.Left, UiKit.Muted, bold: true);
        viewer.cameraButton = UiKit.Button(scene, CameraButtonName, bar, "Camera: chase", Anchor.Right, new Vector2(212, 0), new Vector2(220, 60),
            viewer.NextCamera, nameof(ReplayViewer.NextCamera), ButtonStyle.Secondary, UiKit.Small);
        UiKit.Button(scene, CarButtonName, bar, "Next car", Anchor.Right, new Vector2(16, 0), new Vector2(180, 60), viewer.NextCar,
            nameof(ReplayViewer.NextCar), ButtonStyle.Secondary, UiKit.Small);
        // Plain text: no key is bound here, so it has to be edited by hand whenever the replay's
        // keys change.
        UiKit.Label(scene, "ReplayHint", null, "Space pause   \u2190 \u2192 seek   \u2191 \u2193 speed   C camera   Tab car   Esc back",
            Anchor.Top, new Vector2(0, 34), new Vector2(640, 26), UiKit.Small - 2, TextAlign.Center, UiKit.Ink).Shadow = true;
        SceneCommon.AddAnalytics(scene, ReplayViewer.SceneName);
    }
}
