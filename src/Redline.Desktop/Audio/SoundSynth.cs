namespace Redline.Desktop.Audio;

/// <summary>
/// The game's sounds made from oscillators, noise and envelopes. Deterministic: the same code writes the same
/// samples every time. Loops are built so their ends meet (whole cycles, tails wrapped to the start).
/// </summary>
public sealed class SoundSynth
{
    public const int Rate = 22050;
    private const float Tau = MathF.PI * 2;

    private uint _noise = 0x9E3779B9;

    private float Noise()
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return (_noise / (float)uint.MaxValue * 2) - 1;
    }

    public static bool Knows(string name) => name is "music" or "click" or "engine" or "tyres" or "thump" or "beep" or "go" or "cheer" or "unlock" or "whoosh";

    public float[] Make(string name)
    {
        _noise = 0x9E3779B9u ^ (uint)name.Length * 2654435761u;
        var s = name switch
        {
            "music" => Music(),
            "click" => Click(),
            "engine" => Engine(),
            "tyres" => Tyres(),
            "thump" => Thump(),
            "beep" => Tone(880, 0.25f),
            "go" => Tone(1320, 0.6f),
            "cheer" => Cheer(),
            "unlock" => Unlock(),
            "whoosh" => Whoosh(),
            _ => throw new ArgumentException($"no sound named \"{name}\"", nameof(name)),
        };
        Normalize(s, 0.9f);
        if (LevelOf(name) is { } level)
        {
            Level(s, level);
        }
        return s;
    }

    /// <summary>
    /// The loudness a sound is levelled to, dB against full scale (see <see cref="Loudness"/>); the countdown
    /// beeps, played at 0.8, and the music, played at 0.4, are heard within about 2 dB of each other, the "go" a
    /// little above. Null: left at its peak.
    /// </summary>
    public static float? LevelOf(string name) => name switch
    {
        "music" => -20f,
        "beep" => -24f,
        "go" => -22f,
        _ => null,
    };

    /// <summary>
    /// Loudness in dB against full scale: the mean power of the 100 ms blocks louder than −50 dB, so the
    /// silence between notes and at the ends doesn't count.
    /// </summary>
    public static float Loudness(ReadOnlySpan<float> s)
    {
        var block = Rate / 10;
        double sum = 0;
        var blocks = 0;
        for (var start = 0; start < s.Length; start += block)
        {
            var n = Math.Min(block, s.Length - start);
            double p = 0;
            for (var i = 0; i < n; i++)
            {
                p += s[start + i] * s[start + i];
            }
            p /= Math.Max(1, n);
            if (p > 1e-5)
            {
                sum += p;
                blocks++;
            }
        }
        return blocks == 0 ? -120f : (float)(10 * Math.Log10(sum / blocks));
    }

    /// <summary>Scale to a loudness, never past a peak of 0.98.</summary>
    private static void Level(float[] s, float db)
    {
        var gain = MathF.Pow(10, (db - Loudness(s)) / 20f);
        var max = 0f;
        foreach (var v in s)
        {
            max = MathF.Max(max, MathF.Abs(v));
        }
        gain = MathF.Min(gain, 0.98f / MathF.Max(1e-6f, max));
        for (var i = 0; i < s.Length; i++)
        {
            s[i] *= gain;
        }
    }

    private static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    private static void Normalize(float[] s, float peak)
    {
        var max = 0f;
        foreach (var v in s)
        {
            max = MathF.Max(max, MathF.Abs(v));
        }
        if (max < 1e-6f)
        {
            return;
        }
        var k = peak / max;
        for (var i = 0; i < s.Length; i++)
        {
            s[i] *= k;
        }
    }

    private float[] Click()
    {
        var s = Buffer(0.08f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var env = MathF.Exp(-t * 70);
            s[i] = env * ((0.6f * MathF.Sin(Tau * 1800 * t)) + (0.4f * Noise() * MathF.Exp(-t * 300)));
        }
        return s;
    }

    // One second of whole cycles (55 Hz and its harmonics, an 11 Hz firing pulse), so the loop is seamless
    // at any pitch the game plays it at.
    private float[] Engine()
    {
        var s = Buffer(1f);
        var rumble = LoopNoise(s.Length, 0.08f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var pulse = 0.65f + (0.35f * MathF.Sin(Tau * 11 * t));
            var tone = (0.55f * MathF.Sin(Tau * 55 * t)) + (0.35f * MathF.Sin(Tau * 110 * t)) + (0.22f * (MathF.Sin(Tau * 165 * t) + (0.5f * MathF.Sin(Tau * 330 * t)) + (0.33f * MathF.Sin(Tau * 495 * t)))) + (0.1f * MathF.Sin(Tau * 220 * t));
            s[i] = (pulse * tone) + (0.35f * rumble[i]);
        }
        return s;
    }

    // Rubber scrubbing on asphalt: noise through two resonant band-pass filters (a lower howl and a bright edge)
    // that wander a little, with a slow flutter; the loop's end is cross-faded into its start.
    private float[] Tyres()
    {
        const float seconds = 1f;
        var length = (int)(seconds * Rate);
        var fade = length / 6;
        var raw = new float[length + fade];
        var low = new BandPass();
        var high = new BandPass();
        for (var i = 0; i < raw.Length; i++)
        {
            var t = i / (float)Rate;
            var wander = MathF.Sin(Tau * 3 * t) + (0.5f * MathF.Sin(Tau * 7 * t));
            var n = Noise();
            var a = low.Next(n, 1250 + (90 * wander), 5f);
            var b = high.Next(n, 2600 + (160 * wander), 3.5f);
            var flutter = 0.8f + (0.2f * MathF.Sin(Tau * 13 * t));
            raw[i] = flutter * ((0.75f * a) + (0.45f * b));
        }
        var s = new float[length];
        Array.Copy(raw, s, length);
        for (var i = 0; i < fade; i++)
        {
            var k = i / (float)fade;
            s[i] = (raw[length + i] * (1 - k)) + (raw[i] * k);
        }
        return s;
    }

    /// <summary>A state-variable band-pass filter (Chamberlin form) at the synth's sample rate.</summary>
    private sealed class BandPass
    {
        private float _low;
        private float _band;

        /// <summary>Filter one sample at centre frequency <paramref name="hz"/> with sharpness <paramref name="q"/>.</summary>
        public float Next(float x, float hz, float q)
        {
            var f = 2 * MathF.Sin(MathF.PI * Math.Clamp(hz, 20, Rate / 6f) / Rate);
            var high = x - _low - (_band / q);
            _band += f * high;
            _low += f * _band;
            return _band;
        }
    }

    /// <summary>Filtered noise whose end is cross-faded into its start.</summary>
    private float[] LoopNoise(int length, float smoothing)
    {
        var fade = length / 8;
        var raw = new float[length + fade];
        var y = 0f;
        for (var i = 0; i < raw.Length; i++)
        {
            y += smoothing * (Noise() - y);
            raw[i] = y;
        }
        var s = new float[length];
        Array.Copy(raw, s, length);
        for (var i = 0; i < fade; i++)
        {
            var k = i / (float)fade;
            s[i] = (raw[length + i] * (1 - k)) + (raw[i] * k);
        }
        return s;
    }

    private float[] Thump()
    {
        var s = Buffer(0.3f);
        var phase = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            phase += Tau * (45 + (80 * MathF.Exp(-t * 25))) / Rate;
            s[i] = MathF.Exp(-t * 14) * (MathF.Sin(phase) + (0.25f * Noise() * MathF.Exp(-t * 60)));
        }
        return s;
    }

    private static float[] Tone(float freq, float seconds)
    {
        var s = Buffer(seconds);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var env = MathF.Min(1, t * 200) * MathF.Min(1, (seconds - t) * 12);
            s[i] = env * ((0.7f * MathF.Sin(Tau * freq * t)) + (0.2f * MathF.Sin(Tau * freq * 2 * t)) + (0.1f * MathF.Sin(Tau * freq * 3 * t)));
        }
        return s;
    }

    private float[] Cheer()
    {
        var s = Buffer(2.5f);
        var y = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            y += 0.25f * (Noise() - y);
            var env = MathF.Min(1, t * 4) * MathF.Min(1, (2.5f - t) * 1.2f);
            s[i] = env * y * (0.8f + (0.2f * MathF.Sin(Tau * 3 * t)));
        }
        // Voices: short rising and falling calls at scattered pitches.
        for (var v = 0; v < 18; v++)
        {
            var start = (Noise() * 0.5f + 0.5f) * 1.8f;
            var len = 0.25f + ((Noise() * 0.5f + 0.5f) * 0.4f);
            var f = 300 + ((Noise() * 0.5f + 0.5f) * 500);
            var phase = 0f;
            for (var i = (int)(start * Rate); i < Math.Min(s.Length, (int)((start + len) * Rate)); i++)
            {
                var u = (i / (float)Rate) - start;
                var k = u / len;
                phase += Tau * f * (1 + (0.25f * MathF.Sin(MathF.PI * k))) / Rate;
                s[i] += 0.12f * MathF.Sin(MathF.PI * k) * (MathF.Sin(phase) + (0.3f * MathF.Sin(2 * phase)));
            }
        }
        return s;
    }

    private static float[] Unlock()
    {
        var s = Buffer(0.9f);
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        for (var n = 0; n < notes.Length; n++)
        {
            var start = n * 0.11f;
            for (var i = (int)(start * Rate); i < s.Length; i++)
            {
                var t = (i / (float)Rate) - start;
                s[i] += 0.3f * Bell(notes[n], t, 5);
            }
        }
        return s;
    }

    private static float Bell(float f, float t, float decay) =>
        MathF.Min(1, t * 400) * MathF.Exp(-t * decay) * (MathF.Sin(Tau * f * t) + (0.3f * MathF.Sin(Tau * f * 2.01f * t)) + (0.1f * MathF.Sin(Tau * f * 3 * t)));

    private float[] Whoosh()
    {
        var s = Buffer(0.5f);
        var y = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / 0.5f / Rate;
            var cutoff = 0.02f + (0.35f * MathF.Sin(MathF.PI * t));
            y += cutoff * (Noise() - y);
            s[i] = MathF.Sin(MathF.PI * t) * MathF.Sin(MathF.PI * t) * y;
        }
        return s;
    }

    private static float Saw(float cycles) => (2 * (cycles - MathF.Floor(cycles))) - 1;

    // 32 s at 120 beats a minute: sixteen bars of A minor, F, C, G with pads, bass, an arpeggio and drums.
    // Notes are written into a circular buffer, so tails that pass the end ring on at the start.
    private float[] Music()
    {
        var s = Buffer(32f);
        const float beat = 0.5f;
        float[][] chords =
        [
            [220.00f, 261.63f, 329.63f],
            [174.61f, 220.00f, 261.63f],
            [261.63f, 329.63f, 392.00f],
            [196.00f, 246.94f, 293.66f],
        ];
        float[] roots = [110.00f, 87.31f, 130.81f, 98.00f];
        for (var bar = 0; bar < 16; bar++)
        {
            var c = (bar / 2) % 4;
            var barStart = bar * 4 * beat;
            if (bar % 2 == 0)
            {
                foreach (var f in chords[c])
                {
                    AddNote(s, barStart, 8 * beat, t => Pad(f, t, 8 * beat), 0.12f);
                }
            }
            for (var e = 0; e < 8; e++)
            {
                var root = roots[c] * (e % 4 == 3 ? 2 : 1);
                AddNote(s, barStart + (e * beat / 2), beat / 2, t => Pluck(root, t), 0.28f);
            }
            if (bar >= 4)
            {
                for (var e = 0; e < 8; e++)
                {
                    var f = chords[c][e % 3] * (e >= 4 ? 4 : 2);
                    AddNote(s, barStart + (e * beat / 2), 0.4f, t => Soft(t, 0.015f) * Bell(f, t, 9), bar >= 12 ? 0.07f : 0.05f);
                }
            }
            for (var b = 0; b < 4; b++)
            {
                var at = barStart + (b * beat);
                if (b % 2 == 0)
                {
                    AddNote(s, at, 0.3f, Kick, 0.5f);
                }
                else
                {
                    AddNote(s, at, 0.25f, Snare, 0.25f);
                }
                AddNote(s, at, 0.06f, Hat, 0.08f);
                AddNote(s, at + (beat / 2), 0.06f, Hat, 0.05f);
            }
        }
        return s;
    }

    private static void AddNote(float[] s, float start, float length, Func<float, float> voice, float gain)
    {
        var from = (int)(start * Rate);
        var count = (int)(length * Rate);
        var release = Math.Min(count / 2, Rate / 80);
        for (var i = 0; i < count; i++)
        {
            // Every note ends with a short fade, so a cut-off tail doesn't click either.
            var tail = count - i < release ? (count - i) / (float)release : 1f;
            s[(from + i) % s.Length] += gain * tail * voice(i / (float)Rate);
        }
    }

    private static float Pad(float f, float t, float length)
    {
        var env = MathF.Min(1, t * 3) * MathF.Min(1, (length - t) * 3);
        return env * ((0.5f * MathF.Sin(Tau * f * t)) + (0.25f * MathF.Sin(Tau * f * 1.003f * t)) + (0.15f * MathF.Sin(Tau * f * 2 * t)));
    }

    private static float Pluck(float f, float t) =>
        Soft(t, 0.018f) * MathF.Exp(-t * 7) * ((0.7f * MathF.Sin(Tau * f * t)) + (0.3f * Saw(f * t) * MathF.Exp(-t * 20)));

    private static float Kick(float t)
    {
        var phase = Tau * ((50 * t) + (90f / 30f * (1 - MathF.Exp(-t * 30))));
        return Soft(t, 0.004f) * MathF.Exp(-t * 12) * MathF.Sin(phase);
    }

    private float Snare(float t) => Soft(t, 0.004f) * MathF.Exp(-t * 18) * ((0.7f * Noise()) + (0.3f * MathF.Sin(Tau * 190 * t)));

    private float Hat(float t) => Soft(t, 0.003f) * MathF.Exp(-t * 80) * Noise();

    /// <summary>A rounded rise over <paramref name="attack"/> seconds, so no note starts with a click.</summary>
    private static float Soft(float t, float attack) => t >= attack ? 1f : 0.5f - (0.5f * MathF.Cos(MathF.PI * t / attack));
}
