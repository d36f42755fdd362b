/*
 * Builds the title screen in layers: a 3D backdrop, the menu controls over it, and then the
 * settings, options, quit, erase and loading panels. MainMenuController_Script answers most of the
 * buttons, while ControlsChanger handles the steering choice. Both are created before the buttons
 * that call them and receive their panels near the end. The closing steps tell ModalFocus which
 * buttons lie behind the panels, and BackKey which action belongs to each panel, so a new panel or
 * button usually needs an entry there too.
 */
using System.Numerics;
using Redline.Game.Ads;
using Redline.Game.Effects;
using Redline.Game.Frontend;
using Redline.Game.State;
using Redline.Game.Vehicles;
using Redline.Platform.Rendering;
using Redline.Platform.Scenes;
using Redline.Platform.Widgets;

namespace Redline.Game.Scenes;

/// <summary>"mainMenuScene": the title screen over a car on a turntable, with settings and quit panels.</summary>
public static class MainMenuSceneBuilder
{
    public static void Build(Scene scene)
    {
        // The backdrop: the first car turning slowly under an orbiting camera.
        FrontendStage.Sun(scene);
        FrontendStage.Ground(scene, Vector3.Zero, new Vector2(80, 80), FrontendStage.Floor);
        // The car is a child of the turntable and the exhaust a child of the car, so turning the
        // table carries both along; their positions below are relative to the parent.
        var table = FrontendStage.Turntable(scene, "Turntable", Vector3.Zero);
        table.AddBehaviour<Car_Display_Rotate>().speed = 12;
        var car = scene.Create("MenuCar", "Untagged", table);
        car.Model = CarModels.Build(CarCatalog.Shared(scene.Runtime.Log).Player(1));
        car.Transform.LocalPosition = new Vector3(0, 0.18f, 0);
        var exhaust = scene.Create("MenuCarExhaust", "Untagged", car);
        exhaust.Transform.LocalPosition = new Vector3(0.5f, 0.35f, -2.2f);
        exhaust.AddParticles(new ParticleEmitter(7) { Rate = 8, Lifetime = 1.6f, Speed = 0.6f, StartSize = 0.15f, EndSize = 0.7f });
        exhaust.AddBehaviour<SetParticleSortingLayer>().sortingLayerName = "Effects";
        var cam = FrontendStage.Camera(scene, "MenuCamera", new Vector3(-3f, 2f, -6.4f), new Vector3(0, 0.6f, 0));
        var orbit = cam.AddBehaviour<OrbitCamera>();
        // Repeats the point the camera was aimed at when it was created, so change the two
        // together.
        orbit.center = new Vector3(0, 0.6f, 0);
        orbit.aimLeft = 1.6f;
        orbit.degreesPerSecond = 5;

        var sound = scene.Create("Sound").AddBehaviour<sound_script>();
        sound.bgMusic = GameSounds.Music;
        sound.buttonClick = GameSounds.Click;

        var menu = scene.Create("MainMenu").AddBehaviour<MainMenuController_Script>();
        // Wraps a handler so that a press also goes through the sound script; the script has to
        // exist before this is first called.
        Action C(Action a) => UiKit.Clicked(sound, a);

        // Left column: a shade for legibility, the game's name and the menu.
        var shade = scene.Create("MenuShade");
        // Serves as parent for the left column, so the positions of those labels and buttons are
        // measured from the shade and not from the screen.
        shade.AddWidget(new Panel
        {
            Anchor = Anchor.Left,
            Position = Vector2.Zero,
            Size = new Vector2(470, 720),
            Color = UiKit.Night.WithAlpha(225),
            GradientTo = UiKit.Night.WithAlpha(150),
            CornerRadius = 0,
        });
        UiKit.Label(scene, "GameTitle", shade, "REDLINE", Anchor.TopLeft, new Vector2(64, 72), new Vector2(460, 110), UiKit.Hero,
            TextAlign.Left, UiKit.Accent, bold: true);
        UiKit.Label(scene, "GameSubtitle", shade, "ARCADE RACING", Anchor.TopLeft, new Vector2(70, 182), new Vector2(400, 32), UiKit.Body,
            TextAlign.Left, UiKit.Muted, bold: true);
        var stripe = scene.Create("TitleStripe", "Untagged", shade);
        stripe.AddWidget(new Panel { Anchor = Anchor.TopLeft, Position = new Vector2(66, 224), Size = new Vector2(300, 6), Color = UiKit.Accent, CornerRadius = 3 });

        var settings = UiKit.Button(scene, "SettingsButton", shade, "SETTINGS", Anchor.TopLeft, new Vector2(64, 300), new Vector2(320, UiKit.ButtonHeight),
            C(menu.Settings), nameof(MainMenuController_Script.Settings), ButtonStyle.Secondary, picture: "icon:settings");
        var exit = UiKit.Button(scene, "ExitButton", shade, "QUIT", Anchor.TopLeft, new Vector2(64, 380), new Vector2(320, UiKit.ButtonHeight),
            C(menu.Exit), nameof(MainMenuController_Script.Exit), ButtonStyle.Danger, picture: "icon:close");

        // Store pages: our catalogue, then our two other games by name.
        var config = scene.Runtime.Services.Get<GameConfig>() ?? new GameConfig();
        UiKit.Label(scene, "StoreCaption", shade, "MORE FROM US", Anchor.TopLeft, new Vector2(64, 500), new Vector2(320, 28), UiKit.Small,
            TextAlign.Left, UiKit.Muted);
        var more = UiKit.Button(scene, "MoreButton", shade, "MORE GAMES", Anchor.TopLeft, new Vector2(64, 536), new Vector2(320, 52),
            C(menu.More), nameof(MainMenuController_Script.More), ButtonStyle.Secondary, UiKit.Small);
        // The two store buttons share the column's width: 152 + 16 + 152 = 320, the same as the
        // buttons above.
        var game1 = UiKit.Button(scene, "Game1Button", shade, StoreTitle(config.Game1Title, "NIGHT RALLY"), Anchor.TopLeft, new Vector2(64, 600), new Vector2(152, 52),
            C(menu.Game1), nameof(MainMenuController_Script.Game1), ButtonStyle.Secondary, UiKit.Small);
        var game2 = UiKit.Button(scene, "Game2Button", shade, StoreTitle(config.Game2Title, "DRIFT CITY"), Anchor.TopLeft, new Vector2(232, 600), new Vector2(152, 52),
            C(menu.Game2), nameof(MainMenuController_Script.Game2), ButtonStyle.Secondary, UiKit.Small);

        // Sound switch, top right: the button that is shown says what a press does.
        var off = UiKit.Button(scene, "SoundOffButton", null, "SOUND ON", Anchor.TopRight, new Vector2(UiKit.Margin, 24), new Vector2(200, 56),
            C(menu.off_sounds), nameof(MainMenuController_Script.off_sounds), ButtonStyle.Secondary, UiKit.Small, "icon:sound-on");
        var on = UiKit.Button(scene, "SoundOnButton", null, "SOUND OFF", Anchor.TopRight, new Vector2(UiKit.Margin, 24), new Vector2(200, 56),
            C(menu.on_sounds), nameof(MainMenuController_Script.on_sounds), ButtonStyle.Secondary, UiKit.Small, "icon:sound-off");
        // Only a starting state; the controller is given both objects below so that it can swap
        // them.
        on.Object.Hide();

        // The primary action, bottom right.
        var play = UiKit.Button(scene, "PlayButton", null, "PLAY", Anchor.BottomRight, new Vector2(UiKit.Margin, 56), new Vector2(320, 88),
            C(menu.Play), nameof(MainMenuController_Script.Play), ButtonStyle.Primary, UiKit.Heading, "icon:play");
        UiKit.Label(scene, "MenuHint", shade, "Arrows / Tab move   Enter selects   Esc quits", Anchor.BottomLeft, new Vector2(64, 12),
            new Vector2(320, 26), UiKit.Small - 2, TextAlign.Left, UiKit.Muted);

        // Settings panel with the control scheme choice.
        var options = UiKit.Modal(scene, "OptionPanel", new Vector2(820, 500), 20, out var optionsCard);
        UiKit.Label(scene, "OptionTitle", optionsCard, "SETTINGS", Anchor.Top, new Vector2(0, 28), new Vector2(600, 56), UiKit.Heading, bold: true);
        var controlsCaption = UiKit.Label(scene, "ControlsCaption", optionsCard, "STEERING", Anchor.TopLeft, new Vector2(48, 104), new Vector2(500, 30),
            UiKit.Small, TextAlign.Left, UiKit.Muted, bold: true);
        var controlsHolder = scene.Create("Controls", "Untagged", optionsCard);
        var controls = controlsHolder.AddBehaviour<ControlsChanger>();
        // The number passed to change_contrl identifies the scheme and has to agree with the
        // caption's switch below. Positions 48, 306 and 564 leave 50 between buttons 208 wide, and
        // the last ends at 772, which is 48 short of the card's 820.
        var tilt = SchemeButton(scene, optionsCard, "TiltButton", "TILT", ["icon:tilt"], 48, () => controls.change_contrl(0), sound);
        var wheel = SchemeButton(scene, optionsCard, "WheelButton", "WHEEL", ["icon:wheel"], 306, () => controls.change_contrl(1), sound);
        var buttons = SchemeButton(scene, optionsCard, "ButtonsButton", "BUTTONS", ["icon:left", "icon:right"], 564, () => controls.change_contrl(2), sound);
        controls.acelero = tilt;
        controls.steering = wheel;
        controls.ui_btn = buttons;
        // The disabled button marks the scheme in use; the caption names it too.
        var caption = controlsHolder.AddBehaviour<LiveLabel>();
        caption.label = controlsCaption;
        // Looks up the stored scheme at every call, so the caption follows a change at once. Any
        // value but 0, 1 or 2 falls to the last arm and reads "CAR DEFAULT".
        caption.text = () => "STEERING: " + (scene.Runtime.Settings.GetInt(Keys.Controls) switch
        {
            0 => "TILT",
            1 => "WHEEL",
            2 => "BUTTONS",
            _ => "CAR DEFAULT",
        });
        var erase = UiKit.Button(scene, "EraseButton", optionsCard, "ERASE PROGRESS", Anchor.BottomLeft, new Vector2(48, 32), new Vector2(240, UiKit.ButtonHeight),
            C(menu.AskErase), nameof(MainMenuController_Script.AskErase), ButtonStyle.Secondary, UiKit.Small, "icon:close");
        // Built before its button, because the button binds to a method of the returned
        // controller. The panel it creates is reached through optionsScreen below.
        var optionsScreen = OptionsPanelBuilder.Build(scene, menu, sound, 25);
        UiKit.Button(scene, "OptionsButton", optionsCard, "MORE OPTIONS", Anchor.BottomLeft, new Vector2(306, 32), new Vector2(256, UiKit.ButtonHeight),
            C(optionsScreen.Options), nameof(OptionsController.Options), ButtonStyle.Secondary, UiKit.Small, "icon:settings");
        UiKit.Button(scene, "SettingsCloseButton", optionsCard, "DONE", Anchor.BottomRight, new Vector2(32, 32), new Vector2(200, UiKit.ButtonHeight),
            C(menu.Settings_close), nameof(MainMenuController_Script.Settings_close));

        // Quit panel.
        var quit = UiKit.Modal(scene, "QuitPanel", new Vector2(560, 280), 30, out var quitCard);
        UiKit.Label(scene, "QuitTitle", quitCard, "Quit Redline?", Anchor.Top, new Vector2(0, 44), new Vector2(480, 60), UiKit.Heading, bold: true);
        UiKit.Button(scene, "NoButton", quitCard, "NO", Anchor.BottomLeft, new Vector2(40, 40), new Vector2(220, UiKit.ButtonHeight),
            C(menu.No), nameof(MainMenuController_Script.No), ButtonStyle.Secondary);
        UiKit.Button(scene, "YesButton", quitCard, "YES", Anchor.BottomRight, new Vector2(40, 40), new Vector2(220, UiKit.ButtonHeight),
            C(menu.Yes), nameof(MainMenuController_Script.Yes), ButtonStyle.Danger);

        // Sharing and our promoted game, under the sound switch.
        var share = SceneCommon.AddSharePanel(scene, Anchor.TopRight, new Vector2(UiKit.Margin, 100), sound);

        // Delete asks first.
        var eraseAsk = UiKit.Modal(scene, "ErasePanel", new Vector2(620, 300), 40, out var eraseCard);
        UiKit.Label(scene, "EraseTitle", eraseCard, "Erase all progress?", Anchor.Top, new Vector2(0, 36), new Vector2(560, 56), UiKit.Heading, bold: true);
        UiKit.Label(scene, "EraseText", eraseCard, "Unlocked cars and levels, the flag and every setting go.", Anchor.Top, new Vector2(0, 100),
            new Vector2(560, 60), UiKit.Small, TextAlign.Center, UiKit.Muted);
        var eraseNo = UiKit.Button(scene, "EraseNoButton", eraseCard, "NO", Anchor.BottomLeft, new Vector2(40, 40), new Vector2(240, UiKit.ButtonHeight),
            C(menu.EraseNo), nameof(MainMenuController_Script.EraseNo), ButtonStyle.Secondary);
        // Set by hand because "EraseNoButton" is not among GameScenes.DefaultButtons. It puts the
        // default on NO, so that the choice to erase has to be made deliberately.
        eraseNo.IsDefault = true;
        UiKit.Button(scene, "EraseYesButton", eraseCard, "YES, ERASE", Anchor.BottomRight, new Vector2(40, 40), new Vector2(240, UiKit.ButtonHeight),
            C(menu.EraseYes), nameof(MainMenuController_Script.EraseYes), ButtonStyle.Danger);

        var loading = UiKit.LoadingPanel(scene);

        menu.loading_Panel = loading;
        menu.erasePanel = eraseAsk;
        menu.options = optionsScreen;
        // Lets the controls behaviour raise the erase question through the menu. The check runs at
        // the time of the request, and while the options screen owns the keys the request is
        // dropped.
        controls.askErase = () =>
        {
            if (!optionsScreen.OwnsKeys)
            {
                menu.AskErase();
            }
        };
        menu.quitPanel = quit;
        menu.optionPanel = options;
        menu.on_btn = on.Object;
        menu.off_btn = off.Object;

        var focus = scene.Create("MenuFocus").AddBehaviour<ModalFocus>();
        focus.modals = [options, quit, loading, eraseAsk];
        // Covers the buttons that are not on a panel. The share buttons are collected at this
        // moment by the spread, so the share panel must already be complete; one added later would
        // not be included.
        focus.behind = [settings, exit, more, game1, game2, play, on, off, .. SharePanelButtons(share)];

        var back = scene.Create("MenuBackKey").AddBehaviour<BackKey>();
        // Listed from the top down, because panels can be open together: the erase question is
        // raised from the settings panel, so it must be found before settings for a back press to
        // answer the question and leave settings open. Loading has null, as there is nothing to go
        // back to.
        back.panels = [(loading, null), (eraseAsk, menu.EraseNo), (quit, menu.No), (optionsScreen.panel!, optionsScreen.OptionsBack), (options, menu.Settings_close)];
        // Used when none of the listed panels is open: on the bare menu the back key goes to the
        // quit question.
        back.otherwise = menu.ToggleQuit;
        // A delegate, so the state is checked at the time of a key press and not fixed during the
        // build.
        back.busy = () => optionsScreen.OwnsKeys;

        scene.Create("ads_code").AddBehaviour<ads_code>();
        SceneCommon.AddAnalytics(scene, SceneNames.MainMenu);
    }

