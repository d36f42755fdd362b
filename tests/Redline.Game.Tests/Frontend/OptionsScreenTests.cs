/*
 * Tests the options panel, opened from the main menu's settings, against an in-memory store and a
 * fake window. OpenOptions brings a harness to the open panel; the tests then press buttons, keys
 * or the pointer, step a frame, and compare three places that must agree: the stored value, the
 * text on the widget and the state of the audio or the display. Persistence is checked by booting
 * a second harness on the same store. The last test walks the keyboard focus over both pages.
 */
using Redline.Game.Frontend;
using Redline.Game.Scenes;
using Redline.Game.State;
using Redline.Game.Tests.Support;
using Redline.Platform.Input;
using Redline.Platform.Services;
using Redline.Platform.Settings;
using Redline.Platform.Widgets;
using Redline.Tests;

namespace Redline.Game.Tests.Frontend;

public class OptionsScreenTests
{
    /// <summary>
    /// Remembers the last display settings it was handed, so the tests can read them back.
    /// </summary>
    private sealed class FakeDisplay : IDisplayHost
    {
        public bool Fullscreen { get; private set; }
        public (int W, int H) Size { get; private set; }
        public int Cap { get; private set; } = 60;
        public bool Vsync { get; private set; }

        public void SetFullscreen(bool on) => Fullscreen = on;
        public void SetWindowSize(int width, int height) => Size = (width, height);

        /// <summary>
        /// A frame cap and vsync exclude each other here: setting a cap, even 0, turns vsync off,
        /// while turning vsync on leaves the last cap in place.
        /// </summary>
        public void SetFrameCap(int fps)
        {
            Cap = fps;
            Vsync = false;
        }

        public void SetVsync(bool on) => Vsync = on;
    }

    /// <summary>
    /// The display has to be registered before the boot, so that it is already there when the
    /// menu's scripts start. With no store given, the harness is passed null; a test that reads
    /// stored values must pass its own store.
    /// </summary>
    private static Harness OpenOptions(MemorySettingsStore? store = null, FakeDisplay? display = null)
    {
        var h = new Harness(store: store);
        if (display is not null)
        {
            h.Runtime.Services.Register<IDisplayHost>(display);
        }
        h.Boot(SceneNames.MainMenu);
        h.Press("SettingsButton");
        h.Press("OptionsButton");
        h.Step();
        return h;
    }

    /// <summary>
    /// Gives an empty string for an object with no widget or with one that is neither a label nor a
    /// button, so a wrong widget shows up as a text mismatch and not as an exception.
    /// </summary>
    private static string Text(Harness h, string name) => h.Find(name).Widget switch
    {
        Label l => l.Text,
        Button b => b.Text,
        _ => "",
    };

