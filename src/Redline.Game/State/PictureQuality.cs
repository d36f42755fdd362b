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
