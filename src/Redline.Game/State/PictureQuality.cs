using Redline.Platform;
using Redline.Platform.Input;

namespace Redline.Game.State;

/// <summary>
/// The picture-quality preset chosen in the options. The renderer maps each preset to its levels of detail
/// (anti-aliasing, shadows, fog, scenery, mirror and map refresh); the stored value is the enum's number.
/// </summary>
public enum PictureQuality
{
    /// <summary>For slow machines and big windows: blob shadows, no anti-aliasing, mirror and map at half rate.</summary>
    Low = 0,

    /// <summary>The default.</summary>
    Medium = 1,

    /// <summary>Everything the renderer has.</summary>
    High = 2,
}

/// <summary>Settings-store keys of the game's own options (the design's keys stand in <see cref="Keys"/>).</summary>
public static class OptionKeys
{
    /// <summary>
    /// One slot of a rebindable action's bindings ("redline.bind.accelerate.0"): slots 0 and 1 hold keys, 2 and 3
    /// gamepad inputs, each as <see cref="InputBinding.Encode"/> gives it (0 = empty).
    /// </summary>
    public static string Binding(InputAction action, int slot) =>
        "redline.bind." + action.ToString().ToLowerInvariant() + "." + slot.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Read the player's bindings from the store into the runtime's input map (defaults where absent or bad).</summary>
    public static void LoadBindings(GameRuntime runtime) => runtime.Controls.Load(runtime.Settings, Binding, runtime.Log);

    /// <summary>Keep the runtime's input map in the store.</summary>
    public static void SaveBindings(GameRuntime runtime) => runtime.Controls.Save(runtime.Settings, Binding);

    /// <summary>Music volume in percent, 0 … 100; absent reads 100.</summary>
    public const string MusicVolume = "redline.music";

    /// <summary>Effects volume in percent, 0 … 100; absent reads 100.</summary>
    public const string EffectsVolume = "redline.effects";

    /// <summary>1 = fullscreen, 0 = a window; absent reads 0.</summary>
    public const string Fullscreen = "redline.fullscreen";

    /// <summary>The window's size in pixels; absent reads 1280 × 720.</summary>
    public const string WindowWidth = "redline.window.width";
    public const string WindowHeight = "redline.window.height";

    /// <summary>The frame cap: a rate from <see cref="FrameCaps"/>, 0 for none, -1 for vertical sync; absent reads 60.</summary>
    public const string FrameCap = "redline.framecap";

    /// <summary>The window sizes the options offer.</summary>
    public static readonly (int Width, int Height)[] WindowSizes = [(1280, 720), (1600, 900), (1920, 1080), (2560, 1440)];

    /// <summary>The frame caps the options offer: 30, 60, 120 and 144 per second, vertical sync, none.</summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 144, VSync, 0];

    public const int VSync = -1;
    public const int DefaultFrameCap = 60;

    /// <summary>A stored percentage as 0 … 1 (absent: full; out of range: clamped).</summary>
    public static float ReadVolume(Redline.Platform.Settings.ISettingsStore store, string key) =>
        store.HasKey(key) ? Math.Clamp(store.GetInt(key), 0, 100) / 100f : 1f;

    /// <summary>The stored frame cap, or the default for an absent or unknown value.</summary>
    public static int ReadFrameCap(Redline.Platform.Settings.ISettingsStore store)
    {
        if (!store.HasKey(FrameCap))
        {
            return DefaultFrameCap;
        }
        var v = store.GetInt(FrameCap);
        return Array.IndexOf(FrameCaps, v) >= 0 ? v : DefaultFrameCap;
    }

    /// <summary>The stored window size, or 1280 × 720 when absent or out of the sizes a window can take.</summary>
    public static (int Width, int Height) ReadWindowSize(Redline.Platform.Settings.ISettingsStore store)
    {
        var w = store.GetInt(WindowWidth);
        var h = store.GetInt(WindowHeight);
        return w is >= 800 and <= 7680 && h is >= 450 and <= 4320 ? (w, h) : WindowSizes[0];
    }

    /// <summary>Every key of the game's own options, for dumps and checks.</summary>
    public static IEnumerable<string> All()
    {
        foreach (var k in new[] { PictureQuality, MusicVolume, EffectsVolume, Fullscreen, WindowWidth, WindowHeight, FrameCap })
        {
            yield return k;
        }
        foreach (var action in InputMap.Rebindable)
        {
            for (var slot = 0; slot < InputMap.SlotCount; slot++)
            {
                yield return Binding(action, slot);
            }
        }
    }

    /// <summary>The stored volumes into the audio system (the sound switch stays the listener volume).</summary>
    public static void ApplyVolumes(GameRuntime runtime)
    {
        runtime.Audio.MusicVolume = ReadVolume(runtime.Settings, MusicVolume);
        runtime.Audio.EffectsVolume = ReadVolume(runtime.Settings, EffectsVolume);
    }

    /// <summary>Stored <see cref="PictureQuality"/> as an int; absent or out of range reads as <see cref="PictureQuality.Medium"/>.</summary>
    public const string PictureQuality = "redline.quality";

    /// <summary>Ghost cars of the record runs race along (1, the default) or stay away (0).</summary>
    public const string Ghosts = "redline.ghosts";

    /// <summary>Whether ghosts race along: on unless the key reads 0.</summary>
    public static bool GhostsOn(Redline.Platform.Settings.ISettingsStore store) => !store.HasKey(Ghosts) || store.GetInt(Ghosts) != 0;

    /// <summary>Reads the stored preset, falling back to the default for an absent or unknown value.</summary>
    public static PictureQuality ReadQuality(Redline.Platform.Settings.ISettingsStore store)
    {
        if (!store.HasKey(PictureQuality))
        {
            return State.PictureQuality.Medium;
        }
        var v = store.GetInt(PictureQuality);
        return Enum.IsDefined((State.PictureQuality)v) ? (State.PictureQuality)v : State.PictureQuality.Medium;
    }
}
