/*
 * Drives the main menu, and the sound rule it shares with the garage, level and loading scenes,
 * through a test harness. A test prepares the store, the configuration or the services first, then
 * boots a scene by name, presses buttons by their object names and reads the outcome from the
 * runtime, the store, the log or the overlay's notice. The preparation has to come before the boot
 * where the test is about what a starting scene makes of it. Two small private fakes stand in for
 * the browser and the clipboard, so the path from a failed page to the copied address can be
 * followed.
 */
using Redline.Game.Ads.Networks;
using Redline.Game.Frontend;
using Redline.Game.State;
using Redline.Game.Tests.Support;
using Redline.Platform.Input;
using Redline.Platform.Services;

namespace Redline.Game.Tests.Frontend;

public class MainMenuTests
{
    [Fact]
    public void Fresh_store_starts_with_sound_on_and_normal_time()
    {
        var h = new Harness();
        // Freezes time first, so the time scale of 1 asserted below can only come from starting
        // the menu.
        h.Runtime.Clock.TimeScale = 0;
        h.Boot(SceneNames.MainMenu);

        Assert.Equal(1f, h.Runtime.Clock.TimeScale);
        Assert.Equal(-1, h.Runtime.SleepTimeout);
        Assert.Equal(1f, h.Runtime.Audio.ListenerVolume);
        Assert.True(h.Shown("SoundOffButton"));
        Assert.False(h.Shown("SoundOnButton"));
        Assert.Equal(0, h.HookFailuresOrZero());
    }

    /// <summary>
    /// The stored switch is inverted: 1 means sound off and 0 means sound on. Off silences the
    /// listener, while the music source keeps playing at its own volume of 0.4, so switching on
    /// again needs no restart of the music.
    /// </summary>
    [Fact]
    public void Sound_off_survives_leaving_and_returning_and_music_plays_silently()
    {
        var h = new Harness().Boot(SceneNames.MainMenu);
        h.Press("SoundOffButton");
        Assert.Equal(1, h.Store.GetInt(Keys.Sounds));
        Assert.Equal(0f, h.Runtime.Audio.ListenerVolume);

        // Raises the listener by hand, so the 0 expected after the second boot must have been read
        // back from the store and not be left over from the press.
        h.Runtime.Audio.ListenerVolume = 1;
        h.App.Boot(SceneNames.MainMenu);
        h.Step();
        Assert.True(h.Shown("SoundOnButton"));
        Assert.False(h.Shown("SoundOffButton"));
        Assert.Equal(0f, h.Runtime.Audio.ListenerVolume);
        var music = h.Script<sound_script>().bgMusicAudioSource!;
        Assert.True(music.IsPlaying);
        Assert.True(music.Loop);
        Assert.Equal(0.4f, music.Volume);

        h.Press("SoundOnButton");
        Assert.Equal(1f, h.Runtime.Audio.ListenerVolume);
        Assert.True(music.IsPlaying);
        Assert.Equal(0, h.Store.GetInt(Keys.Sounds));
    }

    /// <summary>
    /// Each row gives a scene, the stored switch and the listener volume that must follow from it:
    /// 1 gives 0, and 0 gives 1.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.CarGarage, 1, 0f)]
    [InlineData(SceneNames.Level, 1, 0f)]
    [InlineData(SceneNames.Loading, 0, 1f)]
    public void Every_front_end_screen_plays_its_music_under_the_stored_switch(string scene, int sounds, float volume)
    {
        var h = new Harness();
        h.Store.SetInt(Keys.Sounds, sounds);
        // Starts the listener at the opposite of the expected volume (1 - 0 = 1, 1 - 1 = 0), so a
        // scene that never applied the switch would fail.
        h.Runtime.Audio.ListenerVolume = 1 - volume;
        h.Boot(scene);
        Assert.Equal(volume, h.Runtime.Audio.ListenerVolume);
        Assert.True(h.Script<sound_script>().bgMusicAudioSource!.IsPlaying);
    }

