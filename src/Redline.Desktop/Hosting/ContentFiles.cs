using Redline.Game;

namespace Redline.Desktop.Hosting;

/// <summary>A shipped file by its path under content/: from the game's content folder, else the one beside the executable.</summary>
public static class ContentFiles
{
    public static string Find(params string[] relative)
    {
        var primary = Path.Combine([ContentPaths.Root, .. relative]);
        if (File.Exists(primary))
        {
            return primary;
        }
        var beside = Path.Combine([AppContext.BaseDirectory, "content", .. relative]);
        return File.Exists(beside) ? beside : primary;
    }
}
