/*
 * Builds the car selection scene in one pass: first the stage with its cars and camera, then the
 * widgets, and last the references that the behaviours work with. Build creates Car_Selection
 * early, because the loops fill its lists and the buttons call its methods, and sets most of its
 * fields near the end, once the widgets exist. Cars are numbered 1 to 6, while arrays start at 0,
 * and those for unlocking start with car 2, since car 1 has no lock. Unlock progress comes from
 * the settings under Keys.CarCounter, both for the counters on the unlock buttons and for the
 * status line that StatsPanel sets up.
 */
using System.Globalization;
using System.Numerics;
using Redline.Game.Ads;
using Redline.Game.Frontend;
using Redline.Game.State;
using Redline.Game.Vehicles;
using Redline.Platform.Scenes;
using Redline.Platform.Widgets;

namespace Redline.Game.Scenes;

/// <summary>"carGarageScene" with the car selection: six cars on turntables, a gliding camera, stats, unlocks and flags.</summary>
public static class CarGarageSceneBuilder
{
    /// <summary>Distance between two display cars along the row.</summary>
    public const float Spacing = 10;

    /// <summary>The seven flags in stored order: caption and picture.</summary>
    public static readonly string[] FlagNames = ["Argentina", "Brazil", "Egypt", "France", "India", "Indonesia", "Mexico"];

