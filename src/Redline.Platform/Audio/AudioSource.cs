using Redline.Platform.Scenes;

namespace Redline.Platform.Audio;

/// <summary>A sound player on a scene object: clip, loop, volume, pitch, play and stop.</summary>
public sealed class AudioSource
{
    internal AudioSource(SceneObject owner, AudioClip? clip, bool loop, float volume)
    {
        Owner = owner;
        Clip = clip;
        Loop = loop;
        Volume = volume;
    }

    public SceneObject Owner { get; }
    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public float Volume { get; set; }
    public float Pitch { get; set; } = 1f;

    /// <summary>Music follows the music volume, every other source the effects volume.</summary>
    public bool IsMusic { get; set; }

    /// <summary>Paused sources keep their place and stay silent (the pause menu silences engines this way).</summary>
    public bool Paused { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds played of the current clip.</summary>
    public float PlayTime { get; internal set; }

    /// <summary>Bumped at every <see cref="Play"/>, so the host restarts the sound even if it was playing.</summary>
    public int PlayCount { get; private set; }

    public void Play()
    {
        if (Clip is null)
        {
            return;
        }
        IsPlaying = true;
        PlayTime = 0;
        PlayCount++;
    }

    public void Stop()
    {
        IsPlaying = false;
        PlayTime = 0;
    }

    internal void Advance(float seconds)
    {
        if (!IsPlaying || Paused || Clip is null)
        {
            return;
        }
        PlayTime += seconds * Pitch;
        if (!Loop && PlayTime >= Clip.Length)
        {
            IsPlaying = false;
        }
    }
}