    [Fact]
    public void Volumes_and_the_sound_switch_are_kept_and_applied_at_the_next_start()
    {
        var store = new MemorySettingsStore();
        var h = OpenOptions(store);
        // Each press takes 10 off: three presses bring the music from 100 to 70, and one press
        // brings the effects to 90.
        for (var i = 0; i < 3; i++)
        {
            h.Press("MusicDownButton");
        }
        h.Press("EffectsDownButton");
        h.Step();
        Assert.Equal((70, 90), (store.GetInt(OptionKeys.MusicVolume), store.GetInt(OptionKeys.EffectsVolume)));
        Assert.Equal("70%", Text(h, "MusicValue"));
        var music = h.Scene.FindByName("Sound")!.GetBehaviour<sound_script>()!.bgMusicAudioSource!;
        // The source's own volume is multiplied by the music setting: 0.4 × 0.7 = 0.28.
        Assert.Equal(0.4f * 0.7f, h.Runtime.Audio.ChannelVolume(music), 3);

        // The switch is the main menu's: "sounds" = 1 and the listener silent, music and effects alike.
        h.Press("SoundSwitchButton");
        h.Step();
        Assert.Equal((1, 0f, "OFF"), (store.GetInt(Keys.Sounds), h.Runtime.Audio.ListenerVolume, Text(h, "SoundSwitchButton")));
        Assert.True(h.Shown("SoundOnButton"));

        // The bar follows a press and a drag of the mouse.
        var bar = h.Runtime.Ui.RectOf(h.Find("_MusicSlider").Widget!)!.Value;
        // Aims at the middle of the bar's height; only the horizontal share of its width sets the
        // value, so a quarter of the way along stores 25.
        var y = bar.Y + (bar.Height / 2);
        h.Runtime.Input.SetPointer(new System.Numerics.Vector2(bar.X + (bar.Width * 0.25f), y), held: true);
        h.Step();
        Assert.Equal(25, store.GetInt(OptionKeys.MusicVolume));
        // Drags to 0.9 with the button held, then lets go at 0.7. The stored 70 shows that the
        // release position counts, and it also restores the value the restart check below expects.
        h.Runtime.Input.SetPointer(new System.Numerics.Vector2(bar.X + (bar.Width * 0.9f), y), held: true);
        h.Step();
        h.Runtime.Input.SetPointer(new System.Numerics.Vector2(bar.X + (bar.Width * 0.7f), y), held: false);
        h.Step();
        Assert.Equal(70, store.GetInt(OptionKeys.MusicVolume));

        // A new harness on the old store shares nothing else with the first one, so these volumes
        // can only come from the stored options. The listener is 0 because the sound switch was
        // left off.
        var again = new Harness(store: store).Boot(SceneNames.MainMenu);
        Assert.Equal((0.7f, 0.9f, 0f), (again.Runtime.Audio.MusicVolume, again.Runtime.Audio.EffectsVolume, again.Runtime.Audio.ListenerVolume));
    }

    [Fact]
    public void Display_choices_are_stored_and_handed_to_the_window()
    {
        var store = new MemorySettingsStore();
        var display = new FakeDisplay();
        var h = OpenOptions(store, display);
        h.Press("FullscreenButton");
        h.Press("WindowSizeNextButton");
        h.Press("QualityPrevButton");
        h.Press("FrameCapNextButton");
        h.Step();
        Assert.Equal(1, store.GetInt(OptionKeys.Fullscreen));
        Assert.True(display.Fullscreen);
        Assert.Equal((1600, 900), display.Size);
        Assert.Equal((1600, 900), OptionKeys.ReadWindowSize(store));
        Assert.Equal(PictureQuality.Low, OptionKeys.ReadQuality(store));
        Assert.Equal((120, 120), (store.GetInt(OptionKeys.FrameCap), display.Cap));
        Assert.Equal(("ON", "1600 × 900", "LOW", "120 FPS"),
            (Text(h, "FullscreenButton"), Text(h, "WindowSizeValue"), Text(h, "QualityValue"), Text(h, "FrameCapValue")));

        // The cap steps through a list: from 120, two presses reach vsync, which is stored as its
        // own marker value in the frame cap's key, and one more reaches unlimited, handed to the
        // window as a cap of 0.
        h.Press("FrameCapNextButton");
        h.Press("FrameCapNextButton");
        Assert.True(display.Vsync);
        Assert.Equal(OptionKeys.VSync, store.GetInt(OptionKeys.FrameCap));
        h.Press("FrameCapNextButton");
        h.Step();
        Assert.Equal((0, false, "UNLIMITED"), (display.Cap, display.Vsync, Text(h, "FrameCapValue")));
    }

