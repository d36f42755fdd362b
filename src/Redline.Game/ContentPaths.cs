namespace Redline.Game;

/// <summary>Where the shipped content (tracks, cars, fonts, sounds) lives.</summary>
public static class ContentPaths
{
    private static string? _root;

    /// <summary>content/ beside the executable, else the nearest content/ upwards from the working directory.</summary>
    public static string Root
    {
        get => _root ??= Find();
        set => _root = value;
    }

    private static string Find()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(Path.Combine(beside, "tracks")))
        {
            return beside;
        }
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            var c = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(c, "tracks")))
            {
                return c;
            }
        }
        return beside;
    }
}
