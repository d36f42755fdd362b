/*
 * Sets up a game runtime for the advert tests, with a screen that holds the mediation and an empty
 * one to switch to. WithFakes registers networks that write to the shared Calls log; InProcess
 * installs the game's own networks for a given mode. Both return before any scene is loaded, so a
 * test can still change the rig. Start then loads the screen, which runs BuildScreen and fills
 * Panel and Labels, and Step or Seconds moves time on in frames of a sixtieth of a second.
 */
using System.Numerics;
using Redline.Game.Ads;
using Redline.Game.Ads.Networks;
using Redline.Game.Frontend;
using Redline.Game.State;
using Redline.Game.Tests.Ads.Fakes;
using Redline.Platform;
using Redline.Platform.Diagnostics;
using Redline.Platform.Scenes;
using Redline.Platform.Settings;
using Redline.Platform.Widgets;

namespace Redline.Game.Tests.Ads;

/// <summary>
/// A runtime with one screen holding an <see cref="ads_code"/> (its panel and five reward labels set), and
/// either recording fake networks or our in-process ones.
/// </summary>
public sealed class AdsRig
{
    public const string Screen = "screen";
    public const string Other = "other";

    /// <summary>
    /// Clears the static instances first, since they outlive the test that set them. The property
    /// initialisers run before this body, so Store, Log and Config already exist here.
    /// </summary>
    private AdsRig(GameOptions? options)
    {
        ads_code.instance = null;
        Car_Selection.instance = null;
        Runtime = new GameRuntime(Store, Log);
        Runtime.Services.Register(Config);
        if (options is not null)
        {
            Runtime.Services.Register(options);
        }
        // BuildScreen is handed over as a callback and runs when the scene loads, so Panel is null
        // and Labels is empty until Start.
        Runtime.Scenes.Register(Screen, BuildScreen);
        Runtime.Scenes.Register(Other, s => s.Create("nothing"));
    }

    public GameRuntime Runtime { get; }
    public GameLog Log { get; } = new();
    public MemorySettingsStore Store { get; } = new();
    public GameConfig Config { get; } = new()
    {
        VideoNetworkGameId = "1234567",
        DisplayNetworkBannerUnitId = "BANNER",
        DisplayNetworkInterstitialUnitId = "INTER",
        ExchangeNetworkPublisherId = "PUB",
        PlacementNetworkInterstitialId = "PINTER",
    };

    public CallLog Calls { get; } = new();
    public FakeDisplayNetwork? Display { get; private set; }
    public FakeVideoNetwork? Video { get; private set; }
    public FakePlacementNetwork? Placement { get; private set; }
    public AdOverlay? Overlay { get; private set; }
    public Label[] Labels { get; private set; } = [];
    public SceneObject? Panel { get; private set; }

    /// <summary>Set to false to leave the reward labels unset.</summary>
    public bool WithLabels { get; set; } = true;

    /// <summary>
    /// Looks in the current scene, unlike ads_code.instance, so it throws once the Other screen is
    /// loaded.
    /// </summary>
    public ads_code Ads => Runtime.Scenes.Current!.FindByName("ads")!.GetBehaviour<ads_code>()!;

    public static AdsRig WithFakes()
    {
        var rig = new AdsRig(null);
        rig.Display = new FakeDisplayNetwork(rig.Calls);
        rig.Video = new FakeVideoNetwork(rig.Calls);
        rig.Placement = new FakePlacementNetwork(rig.Calls);
        rig.Runtime.Services.Register<IDisplayNetwork>(rig.Display);
        rig.Runtime.Services.Register<IVideoNetwork>(rig.Video);
        rig.Runtime.Services.Register<IPlacementNetwork>(rig.Placement);
        // No reference is kept to this fake; tests see it through Calls.
        rig.Runtime.Services.Register<IExchangeNetwork>(new FakeExchangeNetwork(rig.Calls));
        return rig;
    }

    public static AdsRig InProcess(string mode)
    {
        var rig = new AdsRig(new GameOptions { AdsMode = mode, Seed = 5 });
        // The options were registered by the constructor, ahead of this call, and the seed is
        // fixed.
        rig.Overlay = AdNetworks.Install(rig.Runtime);
        return rig;
    }

    public ads_code Start(string scene = Screen)
    {
        Runtime.Scenes.LoadNow(scene);
        return ads_code.instance!;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.Frame(1f / 60f);
        }
    }

    /// <summary>
    /// Rounds up to whole frames: 0.51 seconds is 30.6 frames, so 31 are run.
    /// </summary>
    public void Seconds(float seconds) => Step((int)MathF.Ceiling(seconds * 60));

    /// <summary>
    /// Holds for a rig from InProcess; with the fakes the cast throws.
    /// </summary>
    public InProcessDisplayNetwork InProcessDisplay => (InProcessDisplayNetwork)Runtime.Services.Get<IDisplayNetwork>()!;

    private void BuildScreen(Scene scene)
    {
        var o = scene.Create("ads");
        var a = o.AddBehaviour<ads_code>();
        Panel = UiKit.Panel(scene, "AdsNotAvailable", null, Anchor.Center, Vector2.Zero, new Vector2(400, 200));
        Panel.Hide();
        a.Ads_not_Avail_Panel = Panel;
        Labels = [.. Enumerable.Range(1, 5).Select(i => UiKit.Label(scene, "count" + i, null, "0", Anchor.Top, Vector2.Zero, new Vector2(50, 30)))];
        // The labels exist either way; this decides whether the mediation is given them.
        // WithLabels has to be set before Start to have an effect.
        if (WithLabels)
        {
            a.text1 = Labels[0];
            a.text2 = Labels[1];
            a.text3 = Labels[2];
            a.text4 = Labels[3];
            a.text5 = Labels[4];
        }
    }
}
