/*
 * Mirrors the runtime's audio sources into Raylib playback, one pass per Update call. A source
 * with a loadable clip gets one voice, which is created, restarted, paused or released by
 * comparing it with the source's current state; a new play request shows up as a changed
 * PlayCount. Streams hold their own native copy of the file's bytes, while one-shot voices are
 * aliases that share the samples of a base sound cached by clip name. Voices therefore have to go
 * before the base sounds, and those before the device closes, which is the order Dispose keeps.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using Redline.Platform;
using Redline.Platform.Audio;

namespace Redline.Desktop.Audio;

/// <summary>
/// Plays the runtime's audio sources through the sound device. Looping sources play as streams (seamless
/// loops, pitch changes on the fly), one-shots as aliases of one loaded sound per clip. Without a device it
/// logs one line and stays silent.
/// </summary>
public sealed class AudioPlayer : IDisposable
{
    private readonly GameRuntime _runtime;
    private readonly Dictionary<string, Sound> _sounds = [];
    /// <summary>
    /// A null value records a load that failed, so a missing clip isn't searched for again on later
    /// frames.
    /// </summary>
    private readonly Dictionary<string, byte[]?> _bytes = [];
    private readonly Dictionary<AudioSource, Voice> _voices = [];
    private readonly HashSet<string> _missing = [];

    private sealed class Voice
    {
        /// <summary>
        /// The source's PlayCount this voice last acted on; a difference while the source is
        /// playing means start from the beginning.
        /// </summary>
        public int PlayCount;
        public bool IsStream;
        public Sound Sound;
        public Music Music;
        public bool Paused;
        public string Clip = "";

        // A stream decodes from its bytes while it plays, so they live in native memory until it is unloaded.
        public IntPtr Native;
    }

    public AudioPlayer(GameRuntime runtime, bool openDevice = true)
    {
        _runtime = runtime;
        if (!openDevice)
        {
            _runtime.Log.Info("Audio off: running silent");
            return;
        }
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready)
        {
            _runtime.Log.Info("No sound device: running silent");
        }
    }

    /// <summary>Whether a sound device is open; when false every call is a no-op.</summary>
    public bool Ready { get; private set; }

    private readonly HashSet<AudioSource> _live = [];
    private readonly List<AudioSource> _gone = [];

    public void Update()
    {
        if (!Ready)
        {
            return;
        }
        Raylib.SetMasterVolume(_runtime.Audio.ListenerVolume);
        // The voices of sources that are gone end; the sets are kept, so a frame allocates nothing.
        var sources = _runtime.Audio.Sources;
        _live.Clear();
        for (var i = 0; i < sources.Count; i++)
        {
            _live.Add(sources[i]);
        }
        foreach (var s in _voices.Keys)
        {
            if (!_live.Contains(s))
            {
                _gone.Add(s);
            }
        }
        foreach (var gone in _gone)
        {
            Release(_voices[gone]);
            _voices.Remove(gone);
        }
        // Without this, the next Update would look up voices already removed and the dictionary
        // indexer would throw.
        _gone.Clear();
        for (var i = 0; i < sources.Count; i++)
        {
            UpdateSource(sources[i]);
        }
    }

    private void UpdateSource(AudioSource src)
    {
        if (src.Clip is null)
        {
            if (_voices.Remove(src, out var old))
            {
                Release(old);
            }
            return;
        }
        // Clip and kind are fixed when a voice is created, so a changed clip name or Loop flag
        // needs a new voice rather than an adjustment.
        if (_voices.TryGetValue(src, out var v) && (v.Clip != src.Clip.Name || v.IsStream != src.Loop))
        {
            Release(v);
            _voices.Remove(src);
            v = null;
        }
        if (v is null)
        {
            v = Create(src);
            if (v is null)
            {
                return;
            }
            _voices[src] = v;
        }
        var volume = _runtime.Audio.ChannelVolume(src);
        // NaN and infinity fall back to normal pitch; finite values are limited, so 0 plays at
        // 0.05 and 10 at 4.
        var pitch = float.IsFinite(src.Pitch) ? Math.Clamp(src.Pitch, 0.05f, 4f) : 1f;
        if (v.IsStream)
        {
            // Refills the stream's buffers from the decoder, so a playing loop runs dry if Update
            // isn't called often enough.
            Raylib.UpdateMusicStream(v.Music);
            if (!src.IsPlaying)
            {
                if (Raylib.IsMusicStreamPlaying(v.Music) || v.Paused)
                {
                    Raylib.StopMusicStream(v.Music);
                    v.Paused = false;
                }
                // Following the count while stopped means a play that was already stopped again
                // before this frame doesn't sound later.
                v.PlayCount = src.PlayCount;
                return;
            }
            if (v.PlayCount != src.PlayCount)
            {
                v.PlayCount = src.PlayCount;
                // Stopping rewinds the stream, so the play that follows starts at the beginning
                // even if the loop was already running.
                Raylib.StopMusicStream(v.Music);
                Raylib.PlayMusicStream(v.Music);
                v.Paused = false;
            }
            // Comes after the restart, which clears Paused, so a source that is started and paused
            // within one frame ends up paused.
            SetPaused(v, src.Paused);
            Raylib.SetMusicVolume(v.Music, volume);
            Raylib.SetMusicPitch(v.Music, pitch);
            return;
        }
        if (!src.IsPlaying)
        {
            if (Raylib.IsSoundPlaying(v.Sound) || v.Paused)
            {
                Raylib.StopSound(v.Sound);
                v.Paused = false;
            }
            v.PlayCount = src.PlayCount;
            return;
        }
        if (v.PlayCount != src.PlayCount)
        {
            v.PlayCount = src.PlayCount;
            // Volume and pitch are set before the sound starts, so it doesn't begin with the
            // values of its previous play.
            Raylib.SetSoundVolume(v.Sound, volume);
            Raylib.SetSoundPitch(v.Sound, pitch);
            Raylib.PlaySound(v.Sound);
            v.Paused = false;
        }
        SetPaused(v, src.Paused);
        Raylib.SetSoundVolume(v.Sound, volume);
        Raylib.SetSoundPitch(v.Sound, pitch);
    }

    /// <summary>
    /// Calls Raylib only when the state changes, and keeps v.Paused in step with what Raylib was
    /// last told.
    /// </summary>
    private static void SetPaused(Voice v, bool paused)
    {
        if (paused == v.Paused)
        {
            return;
        }
        v.Paused = paused;
        if (v.IsStream)
        {
            if (paused)
            {
                Raylib.PauseMusicStream(v.Music);
            }
            else
            {
                Raylib.ResumeMusicStream(v.Music);
            }
        }
        else if (paused)
        {
            Raylib.PauseSound(v.Sound);
        }
        else
        {
            Raylib.ResumeSound(v.Sound);
        }
    }

    /// <summary>
    /// Builds the voice without starting it; the PlayCount it stores decides what UpdateSource does
    /// next. For a source at count 3, a playing one gets 2, which differs and starts playback in
    /// the same Update, while a stopped one gets 3 and stays silent. Null means the clip couldn't
    /// be loaded, and no voice is kept.
    /// </summary>
    private Voice? Create(AudioSource src)
    {
        var name = src.Clip!.Name;
        // A fresh voice plays a source that is already playing from the start.
        var v = new Voice { Clip = name, IsStream = src.Loop, PlayCount = src.IsPlaying ? src.PlayCount - 1 : src.PlayCount };
        if (src.Loop)
        {
            var bytes = BytesOf(name);
            if (bytes is null)
            {
                return null;
            }
            v.Native = Marshal.AllocHGlobal(bytes.Length);
            Marshal.Copy(bytes, 0, v.Native, bytes.Length);
            unsafe
            {
                fixed (byte* ext = ".wav\0"u8)
                {
                    v.Music = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, (byte*)v.Native, bytes.Length);
                }
            }
            if (!Raylib.IsMusicValid(v.Music))
            {
                // This voice is never stored, so Release won't see it and its native memory has to
                // be freed here.
                Marshal.FreeHGlobal(v.Native);
                Missing(name);
                return null;
            }
            v.Music.Looping = true;
            return v;
        }
        if (!_sounds.TryGetValue(name, out var baseSound))
        {
            var bytes = BytesOf(name);
            if (bytes is null)
            {
                return null;
            }
            var wave = Raylib.LoadWaveFromMemory(".wav", bytes);
            baseSound = Raylib.LoadSoundFromWave(wave);
            // The sound holds its own copy of the samples, so the decoded wave can go at once.
            Raylib.UnloadWave(wave);
            if (!Raylib.IsSoundValid(baseSound))
            {
                Missing(name);
                return null;
            }
            _sounds[name] = baseSound;
        }
        // An alias has its own position, volume and pitch, so several sources can play one clip at
        // the same time.
        v.Sound = Raylib.LoadSoundAlias(baseSound);
        return v;
    }

    private byte[]? BytesOf(string name)
    {
        if (!_bytes.TryGetValue(name, out var b))
        {
            b = SoundBank.Load(name);
            _bytes[name] = b;
            if (b is null)
            {
                Missing(name);
            }
        }
        return b;
    }

    /// <summary>
    /// Logs a name only the first time, since a failing clip can come back here frame after frame.
    /// </summary>
    private void Missing(string name)
    {
        if (_missing.Add(name))
        {
            _runtime.Log.Error($"Sound \"{name}\" couldn't be loaded; it stays silent");
        }
    }

    private static void Release(Voice v)
    {
        if (v.IsStream)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
            // Freed only after the stream is unloaded, because its decoder reads from this memory.
            Marshal.FreeHGlobal(v.Native);
            v.Native = IntPtr.Zero;
        }
        else
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }
    }

    public void Dispose()
    {
        if (!Ready)
        {
            return;
        }
        foreach (var v in _voices.Values)
        {
            Release(v);
        }
        _voices.Clear();
        foreach (var s in _sounds.Values)
        {
            Raylib.UnloadSound(s);
        }
        _sounds.Clear();
        Raylib.CloseAudioDevice();
        // Makes a second Dispose, or a later Update, return at once.
        Ready = false;
    }
}
