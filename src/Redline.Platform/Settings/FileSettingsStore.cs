using Redline.Platform.Diagnostics;

namespace Redline.Platform.Settings;

// Placeholder: the file-backed store is built with the stored state.
public sealed class FileSettingsStore : MemorySettingsStore
{
    public FileSettingsStore(string filePath, GameLog log)
    {
        FilePath = filePath;
        _ = log;
    }

    public string FilePath { get; }
}