    [Fact]
    public void Other_stored_sound_values_change_neither_volume_nor_buttons()
    {
        var h = new Harness();
        // 7 is neither of the two switch values, and the volume of 0.5 below is neither silent nor
        // full, so any write to the listener would show.
        h.Store.SetInt(Keys.Sounds, 7);
        h.Runtime.Audio.ListenerVolume = 0.5f;
        h.Boot(SceneNames.MainMenu);
        Assert.Equal(0.5f, h.Runtime.Audio.ListenerVolume);
        // The scene's own layout stays: sound-off shown, sound-on hidden.
        Assert.True(h.Shown("SoundOffButton"));
        Assert.False(h.Shown("SoundOnButton"));
    }

    /// <summary>
    /// The wait runs from the first press. At 3.8 seconds the menu is still current and at 4.2
    /// seconds the garage is; a wait restarted by the second press at 1 second would still be
    /// running then. The last five seconds leave room for a second load, which the recorded list
    /// would show.
    /// </summary>
    [Fact]
    public void Play_waits_behind_the_loading_panel_and_two_presses_arrive_once()
    {
        var h = new Harness().Boot(SceneNames.MainMenu);
        var loads = h.RecordLoads();
        var menu = h.Script<MainMenuController_Script>();
        menu.Play();
        h.Seconds(1);
        menu.Play();
        Assert.True(h.Shown("LoadingPanel"));
        h.Seconds(2.8f);
        Assert.Equal(SceneNames.MainMenu, h.Runtime.Scenes.CurrentName);
        h.Seconds(0.4f);
        Assert.Equal(SceneNames.CarGarage, h.Runtime.Scenes.CurrentName);
        h.Seconds(5);
        Assert.Equal([SceneNames.CarGarage], loads);
    }