    /// <summary>
    /// Makes one steering choice as a button with pictures and a caption as children. It wraps
    /// onClick with the click sound itself, so callers pass the bare action. The three buttons
    /// report the same method name and differ only in the number inside their action.
    /// </summary>
    private static Button SchemeButton(Scene scene, SceneObject card, string name, string text, string[] pictures, float x, Action onClick, sound_script sound)
    {
        var b = UiKit.Button(scene, name, card, "", Anchor.TopLeft, new Vector2(x, 144), new Vector2(208, 200), UiKit.Clicked(sound, onClick),
            nameof(ControlsChanger.change_contrl), ButtonStyle.Secondary, UiKit.Body);
        for (var i = 0; i < pictures.Length; i++)
        {
            // Centres the row of pictures on the button with 80 between their middles. One picture
            // gives an offset of 0; two give -40 and 40, and as they are then drawn 72 wide
            // instead of 104, a gap of 8 remains.
            var offset = (i - ((pictures.Length - 1) / 2f)) * 80;
            UiKit.Image(scene, name + "Icon" + i, b.Object, pictures[i], Anchor.Top, new Vector2(offset, 28), new Vector2(pictures.Length > 1 ? 72 : 104, pictures.Length > 1 ? 72 : 104));
        }
        UiKit.Label(scene, name + "Caption", b.Object, text, Anchor.Bottom, new Vector2(0, 24), new Vector2(190, 36), UiKit.Body, bold: true);
        return b;
    }

    /// <summary>
    /// Looks at direct children only, and OfType drops those with no widget or with one that is not
    /// a button. The query is lazy: it runs when enumerated, not when this is called. The share
    /// panel must have been created first.
    /// </summary>
    private static IEnumerable<Button> SharePanelButtons(SocialNetworks_Share_Script share) =>
        share.ad_panel!.Transform.Children.Select(c => c.Owner.Widget).OfType<Button>();

    /// <summary>A game's name as its button shows it: upper case, short enough for the button, else the default.</summary>
    internal static string StoreTitle(string? title, string fallback)
    {
        var t = (title ?? "").Trim();
        // Accepts 1 to 14 characters after trimming, with no control characters such as a line
        // break. " Night Rally " becomes "NIGHT RALLY", while null, blanks or a title of 15
        // letters give the fallback, which is returned as it is and not put into upper case.
        return t.Length is > 0 and <= 14 && !t.Any(char.IsControl) ? t.ToUpperInvariant() : fallback;
    }
}
