using Redline.Platform.Timing;

namespace Redline.Platform.Audio;

/// <summary>Every audio source of the loaded scenes and the listener's volume. The host plays what is listed here.</summary>
public sealed class AudioSystem
{
    private readonly List<AudioSource> _sources = [];
    private float _listenerVolume = 1f;

    /// <summary>Master volume, 0 … 1 (the main menu's sound switch sets 0 or 1).</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set
        {
            if (!float.IsNaN(value))
            {
                _listenerVolume = Math.Clamp(value, 0f, 1f);
            }
        }
    }

    /// <summary>Music volume, 0 … 1, under the listener volume (the options' music slider).</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set => _musicVolume = Volume01(value, _musicVolume);
    }

    /// <summary>Volume of every other sound (engines, tyres, clicks), 0 … 1, under the listener volume.</summary>
    public float EffectsVolume
    {
        get => _effectsVolume;
        set => _effectsVolume = Volume01(value, _effectsVolume);
    }

    private float _musicVolume = 1f;
    private float _effectsVolume = 1f;

    private static float Volume01(float value, float old) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : old;

    /// <summary>A source's own volume times its channel's (music or effects); the host applies the listener volume.</summary>
    public float ChannelVolume(AudioSource s)
    {
        var own = float.IsFinite(s.Volume) ? Math.Clamp(s.Volume, 0, 1) : 0;
        return own * (s.IsMusic ? _musicVolume : _effectsVolume);
    }

    public IReadOnlyList<AudioSource> Sources => _sources;

    internal void Register(AudioSource s) => _sources.Add(s);

    internal void Unregister(AudioSource s) => _sources.Remove(s);

    internal void Update(Clock clock)
    {
        // Sounds run on unscaled time: a paused game's music keeps going.
        foreach (var s in _sources)
        {
            s.Advance(clock.UnscaledDeltaTime);
        }
    }
}
