using Redline.Game;

namespace Redline.Desktop.Audio;

/// <summary>The game's sound files: content/sounds/&lt;name&gt;.wav, made by <see cref="SoundSynth"/>.</summary>
public static class SoundBank
{
    public static string FileOf(string name) => Hosting.ContentFiles.Find("sounds", name + ".wav");

    /// <summary>The bytes of a sound: the shipped file, else made on the spot. Null for a name the game doesn't have.</summary>
    public static byte[]? Load(string name)
    {
        var path = FileOf(name);
        try
        {
            if (File.Exists(path))
            {
                return File.ReadAllBytes(path);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _ = ex;
        }
        return SoundSynth.Knows(name) ? WavFile.Encode(new SoundSynth().Make(name), SoundSynth.Rate) : null;
    }

    /// <summary>Write every sound of the game into a directory (--make-sounds).</summary>
    public static int WriteAll(string dir, TextWriter output)
    {
        try
        {
            Directory.CreateDirectory(dir);
            var synth = new SoundSynth();
            foreach (var clip in GameSounds.All)
            {
                var path = Path.Combine(dir, clip.Name + ".wav");
                File.WriteAllBytes(path, WavFile.Encode(synth.Make(clip.Name), SoundSynth.Rate));
                output.WriteLine($"wrote {path}");
            }
            return 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            output.WriteLine($"error sounds couldn't be written to {dir}: {ex.Message}");
            return 1;
        }
    }
}
