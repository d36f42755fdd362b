/*
 * Builds the options screen as a hierarchy of widgets and hands back the OptionsController that
 * runs it. Build creates the modal card and the controller first, because the buttons take the
 * controller's methods as their actions and the page builders store the widgets they create in its
 * fields. Both pages are built up front on the same area of the card, and the controls page starts
 * hidden. The row helpers hold the shared layout arithmetic, with positions relative to the page
 * they are given. No setting is read here, so the texts given to the buttons and values are just
 * starting texts.
 */
using System.Numerics;
using Redline.Game.Frontend;
using Redline.Platform.Input;
using Redline.Platform.Scenes;
using Redline.Platform.Widgets;

namespace Redline.Game.Scenes;

/// <summary>
/// The options screen of the main menu: a card over the settings panel with a BACK button, two tabs, the sound and
/// picture page and the controls page. Every button's object name is what a script presses.
/// </summary>
public static class OptionsPanelBuilder
{
    /// <summary>
    /// The pages take their width from this, and the controls page its height as well. The column
    /// positions inside them are plain numbers laid out for 1100 wide, so a narrower card needs
    /// those changed too.
    /// </summary>
    public static readonly Vector2 CardSize = new(1100, 560);
    /// <summary>
    /// Pitch of the rows on the general page: a 48-high control plus a gap of 12.
    /// </summary>
    private const float RowHeight = 60;
    private const float SlotWidth = 160;

    /// <summary>
    /// Returns the controller with its panel, menu, tabs, pages and widgets already assigned, so a
    /// caller needs no lookup by object name.
    /// </summary>
    public static OptionsController Build(Scene scene, MainMenuController_Script menu, sound_script sound, int layer)
    {
        // Pairs a button's action with the sound script through UiKit.Clicked. It is passed to the
        // page builders as a delegate, so they need no sound parameter of their own.
        Action C(Action a) => UiKit.Clicked(sound, a);
        var panel = UiKit.Modal(scene, "OptionsPanel", CardSize, layer, out var card);
        // Must come before any button: an action such as options.OptionsBack binds to this
        // instance when the button is made.
        var options = panel.AddBehaviour<OptionsController>();
        options.panel = panel;
        options.menu = menu;

        UiKit.Button(scene, "OptionsBackButton", card, "BACK", Anchor.TopLeft, new Vector2(28, 24), UiKit.BackSize, C(options.OptionsBack),
            nameof(OptionsController.OptionsBack), ButtonStyle.Secondary, UiKit.Body, "icon:back");
        UiKit.Label(scene, "OptionsTitle", card, "OPTIONS", Anchor.Top, new Vector2(0, 24), new Vector2(400, 56), UiKit.Heading, bold: true);
        options.generalTab = UiKit.Button(scene, "GeneralTab", card, "SOUND & PICTURE", Anchor.Top, new Vector2(-150, 96), new Vector2(280, 48),
            C(options.ShowGeneral), nameof(OptionsController.ShowGeneral), ButtonStyle.Secondary, UiKit.Small);
        options.controlsTab = UiKit.Button(scene, "ControlsTab", card, "CONTROLS", Anchor.Top, new Vector2(150, 96), new Vector2(280, 48),
            C(options.ShowControls), nameof(OptionsController.ShowControls), ButtonStyle.Secondary, UiKit.Small);

        options.generalPage = GeneralPage(scene, card, options, C);
        options.controlsPage = ControlsPage(scene, card, options, C);
        // The two pages overlap, so one has to start hidden. This and the Primary style on the
        // general tab set the opening state by hand, and the two must agree.
        options.controlsPage.Hide();
        options.generalTab.Style = ButtonStyle.Primary;

        // Sits in the strip under the general page: that page ends at 168 + 320 = 488, and a
        // 40-high label 28 above the bottom of a 560-high card starts at 492.
        options.message = UiKit.Label(scene, "OptionsMessage", card, "", Anchor.BottomLeft, new Vector2(48, 28), new Vector2(760, 40),
            UiKit.Small, TextAlign.Left, UiKit.Gold, bold: true);
        return options;
    }

