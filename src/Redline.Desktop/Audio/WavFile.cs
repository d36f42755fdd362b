/*
 * Builds a complete WAV file in memory: a 44-byte header, then two little-endian bytes per sample.
 */
using System.Text;

namespace Redline.Desktop.Audio;

/// <summary>Mono 16-bit PCM WAV bytes from samples in -1 … 1.</summary>
public static class WavFile
{
    public static byte[] Encode(float[] samples, int sampleRate)
    {
        using var ms = new MemoryStream(44 + (samples.Length * 2));
        using (var w = new BinaryWriter(ms, Encoding.ASCII, leaveOpen: true))
        {
            var dataBytes = samples.Length * 2;
            w.Write("RIFF"u8);
            // The RIFF size leaves out the file's first 8 bytes: 100 samples give 36 + 200 = 236
            // in a 244-byte file.
            w.Write(36 + dataBytes);
            w.Write("WAVE"u8);
            w.Write("fmt "u8);
            w.Write(16);
            w.Write((short)1);
            w.Write((short)1);
            w.Write(sampleRate);
            w.Write(sampleRate * 2);
            w.Write((short)2);
            w.Write((short)16);
            w.Write("data"u8);
            w.Write(dataBytes);
            foreach (var s in samples)
            {
                // NaN and infinity become silence; 1.5 is clamped to 1 and written as 32767.
                var v = float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) : 0f;
                w.Write((short)MathF.Round(v * 32767f));
            }
        }
        return ms.ToArray();
    }
}
