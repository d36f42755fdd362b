using System.Globalization;
using Redline.Game.State;
using Redline.Platform;
using Redline.Platform.Storage;

namespace Redline.Game.Records;

/// <summary>The command line's record tools: check a ghost file, open a replay file.</summary>
public static class GhostCheckRun
{
    /// <summary>
    /// Drives the ghost in <paramref name="path"/> again and prints the time it reproduces (exit code 0), or prints
    /// why it can't be read or doesn't reproduce its run (exit code 1).
    /// </summary>
    public static int Run(string path, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        if (Read(path, GhostFile.MaxBytes, out var problem) is not { } bytes)
        {
            error.WriteLine($"error {path}: {problem}");
            return 1;
        }
        Ghost ghost;
        try
        {
            ghost = GhostFile.Read(bytes);
        }
        catch (PackException ex)
        {
            error.WriteLine($"error {path} is no usable ghost: {ex.Message}");
            return 1;
        }
        var check = GhostVerifier.Verify(ghost);
        var what = string.Format(CultureInfo.InvariantCulture, "{0}, car {1}, {2}", ghost.Course, ghost.Car,
            ghost.DateUtc.ToString("yyyy-MM-dd HH:mm 'UTC'", CultureInfo.InvariantCulture));
        if (!check.Reproduced)
        {
            error.WriteLine($"error {path} ({what}) does not reproduce its run: {check.Problem}");
            return 1;
        }
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} ({1}) reproduces {2} ({3} steps of 1/60 s)",
            path, what, Race.Timer_Script.setTimeFormatforDisplay(check.Seconds), check.Steps));
        return 0;
    }

    /// <summary>Reads the replay in <paramref name="path"/> for the viewer; false (with one log line) when it can't be used.</summary>
    public static bool OpenReplay(GameRuntime runtime, string path)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (Read(path, ReplayFile.MaxBytes, out var problem) is not { } bytes)
        {
            runtime.Log.Error($"Replay {path}: {problem}; opening the main menu");
            return false;
        }
        try
        {
            ReplayViewer.Pending = ReplayFile.Read(bytes);
            ReplayViewer.ReturnScene = SceneNames.MainMenu;
            return true;
        }
        catch (PackException ex)
        {
            runtime.Log.Error($"Replay {path} can't be used ({ex.Message}); opening the main menu");
            return false;
        }
    }

    private static byte[]? Read(string path, int maxBytes, out string problem)
    {
        try
        {
            var bytes = AtomicFile.ReadCapped(path, maxBytes);
            if (bytes is null)
            {
                problem = $"it is larger than {maxBytes} bytes";
                return null;
            }
            problem = "";
            return bytes;
        }
        catch (Exception ex) when (AtomicFile.IsIoFailure(ex) || ex is ArgumentException)
        {
            problem = ex is FileNotFoundException or DirectoryNotFoundException ? "there is no such file" : $"it can't be read ({ex.Message})";
            return null;
        }
    }
}