    /// <summary>
    /// Both http and https pass, with or without a query. Another scheme, an address with a space
    /// in it and an empty one are refused before the opener is called.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/more", true)]
    [InlineData("http://example.com/more?id=1", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("https://example.com/a b", false)]
    [InlineData("", false)]
    public void Store_page_buttons_open_only_web_addresses(string address, bool opened)
    {
        var h = new Harness();
        var opener = new FrontendTestKit.RecordingOpener();
        h.Runtime.Services.WebOpener = opener;
        var config = h.Runtime.Services.Get<GameConfig>()!;
        config.MoreGamesUrl = address;
        config.RateUsUrl = address;
        config.LikeUsUrl = address;
        h.Boot(SceneNames.MainMenu);

        // Three buttons read three separate settings, all given the same address here, so the
        // counts below are either three openings and no error or no opening and three errors.
        h.Press("MoreButton");
        h.Press("Game1Button");
        h.Press("Game2Button");

        Assert.Equal(opened ? 3 : 0, opener.Opened.Count);
        Assert.Equal(opened ? 0 : 3, h.Log.Lines.Count(l => l.Level == Platform.Diagnostics.LogLevel.Error));
        // A refused address still answers the press on screen.
        Assert.Equal(opened ? null : WebPage.RefusedNotice, h.Runtime.Services.Get<AdOverlay>()!.NoticeText);
    }

    /// <summary>
    /// Reports failure for each address, which sends a valid page down the fallback path.
    /// </summary>
    private sealed class NoBrowser : IWebOpener
    {
        public bool Open(string address) => false;
    }

    private sealed class Clipboard : IClipboard
    {
        /// <summary>
        /// Stays null until something is copied, so a test can tell "never written" from an empty
        /// copy; GetText turns that null into an empty string.
        /// </summary>
        public string? Text { get; private set; }

        public void SetText(string text) => Text = text;

        public string GetText() => Text ?? "";
    }

    [Theory]
    [InlineData("MoreButton", true)]
    [InlineData("Game1Button", true)]
    [InlineData("Game2Button", false)]
    [InlineData("promotedGameBtn", true)]
    [InlineData("promotedGameBtn", false)]
    public void A_page_no_browser_opens_goes_to_the_clipboard_and_the_press_says_so(string button, bool clipboard)
    {
        var h = new Harness();
        h.Runtime.Services.WebOpener = new NoBrowser();
        var board = new Clipboard();
        // Without this registration the game finds no clipboard service, so the press must end in
        // the failure notice, and the unregistered board keeps its null text.
        if (clipboard)
        {
            h.Runtime.Services.Register<IClipboard>(board);
        }
        // Four different addresses, so the copied text shows which setting the pressed button
        // used.
        var config = h.Runtime.Services.Get<GameConfig>()!;
        (config.MoreGamesUrl, config.RateUsUrl, config.LikeUsUrl, config.PromotedGameUrl) =
            ("https://example.com/more", "https://example.com/one", "https://example.com/two", "https://example.com/promoted");
        h.Boot(SceneNames.MainMenu);

        h.Press(button);

        var expected = button switch
        {
            "MoreButton" => config.MoreGamesUrl,
            "Game1Button" => config.RateUsUrl,
            "Game2Button" => config.LikeUsUrl,
            _ => config.PromotedGameUrl,
        };
        Assert.Equal(clipboard ? expected : null, board.Text);
        Assert.Equal(clipboard ? WebPage.CopiedNotice : WebPage.FailedNotice, h.Runtime.Services.Get<AdOverlay>()!.NoticeText);
        // One press logs one error, whether or not the address could be copied.
        Assert.Single(h.Log.Lines, l => l.Level == Platform.Diagnostics.LogLevel.Error);
    }

    /// <summary>
    /// Titles are trimmed and put in capitals, so "  Tow Truck 3 " shows as "TOW TRUCK 3". An empty
    /// title and one too long for the button fall back to the built-in names, each button on its
    /// own default.
    /// </summary>
    [Theory]
    [InlineData("Night Rally", "Drift City", "NIGHT RALLY", "DRIFT CITY")]
    [InlineData("Ice Cup", "  Tow Truck 3 ", "ICE CUP", "TOW TRUCK 3")]
    [InlineData("", "A title far too long for it", "NIGHT RALLY", "DRIFT CITY")]
    public void Store_page_buttons_name_the_games_they_open(string title1, string title2, string shown1, string shown2)
    {
        var h = new Harness();
        var config = h.Runtime.Services.Get<GameConfig>()!;
        config.Game1Title = title1;
        config.Game2Title = title2;
        h.Boot(SceneNames.MainMenu);

        Assert.Equal(shown1, h.ButtonOf("Game1Button").Text);
        Assert.Equal(shown2, h.ButtonOf("Game2Button").Text);
    }

    [Fact]
    public void Settings_panel_opens_and_closes()
    {
        var h = new Harness().Boot(SceneNames.MainMenu);
        Assert.False(h.Shown("OptionPanel"));
        h.Press("SettingsButton");
        Assert.True(h.Shown("OptionPanel"));
        // Keyboard focus stays inside the open panel.
        Assert.False(h.ButtonOf("PlayButton").Interactable);
        h.Press("SettingsCloseButton");
        Assert.False(h.Shown("OptionPanel"));
        Assert.True(h.ButtonOf("PlayButton").Interactable);
    }

    [Fact]
    public void Buttons_play_the_click()
    {
        var h = new Harness().Boot(SceneNames.MainMenu);
        var click = h.Script<sound_script>().buttonClickSource!;
        // Booting the menu must not sound the click itself; otherwise the check after the press
        // would prove nothing.
        Assert.False(click.IsPlaying);
        h.Press("SettingsButton");
        Assert.True(click.IsPlaying);
        Assert.Equal(GameSounds.Click, click.Clip);
    }
}
