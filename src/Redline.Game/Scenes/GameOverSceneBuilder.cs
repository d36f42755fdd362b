/*
 * Builds the results screen once, when the scene is opened. Build lays out the title, a standings
 * table with blank labels, the way-on buttons and the confetti, and hands the parts to
 * GameOverController_Script and ResultsScreenDecor, which sit on one object. The labels and the
 * parts that start hidden get their content and visibility from those behaviours, so a new row
 * part must be added to a list here as well as drawn. Notice makes the cards for levels 2 to 4,
 * and each comes back hidden.
 */
using System.Globalization;
using System.Numerics;
using Redline.Game.Frontend;
using Redline.Game.Race;
using Redline.Platform.Rendering;
using Redline.Platform.Scenes;
using Redline.Platform.Widgets;

namespace Redline.Game.Scenes;

/// <summary>"gameOverScene": the standings by time, the level unlocked notices and the ways on.</summary>
public static class GameOverSceneBuilder
{
    public const string MenuButtonName = "MenuButton";
    public const string RaceAgainButtonName = "RaceAgainButton";
    public const string NextTrackButtonName = "NextTrackButton";
    public const string ConfettiName = "Confetti";

    /// <summary>
    /// Distance from the top of one row to the top of the next; the plates are drawn 6 shorter,
    /// which leaves the gap between them.
    /// </summary>
    private const float RowHeight = 60;

    /// <summary>The ways on stand above the advert banner's strip.</summary>
    private static readonly float ButtonsAboveBottom = UiKit.BannerStrip.Y + 8;

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        UiKit.FullPanel(scene, "Background", null, UiKit.Night, gradientTo: Rgba.FromHex(0x1C2541));
        UiKit.Label(scene, "Title", null, "RACE RESULTS", Anchor.Top, new Vector2(0, 28), new Vector2(800, 70),
            UiKit.Title, TextAlign.Center, UiKit.Ink, bold: true);

        // The height is worked out for six rows: 6 * 60 + 52 = 412. Rows start 44 down, under the
        // headers, so the sixth ends at 44 + 300 + 54 = 398, inside the table. The loop below runs
        // to GameOverController_Script.Rows instead, so change the two together.
        var table = UiKit.Panel(scene, "Standings", null, Anchor.Center, new Vector2(0, -14), new Vector2(760, (RowHeight * 6) + 52));
        UiKit.Label(scene, "HeaderRacer", table, "RACER", Anchor.TopLeft, new Vector2(96, 12), new Vector2(200, 24),
            UiKit.Small, TextAlign.Left, UiKit.Muted, bold: true);
        UiKit.Label(scene, "HeaderTime", table, "TIME", Anchor.TopRight, new Vector2(32, 12), new Vector2(200, 24),
            UiKit.Small, TextAlign.Right, UiKit.Muted, bold: true);

        var controllerObject = scene.Create("GameOverController");
        var controller = controllerObject.AddBehaviour<GameOverController_Script>();
        var decor = controllerObject.AddBehaviour<ResultsScreenDecor>();
        var sounds = scene.Create("ResultsSounds");
        controller.unlockSound = sounds.AddAudioSource(GameSounds.Unlock, false, false, 0.9f);
        decor.cheerSound = sounds.AddAudioSource(GameSounds.Cheer, false, false, 0.8f);

        // Each pass adds one entry to rowPlates, positionsLabels, nameLabels and timesLabels, so
        // index i means the same row in all four lists. Skipping an entry for a row would shift
        // the later ones.
        for (var i = 0; i < GameOverController_Script.Rows; i++)
        {
            var n = (i + 1).ToString(CultureInfo.InvariantCulture);
            var row = UiKit.Panel(scene, "Row" + n, table, Anchor.TopLeft, new Vector2(16, 44 + (i * RowHeight)), new Vector2(728, RowHeight - 6));
            // The table row is a scene object and the decor wants its widget; the cast throws at
            // build time if the row was made with another kind of widget.
            decor.rowPlates.Add((Panel)row.Widget!);
            UiKit.Label(scene, "Place" + n, row, n, Anchor.Left, new Vector2(16, 0), new Vector2(56, 48),
                UiKit.Heading, TextAlign.Center, i < 3 ? UiKit.Gold : UiKit.Ink, bold: true);
            controller.positionsLabels.Add(UiKit.Label(scene, "Racer" + n, row, "", Anchor.Left, new Vector2(80, 0), new Vector2(110, 48),
                UiKit.Heading, TextAlign.Left, UiKit.Ink, bold: true));
            decor.nameLabels.Add(UiKit.Label(scene, "CarName" + n, row, "", Anchor.Left, new Vector2(200, 0), new Vector2(260, 48),
                UiKit.Body, TextAlign.Left, UiKit.Muted));
            controller.timesLabels.Add(UiKit.Label(scene, "Time" + n, row, "", Anchor.Right, new Vector2(16, 0), new Vector2(220, 48),
                UiKit.Heading, TextAlign.Right, UiKit.Ink, bold: true));
        }

