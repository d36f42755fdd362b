using Redline.Platform.Scenes;
using Redline.Platform.Widgets;

namespace Redline.Game.Effects;

/// <summary>
/// Feeds a typewriter from a label other scripts write: when the source text changes, the typewriter starts
/// typing the new text from its first character.
/// </summary>
public sealed class TypewriterRelay : Behaviour
{
    public Label? source;
    public clickEffect? effect;

    private string? _last;

    protected override void Update()
    {
        if (source is null || effect is null || source.Text == _last)
        {
            return;
        }
        _last = source.Text;
        effect.tex = source.Text;
        // Reactivating the typed label restarts the typing.
        effect.Object.Hide();
        effect.Object.Show();
    }
}
