/*
 * Drives the share panel through its buttons and checks what reaches the clipboard and the web
 * opener. The nested Rig builds a small runtime with recording fakes, loads a scene holding only
 * the panel and steps frames by hand, so delays pass without real waiting. Leaving out the native
 * bridge plays a platform without the share class. The last test uses the full game harness
 * instead, to show that the card is present and reachable on real screens.
 */
using Redline.Game.Ads;
using Redline.Game.Ads.Networks;
using Redline.Game.Scenes;
using Redline.Game.State;
using Redline.Platform;
using Redline.Platform.Diagnostics;
using Redline.Platform.Services;
using Redline.Platform.Settings;
using Redline.Tests;

namespace Redline.Game.Tests.Ads;

[Collection(AdsCollection.Name)]
public sealed class ShareTests
{
    private sealed class Clipboard : IClipboard
    {
        public string? Text { get; private set; }
        public void SetText(string text) => Text = text;
        public string GetText() => Text ?? "";
    }

    private sealed class Opener : IWebOpener
    {
        public List<string> Opened { get; } = [];
        public bool Open(string address) { Opened.Add(address); return true; }
    }

    private sealed class Rig
    {
        /// <summary>
        /// Services go in before the scene is loaded, because the panel and the bridge look to
        /// them. The overlay is installed first of the two, since the bridge's notice appears on
        /// it.
        /// </summary>
        public Rig(bool withBridge, GameConfig? config = null)
        {
            Runtime = new GameRuntime(new MemorySettingsStore());
            Runtime.Services.Register(config ?? new GameConfig());
            Runtime.Services.Register<IClipboard>(Clipboard);
            Runtime.Services.WebOpener = Opener;
            Overlay = AdNetworks.Install(Runtime);
            if (withBridge)
            {
                Runtime.Services.NativeBridge = new DesktopNativeBridge(Runtime);
            }
            // The factory runs at load time, and that is when Script gets its value; it is null
            // until LoadNow below.
            Runtime.Scenes.Register("share", s => Script = SceneCommon.AddSharePanel(s));
            Runtime.Scenes.Register("other", s => s.Create("nothing"));
            Runtime.Scenes.LoadNow("share");
            // One frame lets the new scene start before a test presses anything.
            Runtime.Frame(1f / 60f);
        }

        public GameRuntime Runtime { get; }
        public Clipboard Clipboard { get; } = new();
        public Opener Opener { get; } = new();
        public AdOverlay Overlay { get; }
        public SocialNetworks_Share_Script Script { get; private set; } = null!;

        public void Seconds(float s)
        {
            // Rounds up to whole frames at 60 a second, so at least the asked time passes: 0.51
            // seconds is 30.6 frames and runs 31.
            for (var i = 0; i < (int)MathF.Ceiling(s * 60); i++)
            {
                Runtime.Frame(1f / 60f);
            }
        }
    }

    /// <summary>
    /// Exactly one line break is put between title and address. A title that ends in its own break
    /// keeps it, so the second case has two.
    /// </summary>
    [Theory]
    [InlineData("Redline", "https://example.com/r", "Redline\nhttps://example.com/r")]
    [InlineData("Redline\n", "https://example.com/r", "Redline\n\nhttps://example.com/r")]
    public void Sharing_puts_the_one_text_on_the_clipboard_and_says_so(string title, string url, string expected)
    {
        var rig = new Rig(withBridge: true, new GameConfig { ShareTitle = title, ShareUrl = url });
        Assert.True(rig.Runtime.Ui.Press("shareBtn"));

        Assert.Equal(expected, rig.Clipboard.Text);
        Assert.NotNull(SocialNetworks.pluginClass);
        Assert.NotNull(SocialNetworks.jObject);
        Assert.Equal("Copied to the clipboard", rig.Overlay.NoticeText);
        // The notice must still be up just after the share and gone once its length has passed,
        // with a margin of 0.1 seconds.
        rig.Seconds(AdOverlay.NoticeLength + 0.1f);
        Assert.Null(rig.Overlay.NoticeText);
    }

