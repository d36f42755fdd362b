using System.Collections;
using Redline.Platform.Audio;
using Redline.Platform.Scenes;
using Redline.Platform.Widgets;

namespace Redline.Game.Effects;

/// <summary>A typewriter: whenever its object becomes active, its label is emptied and typed again, eight characters a second.</summary>
public sealed class clickEffect : Behaviour
{
    public const float CharacterSeconds = 0.125f;

    /// <summary>Plays the click of each character.</summary>
    public AudioSource? type;

    /// <summary>The text to type.</summary>
    public string tex = "";

    public Label? txt;
    public string story = "";

    protected override void OnEnabled()
    {
        txt = Object.Widget as Label;
        story = tex ?? "";
        if (txt is not null)
        {
            txt.Text = "";
        }
        StartRoutine(nameof(PlayText));
    }

    protected override void OnDisabled()
    {
        if (txt is not null)
        {
            txt.Text = "";
        }
        StopAllRoutines();
    }

    private IEnumerator PlayText()
    {
        if (txt is null)
        {
            yield break;
        }
        for (var i = 0; i < story.Length; i++)
        {
            txt.Text += story[i];
            type?.Play();
            yield return new WaitSeconds(CharacterSeconds);
        }
    }
}