    public static void Build(Scene scene)
    {
        var settings = scene.Runtime.Settings;
        var catalog = CarCatalog.Shared(scene.Runtime.Log);

        FrontendStage.Sun(scene);
        // The row runs from x = 0 to x = 50, so 2.5 spacings puts the centre of the ground at its
        // middle, x = 25.
        FrontendStage.Ground(scene, new Vector3(Spacing * 2.5f, 0, 0), new Vector2(120, 60), FrontendStage.Floor);

        var sound = scene.Create("Sound").AddBehaviour<sound_script>();
        sound.bgMusic = GameSounds.Music;
        sound.buttonClick = GameSounds.Click;
        // Ties a button's action to the sound behaviour. Every button made here gets its action
        // through it, while the flag list plays its click itself and the back key is given the
        // bare methods.
        Action C(Action a) => UiKit.Clicked(sound, a);

        var screen = scene.Create("CarSelection").AddBehaviour<Car_Selection>();

        // The six cars, each on its own turntable with a flag beside it, and the camera's placement for each.
        for (var n = 1; n <= 6; n++)
        {
            var spot = new Vector3(Spacing * (n - 1), 0, 0);
            var table = FrontendStage.Turntable(scene, "Turntable" + n, spot);
            table.AddBehaviour<Car_Display_Rotate>();
            // Each table starts one radian further round than the one before (1.6, 2.6, 3.6 and so
            // on), so the cars don't all show the same side.
            table.Transform.Yaw = 0.6f + n;
            var car = scene.Create("DisplayCar" + n, "Untagged", table);
            car.Model = CarModels.Build(catalog.Player(n));
            // The car is a child of the table and turns with it. This offset is relative to the
            // table and lifts the car above the table's origin.
            car.Transform.LocalPosition = new Vector3(0, 0.18f, 0);

            var flag = FrontendStage.FlagPole(scene, "FlagPole" + n, spot + new Vector3(-3.6f, 0, 2.6f));
            var picker = scene.Create("FlagDisplay" + n).AddBehaviour<FlagPicker>();
            picker.QuadMes = flag;

            // The look point sits beside the car so the car stands right of the stats panel.
            var target = scene.Create("CameraTarget" + n);
            target.Transform.Position = spot + new Vector3(2.2f, 0.7f, 0);
            // Added in car order, so index 0 is the look point of car 1. Skipping or reordering a
            // car would shift all that follow.
            screen.grageCarsArray.Add(target.Transform);
        }

        // The camera starts where the follow settings below would put it for car 1: 8 behind the
        // look point and 2.6 above it, 0.7 + 2.6 = 3.3. Change these numbers together, or the
        // scene opens with the camera out of place.
        var cam = FrontendStage.Camera(scene, "DisplayCamera", new Vector3(2.2f, 3.3f, -8f), new Vector3(2.2f, 0.7f, 0));
        var follow = cam.AddBehaviour<SmoothFollow2>();
        follow.distance = 8;
        follow.height = 2.6f;

        UiKit.TitleBar(scene, "TitleBar", null, "CHOOSE YOUR CAR", C(screen.Back), nameof(Car_Selection.Back));

        // Stats panels, one per car, from the car data.
        var statsPanels = new SceneObject[6];
        for (var n = 1; n <= 6; n++)
        {
            statsPanels[n - 1] = StatsPanel(scene, n, catalog.Player(n));
        }

        // Browsing arrows either side of the car.
        var prev = UiKit.Button(scene, "PrevButton", null, "", Anchor.Left, new Vector2(520, 0), new Vector2(76, 76), C(screen.prev),
            nameof(Car_Selection.prev), ButtonStyle.Icon, UiKit.Heading, "icon:prev");
        var next = UiKit.Button(scene, "NextButton", null, "", Anchor.Right, new Vector2(UiKit.Margin, 0), new Vector2(76, 76), C(screen.next),
            nameof(Car_Selection.next), ButtonStyle.Icon, UiKit.Heading, "icon:next");

        // Primary action bottom right: Play for a playable car, the unlock button of a locked one in the same place.
        var play = UiKit.Button(scene, "PlayButton", null, "PLAY", Anchor.BottomRight, new Vector2(UiKit.Margin, 48), UiKit.PrimarySize,
            C(screen.StartRace), nameof(Car_Selection.StartRace), ButtonStyle.Primary, UiKit.Heading, "icon:play");
        // Five entries, for cars 2 to 6: car n sits at index n - 2, and the object names count the
        // same way from 1, so car 2 has WatchAdds1 and WatchCount1.
        var watchLabels = new SceneObject[5];
        var counters = new Label[5];
        for (var n = 2; n <= 6; n++)
        {
            // All five buttons call the same method without a car number, so the method has to
            // know from its own state which car is meant.
            var unlock = UiKit.Button(scene, "UnlockButton" + n, null, "UNLOCK", Anchor.BottomRight, new Vector2(UiKit.Margin, 48), UiKit.PrimarySize,
                C(screen.unlockcars), nameof(Car_Selection.unlockcars), ButtonStyle.Primary, UiKit.Body, "icon:video");
            // The unlock buttons lie exactly over the Play button and over each other, so they
            // start hidden and at most one of the six should show at a time.
            unlock.Object.Hide();
            screen.unlock_btn.Add(unlock.Object);
            // The label belongs to the unlock button, as does the counter below. It starts with
            // the text for no videos watched, or empty when WatchText has none.
            var watch = UiKit.Label(scene, "WatchAdds" + (n - 1), unlock.Object, Car_Selection.WatchText(n, 0) ?? "", Anchor.TopRight,
                new Vector2(0, -40), new Vector2(420, 32), UiKit.Small, TextAlign.Right, UiKit.Gold, bold: true);
            watchLabels[n - 2] = watch.Object;
            // Videos watched so far for this car; the ad mediation updates it when one finishes.
            counters[n - 2] = UiKit.Label(scene, "WatchCount" + (n - 1), unlock.Object,
                Math.Max(0, settings.GetInt(Keys.CarCounter(n))).ToString(CultureInfo.InvariantCulture), Anchor.Right,
                new Vector2(14, 0), new Vector2(56, 36), UiKit.Small, TextAlign.Center, UiKit.Gold, bold: true);
        }

        // Flag choice, top right under the title bar (its list opens downwards).
        var flagCard = UiKit.CardPanel(scene, "FlagCard", null, Anchor.TopRight, new Vector2(UiKit.Margin, 112), new Vector2(330, 76));
        UiKit.Label(scene, "FlagCaption", flagCard, "FLAG", Anchor.Left, new Vector2(20, 0), new Vector2(70, 30), UiKit.Small, TextAlign.Left, UiKit.Muted, bold: true);
        var listObj = scene.Create("FlagList", "Untagged", flagCard);
        var list = listObj.AddWidget(new DropDownList { Anchor = Anchor.Right, Position = new Vector2(14, 0), Size = new Vector2(226, 48), FontSize = UiKit.Small, ItemHeight = 40 });
        // ValueChanged passes an index, which the click wrapper for plain actions can't take, so
        // the sound is played here before the choice is handed on.
        list.ValueChanged = index => { sound.playMusic_button(); screen.FlagSet(index); };
        var flagImages = scene.Create("FlagImages");
        var filler = flagImages.AddBehaviour<flagNoOpt>();
        filler.dropdown = list;
        // The index names the picture and picks the caption, so "flag:0" goes with Argentina and
        // "flag:6" with Mexico. Reordering FlagNames alone would put captions on the wrong
        // pictures.
        for (var i = 0; i < FlagNames.Length; i++)
        {
            filler.Flags.Add(UiKit.Image(scene, FlagNames[i], flagImages, "flag:" + i, Anchor.TopLeft, Vector2.Zero, new Vector2(48, 32)));
        }
        // The pictures only feed the list; they are not drawn themselves.
        foreach (var img in filler.Flags)
        {
            img.Object.Hide();
        }

        UiKit.Hint(scene, "CarHint", null, "Arrows / Tab move   Enter selects   Esc goes back");

        // No video available: the ad mediation shows this panel.
        var noAds = UiKit.Modal(scene, "AdsNotAvailPanel", new Vector2(600, 280), 40, out var noAdsCard);
        UiKit.Label(scene, "AdsNotAvailText", noAdsCard, "No video is available right now.\nPlease try again in a moment.", Anchor.Top,
            new Vector2(0, 44), new Vector2(540, 100), UiKit.Body);

        var loading = UiKit.LoadingPanel(scene);

        // Created only now because it takes the notice panel and the counters made above. The OK
        // button follows it, as its action is a method of this behaviour. Here text1 is the
        // counter of car 2 and text5 that of car 6.
        var ads = scene.Create("ads_code").AddBehaviour<ads_code>();
        ads.Ads_not_Avail_Panel = noAds;
        ads.text1 = counters[0];
        ads.text2 = counters[1];
        ads.text3 = counters[2];
        ads.text4 = counters[3];
        ads.text5 = counters[4];
        UiKit.Button(scene, "AdsNotAvailOk", noAdsCard, "OK", Anchor.BottomRight, new Vector2(32, 32), new Vector2(200, UiKit.ButtonHeight),
            C(ads.Ads_Not_Avail_Okay_Btn), nameof(ads_code.Ads_Not_Avail_Okay_Btn));

        // Hands the finished widgets to the selection screen. The numbering differs between the
        // two groups: WatchAdds1 belongs to car 2, but stats1 to car 1.
        screen.next_btn = next.Object;
        screen.prev_btn = prev.Object;
        screen.play_btn = play.Object;
        screen.WatchAdds1 = watchLabels[0];
        screen.WatchAdds2 = watchLabels[1];
        screen.WatchAdds3 = watchLabels[2];
        screen.WatchAdds4 = watchLabels[3];
        screen.WatchAdds5 = watchLabels[4];
        screen.stats1 = statsPanels[0];
        screen.stats2 = statsPanels[1];
        screen.stats3 = statsPanels[2];
        screen.stats4 = statsPanels[3];
        screen.stats5 = statsPanels[4];
        screen.stats6 = statsPanels[5];
        screen.Loading_Panel = loading;

        var back = scene.Create("CarBackKey").AddBehaviour<BackKey>();
        // Pairs each panel with its action for the back key. The loading panel has none, and the
        // notice uses the same method as its OK button.
        back.panels = [(loading, null), (noAds, ads.Ads_Not_Avail_Okay_Btn)];
        back.otherwise = screen.Back;

        SceneCommon.AddAnalytics(scene, SceneNames.CarGarage);
    }