        // The controller keeps these references because the notices start hidden and something
        // must show the right one later.
        controller.Level2UnlockedText = Notice(scene, 2);
        controller.Level3UnlockedText = Notice(scene, 3);
        controller.Level4UnlockedText = Notice(scene, 4);

        var menu = UiKit.Button(scene, MenuButtonName, null, "Main menu", Anchor.Bottom, new Vector2(-150, ButtonsAboveBottom), new Vector2(270, 66),
            controller.Menu, nameof(GameOverController_Script.Menu), ButtonStyle.Secondary);
        var again = UiKit.Button(scene, RaceAgainButtonName, null, "Race again", Anchor.Bottom, new Vector2(150, ButtonsAboveBottom), new Vector2(270, 66),
            controller.RaceAgain, nameof(GameOverController_Script.RaceAgain));
        // Must run before the next track button is wired, since the watch replay button it creates
        // goes into the list below.
        var records = Records.ResultsRecords.Attach(scene, controllerObject, ButtonsAboveBottom);
        var nextTrack = controllerObject.AddBehaviour<NextTrackButton>();
        // "Next track" is 270 wide and sits only 150 to the right of "Race again", so the two
        // would overlap where they stand. It therefore starts hidden, and its behaviour is given
        // the other three buttons along with its own.
        nextTrack.others = [menu, again, records.watchReplay!];
        nextTrack.button = UiKit.Button(scene, NextTrackButtonName, null, "Next track", Anchor.Bottom, new Vector2(300, ButtonsAboveBottom),
            new Vector2(270, 66), nextTrack.NextTrack, nameof(NextTrackButton.NextTrack));
        nextTrack.button.Object.Hide();

        var confettiObject = scene.Create(ConfettiName);
        // The pieces start at y = -20, just outside the screen edge at zero, and both Direction
        // and Gravity point along +Y, which carries them into view.
        confettiObject.Transform.LocalPosition = new Vector3(640, -20, 0);
        // The emitter is created with Emitting off, so no confetti appears until the decor, which
        // receives it here, turns it on. Rate times Lifetime is 60 * 3.2 = 192, well under
        // MaxParticles, so the cap does not thin the stream.
        decor.confetti = confettiObject.AddParticles(new ParticleEmitter(7)
        {
            Emitting = false,
            Rate = 60,
            Lifetime = 3.2f,
            Speed = 420,
            Spread = 0.9f,
            StartSize = 12,
            EndSize = 9,
            StartColor = UiKit.Gold,
            EndColor = UiKit.Accent.WithAlpha(0),
            Gravity = new Vector3(0, 260, 0),
            Direction = new Vector3(0, 1, 0),
            MaxParticles = 400,
            SortingLayer = "UI",
            ScreenSpace = true,
            // The results screen runs with game time frozen.
            UnscaledTime = true,
        });
        // The same object is also listed with the controller, so two behaviours refer to the
        // confetti and neither owns it alone.
        controller.destroyObjects.Add(confettiObject);

        // The screen has no BACK of its own: the back key does what "Main menu" does.
        var back = scene.Create("ResultsBackKey").AddBehaviour<BackKey>();
        back.otherwise = controller.Menu;

        // Share the result, or try our promoted game, from a card beside the standings.
        SceneCommon.AddSharePanel(scene, Anchor.TopLeft, new Vector2(16, 140));

        // The results screen asks the ad mediation for an interstitial when it opens.
        SceneCommon.AddResultsInterstitial(scene);
        SceneCommon.AddAnalytics(scene, "gameOverScene");
    }

    /// <summary>
    /// Makes one unlock card and returns it hidden. The level sets its place in the stack: level 2
    /// gives y = 120, level 3 gives 224 and level 4 gives 328, a step of 104 for a card 92 high,
    /// which leaves 12 between cards. Levels below 2 have no place in this layout.
    /// </summary>
    private static SceneObject Notice(Scene scene, int level)
    {
        var l = level.ToString(CultureInfo.InvariantCulture);
        var notice = UiKit.Panel(scene, "Level" + l + "UnlockedText", null, Anchor.TopRight, new Vector2(20, 120 + ((level - 2) * 104)),
            new Vector2(240, 92), UiKit.Card, layer: 5);
        if (notice.Widget is Panel p)
        {
            p.BorderColor = UiKit.Gold;
            p.BorderWidth = 2;
        }
        UiKit.Label(scene, "Level" + l + "UnlockedCaption", notice, "LEVEL " + l, Anchor.Top, new Vector2(0, 10), new Vector2(220, 40),
            UiKit.Heading, TextAlign.Center, UiKit.Gold, bold: true);
        UiKit.Label(scene, "Level" + l + "UnlockedLine", notice, "UNLOCKED!", Anchor.Bottom, new Vector2(0, 10), new Vector2(220, 30),
            UiKit.Body, TextAlign.Center, UiKit.Ink, bold: true);
        notice.Hide();
        return notice;
    }
}
