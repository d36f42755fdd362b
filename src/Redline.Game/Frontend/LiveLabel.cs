using Redline.Platform.Scenes;
using Redline.Platform.Widgets;

namespace Redline.Game.Frontend;

/// <summary>Keeps a label's text in step with a value of the screen (the name of the car on display).</summary>
public sealed class LiveLabel : Behaviour
{
    public Label? label;
    public Func<string>? text;

    protected override void LateUpdate()
    {
        if (label is not null && text is not null)
        {
            label.Text = text();
        }
    }
}
