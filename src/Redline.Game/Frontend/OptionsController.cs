using System.Globalization;
using Redline.Game.State;
using Redline.Platform.Input;
using Redline.Platform.Scenes;
using Redline.Platform.Services;
using Redline.Platform.Widgets;

namespace Redline.Game.Frontend;

/// <summary>
/// The options screen: music and effects volume, the sound switch, fullscreen, window size, picture quality and
/// frame cap on one page, the driving actions' keys and gamepad buttons on the other. Every change is stored at once
/// and applied: volumes to the audio, the window through the host, the bindings to the input map.
/// </summary>
public sealed class OptionsController : Behaviour
{
    private const float VolumeStep = 0.1f;
    private const float CaptureSeconds = 8f;

    public SceneObject? panel;
    public SceneObject? generalPage;
    public SceneObject? controlsPage;
    public Button? generalTab;
    public Button? controlsTab;

    public ProgressBar? musicBar;
    public Label? musicValue;
    public Button? musicSlider;
    public ProgressBar? effectsBar;
    public Label? effectsValue;
    public Button? effectsSlider;
    public Button? soundSwitch;
    public Button? fullscreenButton;

    /// <summary>Whether the record run races along as a ghost car.</summary>
    public Button? ghostsButton;
    public Label? windowSizeValue;
    public Label? qualityValue;
    public Label? frameCapValue;
    public Label? message;

    /// <summary>The slot buttons of the rebindable actions, by action and slot.</summary>
    public Button?[,] slots = new Button?[InputMap.Rebindable.Length, InputMap.SlotCount];

    /// <summary>The main menu, whose sound switch the page's switch is.</summary>
    public MainMenuController_Script? menu;

    private (InputAction Action, int Slot)? _capture;
    private long _captureFrame;
    private long _captureEnded = -1;
    private float _captureLeft;
    private int _shownVersion = -1;

    /// <summary>True while the controls page waits for a key, and in the frame the wait ends: the keys are its own.</summary>
    public bool OwnsKeys => _capture is not null || _captureEnded == Clock.FrameCount;

    public bool Capturing => _capture is not null;

    protected override void Start() => Refresh();

    /// <summary>Open the options on the first page.</summary>
    public void Options()
    {
        panel?.Show();
        ShowGeneral();
        Say("");
    }

    /// <summary>The screen's BACK: close it (the settings panel beneath stays).</summary>
    public void OptionsBack()
    {
        EndCapture();
        panel?.Hide();
    }

    public void ShowGeneral() => ShowPage(general: true);

    public void ShowControls() => ShowPage(general: false);

    private void ShowPage(bool general)
    {
        EndCapture();
        generalPage?.SetActive(general);
        controlsPage?.SetActive(!general);
        // The page shown has the bright tab.
        if (generalTab is not null)
        {
            generalTab.Style = general ? ButtonStyle.Primary : ButtonStyle.Secondary;
        }
        if (controlsTab is not null)
        {
            controlsTab.Style = general ? ButtonStyle.Secondary : ButtonStyle.Primary;
        }
        Say("");
    }

    // --- Sound -------------------------------------------------------------------------------------------------

    public void MusicDown() => SetVolume(OptionKeys.MusicVolume, Runtime.Audio.MusicVolume - VolumeStep);

    public void MusicUp() => SetVolume(OptionKeys.MusicVolume, Runtime.Audio.MusicVolume + VolumeStep);

    public void EffectsDown() => SetVolume(OptionKeys.EffectsVolume, Runtime.Audio.EffectsVolume - VolumeStep);

    public void EffectsUp() => SetVolume(OptionKeys.EffectsVolume, Runtime.Audio.EffectsVolume + VolumeStep);

    /// <summary>A click on a volume bar: the volume where it was clicked (the drag follows in the update).</summary>
    public void MusicAt() => SlideTo(musicSlider, OptionKeys.MusicVolume);

    public void EffectsAt() => SlideTo(effectsSlider, OptionKeys.EffectsVolume);

    private void SlideTo(Button? slider, string key)
    {
        if (slider is null || Runtime.Ui.RectOf(slider) is not { } r || r.Width <= 0 || Input.PointerPosition.X < 0)
        {
            return;
        }
        var p = Runtime.Ui.ToReference(Input.PointerPosition);
        if (!slider.IsHeld && !r.Contains(p))
        {
            return;
        }
        SetVolume(key, MathF.Round(Math.Clamp((p.X - r.X) / r.Width, 0, 1) * 20) / 20);
    }

    private void SetVolume(string key, float volume)
    {
        var v = Math.Clamp(MathF.Round(volume * 100), 0, 100);
        Settings.SetInt(key, (int)v);
        OptionKeys.ApplyVolumes(Runtime);
        Refresh();
    }

