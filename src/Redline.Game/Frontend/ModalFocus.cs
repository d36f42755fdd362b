using Redline.Platform.Scenes;
using Redline.Platform.Widgets;

namespace Redline.Game.Frontend;

/// <summary>
/// Keeps keyboard and gamepad focus inside an open panel: while any of <see cref="modals"/> is shown, the buttons
/// behind it are not interactable. Only buttons whose interactable state no script drives go in <see cref="behind"/>.
/// </summary>
public sealed class ModalFocus : Behaviour
{
    public List<SceneObject> modals = [];
    public List<Button> behind = [];

    protected override void LateUpdate()
    {
        var open = modals.Exists(m => m.ActiveInHierarchy);
        foreach (var b in behind)
        {
            b.Interactable = !open;
        }
    }
}
