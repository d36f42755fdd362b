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

    /// <summary>Stored <see cref="PictureQuality"/> as an int; absent or out of range reads as <see cref="PictureQuality.Medium"/>.</summary>
    public const string PictureQuality = "redline.quality";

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