    private static SceneObject GeneralPage(Scene scene, SceneObject card, OptionsController o, Func<Action, Action> c)
    {
        // The four rows start at 44, 104, 164 and 224, so the last 48-high control ends at 272 of
        // the 320 available.
        var page = UiKit.Group(scene, "GeneralPage", card, Anchor.TopLeft, new Vector2(0, 168), new Vector2(CardSize.X, 320));

        UiKit.Label(scene, "SoundCaption", page, "SOUND", Anchor.TopLeft, new Vector2(48, 0), new Vector2(300, 30), UiKit.Small,
            TextAlign.Left, UiKit.Muted, bold: true);
        (o.musicBar, o.musicValue, o.musicSlider) = VolumeRow(scene, page, "Music", "MUSIC", 44, c(o.MusicDown), c(o.MusicUp), o.MusicAt);
        (o.effectsBar, o.effectsValue, o.effectsSlider) = VolumeRow(scene, page, "Effects", "EFFECTS", 44 + RowHeight, c(o.EffectsDown), c(o.EffectsUp), o.EffectsAt);
        Caption(scene, page, "SoundSwitchCaption", "SOUND", 48, 44 + (2 * RowHeight));
        o.soundSwitch = UiKit.Button(scene, "SoundSwitchButton", page, "ON", Anchor.TopLeft, new Vector2(220, 44 + (2 * RowHeight)),
            new Vector2(160, 48), c(o.SoundSwitch), nameof(OptionsController.SoundSwitch), ButtonStyle.Secondary, UiKit.Small);
        Caption(scene, page, "GhostsCaption", "GHOST CAR", 48, 44 + (3 * RowHeight));
        o.ghostsButton = UiKit.Button(scene, "GhostsButton", page, "ON", Anchor.TopLeft, new Vector2(220, 44 + (3 * RowHeight)),
            new Vector2(160, 48), c(o.ToggleGhosts), nameof(OptionsController.ToggleGhosts), ButtonStyle.Secondary, UiKit.Small);

        // Left edge of the right-hand column. Its controls start 212 further in, at 802, and end
        // at 1050, which leaves 50 to the card's edge.
        const float Right = 590;
        UiKit.Label(scene, "DisplayCaption", page, "DISPLAY", Anchor.TopLeft, new Vector2(Right, 0), new Vector2(300, 30), UiKit.Small,
            TextAlign.Left, UiKit.Muted, bold: true);
        Caption(scene, page, "FullscreenCaption", "FULLSCREEN", Right, 44);
        // The width of 248 equals a whole choice row below it (48 + 4 + 144 + 4 + 48), so both
        // edges line up with the arrow buttons.
        o.fullscreenButton = UiKit.Button(scene, "FullscreenButton", page, "OFF", Anchor.TopLeft, new Vector2(Right + 212, 44),
            new Vector2(248, 48), c(o.ToggleFullscreen), nameof(OptionsController.ToggleFullscreen), ButtonStyle.Secondary, UiKit.Small);
        o.windowSizeValue = ChoiceRow(scene, page, "WindowSize", "WINDOW SIZE", Right, 44 + RowHeight, c(o.WindowSizePrevious), c(o.WindowSizeNext),
            nameof(OptionsController.WindowSizePrevious), nameof(OptionsController.WindowSizeNext));
        o.qualityValue = ChoiceRow(scene, page, "Quality", "PICTURE", Right, 44 + (2 * RowHeight), c(o.QualityPrevious), c(o.QualityNext),
            nameof(OptionsController.QualityPrevious), nameof(OptionsController.QualityNext));
        o.frameCapValue = ChoiceRow(scene, page, "FrameCap", "FRAME RATE", Right, 44 + (3 * RowHeight), c(o.FrameCapPrevious), c(o.FrameCapNext),
            nameof(OptionsController.FrameCapPrevious), nameof(OptionsController.FrameCapNext));
        return page;
    }

    /// <summary>
    /// The offset of 9 centres the 30-high text on a 48-high control at the same y: (48 - 30) / 2 =
    /// 9. Callers therefore pass the control's y unchanged.
    /// </summary>
    private static void Caption(Scene scene, SceneObject page, string name, string text, float x, float y) =>
        UiKit.Label(scene, name, page, text, Anchor.TopLeft, new Vector2(x, y + 9), new Vector2(170, 30), UiKit.Small, TextAlign.Left, UiKit.Ink, bold: true);

    /// <summary>
    /// The name is a prefix for the object names and for the method names too: "Music" gives
    /// MusicDown, MusicUp and MusicAt. Those are built as strings, so renaming a controller method
    /// does not update them and the compiler does not notice. The caller unpacks the tuple by
    /// position: bar, value, slider.
    /// </summary>
    private static (ProgressBar, Label, Button) VolumeRow(Scene scene, SceneObject page, string name, string caption, float y,
        Action down, Action up, Action at)
    {
        Caption(scene, page, name + "Caption", caption, 48, y);
        UiKit.Button(scene, name + "DownButton", page, "-", Anchor.TopLeft, new Vector2(170, y), new Vector2(48, 48), down, name + "Down",
            ButtonStyle.Secondary, UiKit.Body);
        var bar = UiKit.Progress(scene, name + "Bar", page, Anchor.TopLeft, new Vector2(232, y + 17), new Vector2(180, 14));
        // The bar takes clicks and drags too: a see-through button over it, for the pointer only (the keys have - and +).
        var slider = UiKit.Button(scene, "_" + name + "Slider", page, "", Anchor.TopLeft, new Vector2(228, y + 2), new Vector2(188, 44), at, name + "At",
            ButtonStyle.Ghost, UiKit.Small);
        UiKit.Button(scene, name + "UpButton", page, "+", Anchor.TopLeft, new Vector2(426, y), new Vector2(48, 48), up, name + "Up",
            ButtonStyle.Secondary, UiKit.Body);
        var value = UiKit.Label(scene, name + "Value", page, "100%", Anchor.TopLeft, new Vector2(480, y + 9), new Vector2(70, 30), UiKit.Small,
            TextAlign.Right, UiKit.Ink, bold: true);
        return (bar, value, slider);
    }

