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
