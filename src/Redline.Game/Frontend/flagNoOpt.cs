using Redline.Game.State;
using Redline.Platform.Scenes;
using Redline.Platform.Widgets;

namespace Redline.Game.Frontend;

/// <summary>Fills the flag list from its pictures: each picture's object name is the entry's caption.</summary>
public sealed class flagNoOpt : Behaviour
{
    public DropDownList? dropdown;

    /// <summary>One picture per flag, in the order of the stored flag numbers.</summary>
    public List<Image> Flags = [];

    protected override void Start()
    {
        if (dropdown is null)
        {
            return;
        }
        dropdown.ClearOptions();
        var entries = new List<DropDownOption>();
        foreach (var image in Flags)
        {
            entries.Add(new DropDownOption(image.Object.Name, image.Picture));
        }
        dropdown.AddOptions(entries);
        // Open at the stored flag: a list showing another flag than the one in use could never pick the shown one,
        // since choosing the current entry is no change.
        var stored = Settings.GetInt(Keys.Flag);
        if (stored >= 0 && stored < entries.Count)
        {
            dropdown.Value = stored;
        }
    }
}