    /// <summary>
    /// Unlike a volume row, this takes the method names from the caller, who can use nameof. The
    /// value label starts empty and is returned so that the controller can fill it in.
    /// </summary>
    private static Label ChoiceRow(Scene scene, SceneObject page, string name, string caption, float x, float y, Action previous, Action next,
        string previousMethod, string nextMethod)
    {
        Caption(scene, page, name + "Caption", caption, x, y);
        UiKit.Button(scene, name + "PrevButton", page, "", Anchor.TopLeft, new Vector2(x + 212, y), new Vector2(48, 48), previous, previousMethod,
            ButtonStyle.Secondary, UiKit.Small, "icon:prev");
        var value = UiKit.Label(scene, name + "Value", page, "", Anchor.TopLeft, new Vector2(x + 264, y + 9), new Vector2(144, 30), UiKit.Small,
            TextAlign.Center, UiKit.Ink, bold: true);
        UiKit.Button(scene, name + "NextButton", page, "", Anchor.TopLeft, new Vector2(x + 412, y), new Vector2(48, 48), next, nextMethod,
            ButtonStyle.Secondary, UiKit.Small, "icon:next");
        return value;
    }

    /// <summary>The object name of an action's slot button ("BindAccelerate0" … "BindReset3").</summary>
    public static string SlotName(InputAction action, int slot) => "Bind" + action + slot;

    private static SceneObject ControlsPage(Scene scene, SceneObject card, OptionsController o, Func<Action, Action> c)
    {
        // The height is what remains of the card below 160, here 400, so the page's bottom edge is
        // the card's and the reset button is anchored to that corner.
        var page = UiKit.Group(scene, "ControlsPage", card, Anchor.TopLeft, new Vector2(0, 160), new Vector2(CardSize.X, CardSize.Y - 160));
        // One caption per binding slot, in slot order. The loop runs to InputMap.SlotCount, so a
        // count above four would index past the end; add a caption here when adding a slot.
        string[] headers = ["KEY", "ALT KEY", "GAMEPAD", "ALT GAMEPAD"];
        for (var s = 0; s < InputMap.SlotCount; s++)
        {
            UiKit.Label(scene, "SlotHeader" + s, page, headers[s], Anchor.TopLeft, new Vector2(SlotX(s), 0), new Vector2(SlotWidth, 26),
                UiKit.Small - 2, TextAlign.Center, UiKit.Muted, bold: true);
        }
        for (var a = 0; a < InputMap.Rebindable.Length; a++)
        {
            var action = InputMap.Rebindable[a];
            // Rows are 34 high at a pitch of 37. The eighth ends at 30 + 7 * 37 + 34 = 323, just
            // above the reset button at 400 - 24 - 48 = 328; a ninth would run into it.
            var y = 30 + (a * 37);
            UiKit.Label(scene, "Action" + action, page, InputMap.ActionName(action), Anchor.TopLeft, new Vector2(48, y + 4), new Vector2(260, 28),
                UiKit.Small, TextAlign.Left, UiKit.Ink, bold: true);
            for (var s = 0; s < InputMap.SlotCount; s++)
            {
                // The lambda below needs its own copy. A for loop has one variable for all its
                // passes, so capturing s would make every button rebind with the value s has after
                // the loop. The action is declared inside the outer loop's body and is already
                // fresh for each row.
                var slot = s;
                // The array is indexed by the action's position in InputMap.Rebindable, not by the
                // action's own value, so code reading it has to go through the same list. Every
                // slot button reports the same method name, Rebind; the object name is what tells
                // them apart.
                o.slots[a, s] = UiKit.Button(scene, SlotName(action, s), page, "", Anchor.TopLeft, new Vector2(SlotX(s), y), new Vector2(SlotWidth, 34),
                    c(() => o.Rebind(action, slot)), nameof(OptionsController.Rebind), ButtonStyle.Secondary, UiKit.Small - 2);
            }
        }
        UiKit.Button(scene, "ResetBindingsButton", page, "RESET TO DEFAULTS", Anchor.BottomRight, new Vector2(48, 24), new Vector2(240, 48),
            c(o.ResetBindings), nameof(OptionsController.ResetBindings), ButtonStyle.Secondary, UiKit.Small);
        return page;
    }

    /// <summary>
    /// Columns start at 360, 532, 704 and 876 for slots 0 to 3. The last one ends at 1036, inside
    /// the 1100-wide page.
    /// </summary>
    private static float SlotX(int slot) => 360 + (slot * (SlotWidth + 12));
}
