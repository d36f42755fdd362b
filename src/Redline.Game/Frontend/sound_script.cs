/*
 * Makes a looping music source at volume 0.4 and a non-looping click source at 1.0, then applies
 * the stored sound switch and starts the music. The play methods do nothing until OnCreated has
 * made the sources.
 */
using Redline.Game.State;
using Redline.Platform.Audio;
using Redline.Platform.Scenes;

namespace Redline.Game.Frontend;

/// <summary>Background music and the button click of a scene, under the stored sound switch.</summary>
public sealed class sound_script : Behaviour
{
    public AudioClip? bgMusic;
    public AudioClip? buttonClick;

    public AudioSource? bgMusicAudioSource;
    public AudioSource? buttonClickSource;

    protected override void OnCreated()
    {
        bgMusicAudioSource = getAudioSource(bgMusic, true, true, 0.4f);
        bgMusicAudioSource.IsMusic = true;
        buttonClickSource = getAudioSource(buttonClick, false, false, 1.0f);
    }

    protected override void Start()
    {
        // The switch is inverted: 1 mutes, 0 gives full volume, and other values leave the
        // listener unchanged. Music starts even when muted, since only the listener is silenced.
        var sounds = Settings.GetInt(Keys.Sounds);
        if (sounds == 1)
        {
            Runtime.Audio.ListenerVolume = 0;
        }
        if (sounds == 0)
        {
            Runtime.Audio.ListenerVolume = 1;
        }
        playMusic_background();
    }

    public AudioSource getAudioSource(AudioClip? clip, bool loop, bool playOnCreation, float volume) =>
        Object.AddAudioSource(clip, loop, playOnCreation, volume);

    public void playMusic_background() => bgMusicAudioSource?.Play();

    public void playMusic_button() => buttonClickSource?.Play();
}
