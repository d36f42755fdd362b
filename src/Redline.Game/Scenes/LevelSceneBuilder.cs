/*
 * Builds the mode panel and the track panel, of which only the first is visible at the start, plus
 * a locked pop-up and a loading panel. Two behaviours share the work: map_selection_buttons
 * handles modes and the track carousel, and LevelController_Script handles the level buttons and
 * locks. They are created first so buttons can bind to their methods, and are given their panels
 * at the end, once those exist. Buttons are gathered on the way for ModalFocus, and BackKey is
 * told what each panel does on a back press.
 */
using System.Numerics;
using Redline.Game.Effects;
using Redline.Game.Frontend;
using Redline.Game.State;
using Redline.Game.Tracks;
using Redline.Platform.Scenes;
using Redline.Platform.Widgets;

namespace Redline.Game.Scenes;

/// <summary>
/// "levelScene": the track and mode select as the frame (a mode panel, then a track panel with a carousel of the
/// four tracks) and, on the track panel, the level select's four level buttons with their locks and pop-up.
/// </summary>
public static class LevelSceneBuilder
{
    public static void Build(Scene scene)
    {
        var log = scene.Runtime.Log;
        UiKit.FullPanel(scene, "Background", null, UiKit.Night, 0, Rgba.FromHex(0x1B0F1E));

        var sound = scene.Create("Sound").AddBehaviour<sound_script>();
        sound.bgMusic = GameSounds.Music;
        sound.buttonClick = GameSounds.Click;
        // Gives each handler the click sound; it captures the sound script created just above.
        Action C(Action a) => UiKit.Clicked(sound, a);

        var map = scene.Create("MapSelection").AddBehaviour<map_selection_buttons>();
        var levels = scene.Create("LevelSelect").AddBehaviour<LevelController_Script>();
        // Collects the buttons that lie under the pop-up and loading panels. ModalFocus can act
        // only on what is listed, so a button added to either main panel should be added here too.
        var behind = new List<Button>();

        // Mode panel.
        var modePanel = UiKit.Group(scene, "ModePanel", null);
        UiKit.TitleBar(scene, "ModeTitleBar", modePanel, "SELECT MODE", C(map.Back), nameof(map_selection_buttons.Back));
        // The title bar creates its own back button and it has to be found by name. A child whose
        // widget is not a button stops the build here with an exception, rather than leaving a
        // hole in the list.
        behind.Add(modePanel.FindChild("BackButton")!.Widget as Button ?? throw new InvalidOperationException());
        behind.Add(ModeCard(scene, modePanel, "RaceModeButton", "RACE", "Six cars, two laps.\nFinish well to open the next track.",
            "icon:flag-chequered", -236, C(map.LevelCall), nameof(map_selection_buttons.LevelCall)));
        behind.Add(ModeCard(scene, modePanel, "TimedModeButton", "TIMED CHALLENGE", "Round the lap from the gate\nback to the gate before time runs out.",
            "icon:radar", 236, C(map.SelectBTNTime), nameof(map_selection_buttons.SelectBTNTime)));
        // Read once during the build: the label is made only if a record exists, and it keeps this
        // time until the scene is built again.
        var challenge = Records.RecordBook.Of(scene.Runtime).For(SceneNames.TimedChallenge);
        if (challenge.Record is { } toBeat)
        {
            UiKit.Label(scene, "TimedModeRecord", modePanel.FindChild("TimedModeButton")!, "TIME TO BEAT " + Race.Timer_Script.setTimeFormatforDisplay(toBeat.Seconds),
                Anchor.Bottom, new Vector2(0, 14), new Vector2(400, 28), UiKit.Small, TextAlign.Center, UiKit.Gold, bold: true);
        }
        UiKit.Hint(scene, "ModeHint", modePanel, "Arrows / Tab move   Enter selects   Esc goes back");

        // Track panel.
        var trackPanel = UiKit.Group(scene, "TrackPanel", null);
        // The last argument names the back button, so it does not share the name "BackButton" with
        // the one on the mode panel and can be looked up below.
        UiKit.TitleBar(scene, "TrackTitleBar", trackPanel, "SELECT TRACK", C(map.BackMode), nameof(map_selection_buttons.BackMode), "BackModeButton");
        behind.Add(trackPanel.FindChild("BackModeButton")!.Widget as Button ?? throw new InvalidOperationException());
        var carousel = UiKit.CardPanel(scene, "Carousel", trackPanel, Anchor.TopLeft, new Vector2(UiKit.Margin, 112), new Vector2(760, 520));
        // The four entries stretch over the same carousel and lie on top of each other; choosing
        // the one to show is left to the map behaviour. They are added in order, so track k is at
        // index k - 1 of map.maps.
        for (var k = 1; k <= 4; k++)
        {
            var trackScene = SceneNames.TrackOfLevel(k)!;
            var entry = UiKit.Group(scene, "Map" + k, carousel, Anchor.Stretch);
            UiKit.Image(scene, "Map" + k + "Preview", entry, "track:" + trackScene, Anchor.Top, new Vector2(0, 20), new Vector2(512, 288));
            // A track that fails to load, or that has a blank display name, still gets a heading
            // from its number, such as "Track 3".
            var name = TrackCatalog.Load(trackScene, log)?.DisplayName;
            UiKit.Label(scene, "Map" + k + "Name", entry, string.IsNullOrWhiteSpace(name) ? "Track " + k : name, Anchor.Top,
                new Vector2(0, 312), new Vector2(560, 44), UiKit.Heading, bold: true);
            UiKit.Label(scene, "Map" + k + "Number", entry, "TRACK " + k + " OF 4", Anchor.Top, new Vector2(0, 354), new Vector2(560, 24),
                UiKit.Small, TextAlign.Center, UiKit.Muted);
            var records = Records.RecordBook.Of(scene.Runtime).For(trackScene);
            UiKit.Label(scene, "Map" + k + "Records", entry, Records.RecordsText.TrackLine(records), Anchor.Top, new Vector2(0, 384),
                new Vector2(620, 30), UiKit.Small, TextAlign.Center, records.Record is null ? UiKit.Muted : UiKit.Gold, bold: true);
            // Track 1 gets no badge because it has no unlock key.
            if (k >= 2)
            {
                // Declared inside the loop body, so each condition below captures its own key. The
                // last arm can only mean track 4, since k runs from 2 to 4 here; a fifth track
                // would need an arm of its own.
                var key = k switch { 2 => Keys.Level2Unlocked, 3 => Keys.Level3Unlocked, _ => Keys.Level4Unlocked };
                // A locked track says so on its preview.
                var badge = UiKit.CardPanel(scene, "Map" + k + "Locked", entry, Anchor.Top, new Vector2(0, 130), new Vector2(300, 70));
                UiKit.Image(scene, "Map" + k + "LockedIcon", badge, "icon:lock", Anchor.Left, new Vector2(18, 0), new Vector2(44, 44), UiKit.Gold);
                UiKit.Label(scene, "Map" + k + "LockedText", badge, "LOCKED", Anchor.Left, new Vector2(76, 0), new Vector2(200, 40), UiKit.Body,
                    TextAlign.Left, UiKit.Gold, bold: true);
                var shows = entry.AddBehaviour<ShownWhile>();
                shows.target = badge;
                // The setting is read each time the condition is called, so the badge can follow
                // an unlock without a rebuild. Any value other than 1 counts as locked.
                shows.condition = () => scene.Runtime.Settings.GetInt(key) != 1;
            }
            map.maps.Add(entry);
        }
        behind.Add(UiKit.Button(scene, "PreviousMapButton", carousel, "", Anchor.Left, new Vector2(20, -40), new Vector2(64, 64), C(map.Previous),
            nameof(map_selection_buttons.Previous), ButtonStyle.Icon, UiKit.Heading, "icon:prev"));
        behind.Add(UiKit.Button(scene, "NextMapButton", carousel, "", Anchor.Right, new Vector2(20, -40), new Vector2(64, 64), C(map.Next),
            nameof(map_selection_buttons.Next), ButtonStyle.Icon, UiKit.Heading, "icon:next"));
        behind.Add(UiKit.Button(scene, "SelectMapButton", carousel, "RACE THIS TRACK", Anchor.Bottom, new Vector2(0, 24), new Vector2(340, UiKit.ButtonHeight),
            C(map.SelectButton), nameof(map_selection_buttons.SelectButton), ButtonStyle.Primary, UiKit.Body, "icon:play"));

        // Level buttons with their locks.
        var levelCard = UiKit.CardPanel(scene, "LevelCard", trackPanel, Anchor.TopRight, new Vector2(UiKit.Margin, 112), new Vector2(400, 520));
        UiKit.Label(scene, "LevelCaption", levelCard, "LEVELS", Anchor.Top, new Vector2(0, 20), new Vector2(340, 40), UiKit.Body, TextAlign.Center, UiKit.Muted, bold: true);
        // The two arrays start at different levels: open begins at level 1 and lockHandlers at
        // level 2. For k = 3, open[2] is Level3 and lockHandlers[1] is Level3Lock.
        Action[] open = [levels.Level1, levels.Level2, levels.Level3, levels.Level4];
        Action[] lockHandlers = [levels.Level2Lock, levels.Level3Lock, levels.Level4Lock];
        for (var k = 1; k <= 4; k++)
        {
            // Gives 76, 182, 288 and 394. With buttons 84 high the last one ends at 478, inside
            // the card's 520; a fifth would not fit.
            var y = 76 + ((k - 1) * 106);
            // The method name is put together from text, not taken with nameof, so renaming a
            // LevelN or LevelNLock method will not be caught by the compiler here.
            behind.Add(UiKit.Button(scene, "Level" + k + "Button", levelCard, "LEVEL " + k, Anchor.TopLeft, new Vector2(28, y), new Vector2(240, 84),
                C(open[k - 1]), "Level" + k, ButtonStyle.Secondary, UiKit.Body));
            if (k >= 2)
            {
                var lockButton = UiKit.Button(scene, "Level" + k + "Lock", levelCard, "", Anchor.TopLeft, new Vector2(284, y), new Vector2(84, 84),
                    C(lockHandlers[k - 2]), "Level" + k + "Lock", ButtonStyle.Icon, UiKit.Body, "icon:lock");
                behind.Add(lockButton);
                // Level 1 has no lock, so the lock of level k is at index k - 2.
                levels.locks.Add(lockButton.Object);
            }
        }
        UiKit.Hint(scene, "TrackHint", trackPanel, "Arrows / Tab move   Enter selects   Esc goes back");
        // Hidden last, after its contents are in place, so the screen opens on the mode panel.
        trackPanel.Hide();

        // The unlock pop-up: the level select writes the hidden source label, the typewriter shows it.
        var popUp = UiKit.Modal(scene, "PopUpPanel", new Vector2(640, 320), 30, out var popCard);
        UiKit.Label(scene, "PopUpTitle", popCard, "LOCKED", Anchor.Top, new Vector2(0, 28), new Vector2(560, 48), UiKit.Heading, TextAlign.Center, UiKit.Gold, bold: true);
        // Source and typed text have the same place and size, and only the second is ever meant to
        // be seen. The level select holds the source, and the relay links it to the typewriter
        // effect on the visible label.
        var source = UiKit.Label(scene, "PopUpText", popCard, "", Anchor.Top, new Vector2(0, 96), new Vector2(560, 100));
        source.Object.Hide();
        var typed = UiKit.Label(scene, "PopUpTyped", popCard, "", Anchor.Top, new Vector2(0, 96), new Vector2(560, 100), UiKit.Body);
        var typer = typed.Object.AddBehaviour<clickEffect>();
        typer.type = typed.Object.AddAudioSource(GameSounds.Click, false, false, 0.5f);
        var relay = scene.Create("PopUpRelay", "Untagged", popUp).AddBehaviour<TypewriterRelay>();
        relay.source = source;
        relay.effect = typer;
        UiKit.Button(scene, "PopUpBackButton", popCard, "OK", Anchor.BottomRight, new Vector2(32, 32), new Vector2(200, UiKit.ButtonHeight),
            C(levels.popUpBack), nameof(LevelController_Script.popUpBack));

        // Shown over the loading panel once a track is chosen.
        var chosen = UiKit.CardPanel(scene, "LevelsPanel", null, Anchor.Top, new Vector2(0, 120), new Vector2(560, 90), 60);
        UiKit.Label(scene, "LevelsPanelText", chosen, "GET READY!", Anchor.Center, Vector2.Zero, new Vector2(520, 60), UiKit.Heading, TextAlign.Center, UiKit.Gold, bold: true);
        chosen.Hide();

        var loading = UiKit.LoadingPanel(scene);

        // The wiring comes last because it needs panels from every section above. lockedChoice is
        // the one link from the carousel to the level select: choosing a locked track there goes
        // to ShowLocked. Both behaviours receive the same loading panel.
        map.levelsPanel = chosen;
        map.lockedChoice = levels.ShowLocked;
        map.Levelpanel1 = modePanel;
        map.Levelpanel2 = trackPanel;
        map.Loading_Panel = loading;
        levels.loading_Panel = loading;
        levels.panelPopUp = popUp;
        levels.panelPopUpLabel = source;

        var focus = scene.Create("LevelFocus").AddBehaviour<ModalFocus>();
        // The pop-up and the loading panel are the two that cover the rest of the screen, so these
        // are the ones the buttons in behind give way to.
        focus.modals = [popUp, loading];
        // The lock buttons are shown and hidden by the level select; only their interactable state is held here.
        focus.behind = behind;

        // The back key does what the topmost panel's BACK does.
        var back = scene.Create("LevelBackKey").AddBehaviour<BackKey>();
        // Listed from the top down, and the order matters: the pop-up opens while the track panel
        // is still visible, so it must come first for its own action to be chosen. Loading is
        // paired with null because there is nothing to go back to once it is up.
        back.panels = [(loading, null), (popUp, levels.popUpBack), (trackPanel, map.BackMode), (modePanel, map.Back)];

        SceneCommon.AddAnalytics(scene, SceneNames.Level);
    }

    /// <summary>
    /// Makes a large button without a caption of its own and draws the icon, title and blurb as
    /// children, so they belong to the button. Child names take the button's name as prefix, which
    /// keeps them distinct between cards. x is the offset from the centre: at -236 and 236 two
    /// cards 440 wide leave 32 between them.
    /// </summary>
    private static Button ModeCard(Scene scene, SceneObject parent, string name, string title, string blurb, string picture, float x,
        Action onClick, string method)
    {
        var b = UiKit.Button(scene, name, parent, "", Anchor.Center, new Vector2(x, 10), new Vector2(440, 380), onClick, method,
            ButtonStyle.Secondary, UiKit.Body);
        UiKit.Image(scene, name + "Icon", b.Object, picture, Anchor.Top, new Vector2(0, 40), new Vector2(140, 140), UiKit.Accent);
        UiKit.Label(scene, name + "Title", b.Object, title, Anchor.Top, new Vector2(0, 200), new Vector2(400, 48), UiKit.Heading, bold: true);
        UiKit.Label(scene, name + "Blurb", b.Object, blurb, Anchor.Top, new Vector2(0, 260), new Vector2(400, 80), UiKit.Small, TextAlign.Center, UiKit.Muted);
        return b;
    }
}