    [Fact]
    public void Without_the_native_class_a_share_writes_an_error_line_and_nothing_else()
    {
        var rig = new Rig(withBridge: false);
        // The press itself still succeeds; only the share behind it fails, and that must end in
        // one log line and not an exception.
        Assert.True(rig.Runtime.Ui.Press("shareBtn"));

        Assert.Null(rig.Clipboard.Text);
        Assert.Null(rig.Overlay.NoticeText);
        Assert.Single(rig.Runtime.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("com.myplugin.test.ShareClass", StringComparison.Ordinal));
    }

    /// <summary>
    /// Only http and https addresses pass. Other schemes, an address with a space in it and an
    /// empty one are refused.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/promoted", true)]
    [InlineData("http://example.com/a?b=c", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("https://example.com/a b", false)]
    [InlineData("", false)]
    public void The_promoted_game_opens_only_web_addresses(string address, bool opened)
    {
        var rig = new Rig(withBridge: true, new GameConfig { PromotedGameUrl = address });
        Assert.True(rig.Runtime.Ui.Press("promotedGameBtn"));

        Assert.Equal(opened ? [address] : [], rig.Opener.Opened);
        // Each refusal writes one error line, so a wrong setting can be seen in the log, and an
        // accepted address writes none.
        Assert.Equal(opened ? 0 : 1, rig.Runtime.Log.Lines.Count(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void The_close_button_shows_after_its_delay_and_hides_the_panel()
    {
        var rig = new Rig(withBridge: true);
        // The press is refused until the delay has passed, as the button is not yet showing.
        Assert.False(rig.Runtime.Ui.Press("shareCloseBtn"));
        rig.Seconds(SocialNetworks_Share_Script.CloseDelay + 0.1f);

        Assert.True(rig.Runtime.Ui.Press("shareCloseBtn"));
        Assert.False(rig.Script.ad_panel!.ActiveSelf);
    }

    [Fact]
    public void Leaving_before_the_delay_never_shows_the_close_button()
    {
        var rig = new Rig(withBridge: true);
        // Taken while the scene is loaded, so the same object can still be examined after the
        // scene has gone.
        var close = rig.Script.closebtn!;
        rig.Seconds(1);
        rig.Runtime.Scenes.LoadNow("other");
        // Time goes on in the other scene, where a delay still running from the old one would show
        // itself.
        rig.Seconds(1);
        Assert.False(close.ActiveSelf);
    }

    [Theory]
    [InlineData("mainMenuScene")]
    [InlineData("gameOverScene")]
    public void The_share_card_stands_on_the_menu_and_the_results_and_the_keyboard_reaches_it(string scene)
    {
        var h = new Tests.Support.Harness(new GameOptions { AdsMode = "never", Headless = true });
        var clipboard = new Clipboard();
        // Registered after the harness is built and before boot, so the share writes to this
        // clipboard and not to the harness's own.
        h.Runtime.Services.Register<IClipboard>(clipboard);
        h.Boot(scene);
        // Waits past the delay so that the close button, pressed at the end, is already showing.
        h.Seconds(SocialNetworks_Share_Script.CloseDelay + 0.5f);

        var focused = new List<string>();
        // Presses Tab once a frame until the share button has focus, for at most 40 frames. The
        // names gathered on the way go into the failure message, showing where the focus went
        // instead.
        FrameWait.Until(() => h.Runtime.Ui.Focused?.Object.Name == "shareBtn", () =>
        {
            h.Runtime.Input.PressKey(Platform.Input.Key.Tab);
            h.Step();
            focused.Add(h.Runtime.Ui.Focused?.Object.Name ?? "(none)");
        }, 40 * FrameWait.Frame, () => "Tab reaching the share button (focus went " + string.Join(", ", focused) + ")");
        h.Runtime.Input.PressKey(Platform.Input.Key.Enter);
        h.Step();
        Assert.Equal(h.Runtime.Services.Get<GameConfig>()!.ShareTitle + "\n" + h.Runtime.Services.Get<GameConfig>()!.ShareUrl, clipboard.Text);

        // The close button puts the card away and leaves the screen's own buttons working.
        h.Press("shareCloseBtn");
        Assert.False(h.Find("SharePanel").ActiveSelf);
    }
}