    /// <summary>
    /// In the slot names used here, the final digit is the slot: 0 and 1 hold keys, 2 holds a
    /// gamepad button.
    /// </summary>
    [Fact]
    public void A_slot_takes_the_next_key_pressed_and_keeps_it_conflicts_swap_and_esc_cancels()
    {
        var store = new MemorySettingsStore();
        var h = OpenOptions(store);
        h.Press("ControlsTab");
        var input = h.Runtime.Input;

        h.Press(OptionsPanelBuilder.SlotName(InputAction.Accelerate, 0));
        h.Step();
        Assert.Equal("PRESS…", Text(h, "BindAccelerate0"));
        input.PressKey(Key.K);
        h.Step();
        Assert.Equal("K", Text(h, "BindAccelerate0"));
        Assert.Equal(InputBinding.Of(Key.K).Encode(), store.GetInt(OptionKeys.Binding(InputAction.Accelerate, 0)));
        // Focus must stay on the slot after the key is taken, so that keyboard navigation goes on
        // from there.
        Assert.Same(h.Find("BindAccelerate0").Widget, h.Runtime.Ui.Focused);

        // S belongs to the brake: it swaps with the slot's old key.
        h.Press("BindAccelerate0");
        h.Step();
        input.PressKey(Key.S);
        h.Step();
        // The first slot held K and takes S, so the brake's second slot, which had S, receives K.
        // No action loses its binding, and the message names the other action involved.
        Assert.Equal(("S", "K"), (Text(h, "BindAccelerate0"), Text(h, "BindBrake1")));
        Assert.Contains("BRAKE", Text(h, "OptionsMessage"));

        // Esc while waiting cancels the wait, and only the wait.
        h.Press("BindCamera0");
        h.Step();
        input.PressKey(Key.Escape);
        h.Step();
        Assert.Equal("C", Text(h, "BindCamera0"));
        Assert.True(h.Shown("OptionsPanel"));

        // A gamepad slot waits through keys for a button.
        h.Press("BindHandbrake2");
        h.Step();
        input.PressKey(Key.J);
        h.Step();
        Assert.Equal("PRESS…", Text(h, "BindHandbrake2"));
        input.SetButtonHeld(GamepadButton.West, true);
        h.Step();
        Assert.Equal("PAD X", Text(h, "BindHandbrake2"));

        // The reset writes the defaults into the store, as the last check reads the encoded Up key
        // back, and it covers gamepad slots as well as keys.
        h.Press("ResetBindingsButton");
        h.Step();
        Assert.Equal(("UP", "DOWN", "PAD B"), (Text(h, "BindAccelerate0"), Text(h, "BindBrake0"), Text(h, "BindHandbrake2")));
        Assert.Equal(InputBinding.Of(Key.Up).Encode(), store.GetInt(OptionKeys.Binding(InputAction.Accelerate, 0)));
    }

    [Fact]
    public void Every_control_of_both_pages_is_reached_by_tab_alone()
    {
        var h = OpenOptions();
        foreach (var page in new[] { "GeneralTab", "ControlsTab" })
        {
            h.Press(page);
            h.Step();
            // Names starting with "_" are pointer-only (the volume bars; the keys have - and +).
            var shown = h.Runtime.Ui.ShownButtons().Where(b => !b.Object.Name.StartsWith('_') && IsIn(b, "OptionsPanel")).Select(b => b.Object.Name).ToHashSet();
            var reached = new HashSet<string>();
            // Presses Tab once a frame until each shown button has had the focus, for at most 80
            // frames. The message is built from a lambda, so it lists the buttons still missing
            // when the wait gives up.
            FrameWait.Until(() => shown.IsSubsetOf(reached), () =>
            {
                h.Runtime.Input.PressKey(Key.Tab);
                h.Step();
                if (h.Runtime.Ui.Focused is { } f)
                {
                    reached.Add(f.Object.Name);
                }
            }, 80 * FrameWait.Frame, () => $"{page}: Tab reaching {string.Join(", ", shown.Except(reached))}");
        }
    }

    /// <summary>
    /// Climbs from the button's own object through its parents until the name matches, and answers
    /// false once there is no parent left. The button itself counts as inside if it bears the name.
    /// </summary>
    private static bool IsIn(Button b, string root)
    {
        for (var t = b.Object; t is not null; t = t.Transform.Parent?.Owner)
        {
            if (t.Name == root)
            {
                return true;
            }
        }
        return false;
    }
}
