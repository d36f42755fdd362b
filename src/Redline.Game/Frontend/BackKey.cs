using Redline.Game.Ads.Networks;
using Redline.Platform.Input;
using Redline.Platform.Scenes;

namespace Redline.Game.Frontend;

/// <summary>
/// The back key (Esc, the gamepad's B) of a screen with panels: it does what the topmost shown panel's on-screen
/// BACK does, and what the screen's own BACK does when no panel is up. An open drop-down list closes first; a panel
/// listed with no action (a loading panel) swallows the key. While an advert covers the window the key is the
/// advert's, never the screen's under it.
/// </summary>
public sealed class BackKey : Behaviour
{
    /// <summary>Panels, topmost first, with what their BACK does.</summary>
    public List<(SceneObject Panel, Action? Back)> panels = [];

    /// <summary>The screen's BACK when no panel is shown.</summary>
    public Action? otherwise;

    /// <summary>True while something on the screen takes the keys itself (a rebinding waiting for a key).</summary>
    public Func<bool>? busy;

    protected override void Update()
    {
        if (!Runtime.Controls.WentDown(InputAction.Back) || (busy?.Invoke() ?? false))
        {
            return;
        }
        if (Runtime.Services.Get<AdOverlay>() is { IsShowingFullWindow: true })
        {
            return;
        }
        // An open drop-down list is the topmost thing of all.
        if (Runtime.Ui.CloseDropDowns())
        {
            return;
        }
        foreach (var (panel, back) in panels)
        {
            if (panel.ActiveInHierarchy)
            {
                back?.Invoke();
                return;
            }
        }
        otherwise?.Invoke();
    }
}