    /// <summary>The sound switch, as the main menu's: off mutes music and effects alike.</summary>
    public void SoundSwitch()
    {
        if (Settings.GetInt(Keys.Sounds) == 1)
        {
            menu?.on_sounds();
        }
        else
        {
            menu?.off_sounds();
        }
        Refresh();
    }

    /// <summary>Ghost cars on or off (from the next race on).</summary>
    public void ToggleGhosts()
    {
        Settings.SetInt(OptionKeys.Ghosts, OptionKeys.GhostsOn(Settings) ? 0 : 1);
        Refresh();
    }

    // --- Display -----------------------------------------------------------------------------------------------

    private IDisplayHost? Display => Runtime.Services.Get<IDisplayHost>();

    public void ToggleFullscreen()
    {
        var on = Settings.GetInt(OptionKeys.Fullscreen) != 1;
        Settings.SetInt(OptionKeys.Fullscreen, on ? 1 : 0);
        Display?.SetFullscreen(on);
        Refresh();
    }

    public void WindowSizePrevious() => StepWindowSize(-1);

    public void WindowSizeNext() => StepWindowSize(1);

    private void StepWindowSize(int by)
    {
        var sizes = OptionKeys.WindowSizes;
        var at = Array.IndexOf(sizes, OptionKeys.ReadWindowSize(Settings));
        var next = sizes[Wrap((at < 0 ? 0 : at) + by, sizes.Length)];
        Settings.SetInt(OptionKeys.WindowWidth, next.Width);
        Settings.SetInt(OptionKeys.WindowHeight, next.Height);
        Display?.SetWindowSize(next.Width, next.Height);
        if (Settings.GetInt(OptionKeys.Fullscreen) == 1)
        {
            Say("The window takes this size when it leaves fullscreen");
        }
        Refresh();
    }

    public void QualityPrevious() => StepQuality(-1);

    public void QualityNext() => StepQuality(1);

    private void StepQuality(int by)
    {
        var all = Enum.GetValues<PictureQuality>();
        var q = all[Wrap(Array.IndexOf(all, OptionKeys.ReadQuality(Settings)) + by, all.Length)];
        Settings.SetInt(OptionKeys.PictureQuality, (int)q);
        Say(Display is null ? "" : "Anti-aliasing follows the preset from the next start");
        Refresh();
    }

    public void FrameCapPrevious() => StepFrameCap(-1);

    public void FrameCapNext() => StepFrameCap(1);

    private void StepFrameCap(int by)
    {
        var caps = OptionKeys.FrameCaps;
        var cap = caps[Wrap(Array.IndexOf(caps, OptionKeys.ReadFrameCap(Settings)) + by, caps.Length)];
        Settings.SetInt(OptionKeys.FrameCap, cap);
        if (Display is { } d)
        {
            if (cap == OptionKeys.VSync)
            {
                d.SetVsync(true);
            }
            else
            {
                d.SetFrameCap(cap);
            }
        }
        Refresh();
    }

    private static int Wrap(int i, int n) => ((i % n) + n) % n;

    // --- Controls ----------------------------------------------------------------------------------------------

    /// <summary>Wait for the key or gamepad input to put in one slot of an action.</summary>
    public void Rebind(InputAction action, int slot)
    {
        if (!InputMap.IsRebindable(action) || slot is < 0 or >= InputMap.SlotCount)
        {
            return;
        }
        _capture = (action, slot);
        _captureFrame = Clock.FrameCount;
        _captureLeft = CaptureSeconds;
        // The keys go to the wait, not to moving the focus.
        Runtime.Ui.NavigationEnabled = false;
        var what = InputMap.IsKeyboardSlot(slot) ? "Press a key" : "Press a gamepad button or move the stick";
        Say($"{what} for {InputMap.ActionName(action)}   (Esc cancels, Backspace clears)");
        _shownVersion = -1;
    }

    /// <summary>Every driving action back to its first keys and buttons.</summary>
    public void ResetBindings()
    {
        EndCapture();
        Runtime.Controls.ResetToDefaults();
        OptionKeys.SaveBindings(Runtime);
        Say("Controls reset to the defaults");
    }

    /// <summary>Put a binding in a slot as the screen does (the script's bind): stored at once; the message says what became of it.</summary>
    public RebindResult Bind(InputAction action, int slot, InputBinding binding)
    {
        var result = Runtime.Controls.Rebind(action, slot, binding);
        if (result.Applied)
        {
            OptionKeys.SaveBindings(Runtime);
        }
        Say(result.Message);
        return result;
    }

    /// <summary>
    /// Bind a key (first key slot) or a gamepad input (first gamepad slot) to an action and keep it, through the
    /// options screen when it stands in the scene.
    /// </summary>
    public static RebindResult BindFirst(Redline.Platform.GameRuntime runtime, InputAction action, InputBinding binding)
    {
        var slot = binding.IsKeyboard ? 0 : 2;
        if (runtime.BehavioursOf<OptionsController>().FirstOrDefault() is { } screen)
        {
            return screen.Bind(action, slot, binding);
        }
        var result = runtime.Controls.Rebind(action, slot, binding);
        if (result.Applied)
        {
            OptionKeys.SaveBindings(runtime);
        }
        return result;
    }