    /// <summary>The stats panel's lock line: free, unlocked, or videos watched of those needed.</summary>
    public static string StatusText(int car, int counter)
    {
        // Answered first, so the number of videos needed is never asked for car 1.
        if (car == 1)
        {
            return "ALWAYS AVAILABLE";
        }
        // With 5 needed, a counter of 2 gives "LOCKED  2/5 VIDEOS", 5 or more gives "UNLOCKED",
        // and a negative one is shown as 0.
        var need = Car_Selection.Required(car);
        return counter >= need ? "UNLOCKED" : $"LOCKED  {Math.Max(0, counter)}/{need} VIDEOS";
    }

    private static SceneObject StatsPanel(Scene scene, int n, CarSpec carSpec)
    {
        var card = UiKit.CardPanel(scene, "Stats" + n, null, Anchor.TopLeft, new Vector2(UiKit.Margin, 112), new Vector2(460, 300));
        // Solid: the display cars' flags stand behind it.
        ((Panel)card.Widget!).Color = UiKit.SolidCard;
        UiKit.Label(scene, "Stats" + n + "Number", card, "CAR " + n, Anchor.TopLeft, new Vector2(24, 18), new Vector2(200, 28), UiKit.Small,
            TextAlign.Left, UiKit.Accent, bold: true);
        UiKit.Label(scene, "Stats" + n + "Name", card, carSpec.Name.ToUpperInvariant(), Anchor.TopLeft, new Vector2(24, 46), new Vector2(412, 50),
            UiKit.Heading, TextAlign.Left, bold: true);
        // Left empty because the live label below supplies the text.
        var status = UiKit.Label(scene, "Stats" + n + "Status", card, "", Anchor.TopRight, new Vector2(24, 18), new Vector2(240, 28), UiKit.Small,
            TextAlign.Right, UiKit.Gold, bold: true);
        var live = card.AddBehaviour<LiveLabel>();
        live.label = status;
        // The settings are read each time the delegate runs, so a newly counted video shows
        // without rebuilding the panel. Here n is a parameter, so each panel keeps its own car
        // number; written straight into Build's loop, the delegates would all share the loop
        // variable and its final value.
        live.text = () => StatusText(n, scene.Runtime.Settings.GetInt(Keys.CarCounter(n)));
        // Each row takes a fill fraction, a text and its distance from the top. The sprint bar is
        // empty at 12 s, half full at 8 s and full at 4 s.
        var inv = CultureInfo.InvariantCulture;
        // Bars read "more is better": quicker sprints and lighter cars fill more.
        UiKit.StatRow(scene, "Stats" + n + "Accel", card, "0-100 KM/H", (12f - carSpec.ZeroToHundred) / 8f,
            carSpec.ZeroToHundred.ToString("0.0", inv) + " s", 120);
        // Empty at 120 km/h and full at 230, so 175 fills half.
        UiKit.StatRow(scene, "Stats" + n + "Top", card, "TOP SPEED", (carSpec.TopSpeedKmh - 120f) / 110f,
            carSpec.TopSpeedKmh.ToString("0", inv) + " km/h", 164);
        UiKit.StatRow(scene, "Stats" + n + "Handling", card, "HANDLING", carSpec.Handling / 10f,
            carSpec.Handling.ToString("0.0", inv) + " / 10", 208);
        // Reversed, so that lighter fills more: 800 kg is full, 1300 kg half and 1800 kg empty.
        UiKit.StatRow(scene, "Stats" + n + "Weight", card, "WEIGHT", 1f - ((carSpec.MassKg - 800f) / 1000f),
            carSpec.MassKg.ToString("0", inv) + " kg", 252);
        // All six panels share one position, so each starts hidden and only the chosen car's
        // should be shown.
        card.Hide();
        return card;
    }
}