    protected override void Update()
    {
        if (_capture is { } c && Clock.FrameCount > _captureFrame)
        {
            Capture(c.Action, c.Slot);
        }
        // A held volume bar follows the pointer.
        if (musicSlider is { IsHeld: true })
        {
            MusicAt();
        }
        if (effectsSlider is { IsHeld: true })
        {
            EffectsAt();
        }
        Refresh();
    }

    private void Capture(InputAction action, int slot)
    {
        if (panel is { ActiveInHierarchy: false })
        {
            EndCapture();
            return;
        }
        var pressed = Runtime.Controls.Pressed();
        if (pressed.IsNone)
        {
            _captureLeft -= Clock.UnscaledDeltaTime;
            if (_captureLeft <= 0)
            {
                EndCapture();
                Say("Nothing was pressed; the binding stays");
            }
            return;
        }
        var keyboardSlot = InputMap.IsKeyboardSlot(slot);
        if (pressed.Key == Key.Escape && keyboardSlot)
        {
            EndCapture();
            Say("");
            return;
        }
        if (pressed.Key == Key.Backspace)
        {
            EndCapture();
            Bind(action, slot, InputBinding.None);
            return;
        }
        if (pressed.IsKeyboard != keyboardSlot)
        {
            // The other kind of input: keep waiting for the right one.
            Say(keyboardSlot ? "This slot takes a key   (Esc cancels)" : "This slot takes a gamepad button or the stick   (Esc cancels)");
            return;
        }
        EndCapture();
        Bind(action, slot, pressed);
    }

    private void EndCapture()
    {
        if (_capture is not { } c)
        {
            return;
        }
        _capture = null;
        _captureEnded = Clock.FrameCount;
        Runtime.Ui.NavigationEnabled = true;
        var b = slots[Array.IndexOf(InputMap.Rebindable, c.Action), c.Slot];
        if (b is not null && b.Object.ActiveInHierarchy)
        {
            Runtime.Ui.Focus(b);
        }
        _shownVersion = -1;
    }

    private void Say(string text)
    {
        if (message is not null)
        {
            message.Text = text;
        }
    }

    // --- What the page shows -----------------------------------------------------------------------------------

    private void Refresh()
    {
        var audio = Runtime.Audio;
        SetBar(musicBar, musicValue, audio.MusicVolume);
        SetBar(effectsBar, effectsValue, audio.EffectsVolume);
        if (soundSwitch is not null)
        {
            soundSwitch.Text = Settings.GetInt(Keys.Sounds) == 1 ? "OFF" : "ON";
        }
        if (ghostsButton is not null)
        {
            ghostsButton.Text = OptionKeys.GhostsOn(Settings) ? "ON" : "OFF";
        }
        if (fullscreenButton is not null)
        {
            fullscreenButton.Text = Settings.GetInt(OptionKeys.Fullscreen) == 1 ? "ON" : "OFF";
        }
        if (windowSizeValue is not null)
        {
            var (w, h) = OptionKeys.ReadWindowSize(Settings);
            windowSizeValue.Text = string.Create(CultureInfo.InvariantCulture, $"{w} × {h}");
        }
        if (qualityValue is not null)
        {
            qualityValue.Text = OptionKeys.ReadQuality(Settings).ToString().ToUpperInvariant();
        }
        if (frameCapValue is not null)
        {
            frameCapValue.Text = FrameCapText(OptionKeys.ReadFrameCap(Settings));
        }
        RefreshSlots();
    }

    public static string FrameCapText(int cap) => cap switch
    {
        OptionKeys.VSync => "VSYNC",
        0 => "UNLIMITED",
        _ => cap.ToString(CultureInfo.InvariantCulture) + " FPS",
    };

    private static void SetBar(ProgressBar? bar, Label? value, float v)
    {
        if (bar is not null)
        {
            bar.Value = v;
        }
        if (value is not null)
        {
            value.Text = string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(v * 100):0}%");
        }
    }

    private void RefreshSlots()
    {
        var map = Runtime.Controls;
        if (map.Version == _shownVersion)
        {
            return;
        }
        _shownVersion = map.Version;
        for (var a = 0; a < InputMap.Rebindable.Length; a++)
        {
            for (var s = 0; s < InputMap.SlotCount; s++)
            {
                if (slots[a, s] is { } b)
                {
                    var waiting = _capture is { } c && c.Action == InputMap.Rebindable[a] && c.Slot == s;
                    b.Text = waiting ? "PRESS…" : map.Get(InputMap.Rebindable[a], s).DisplayName;
                }
            }
        }
    }
}
