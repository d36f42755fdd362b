using Redline.Game.State;
using Redline.Platform.Input;
using Redline.Platform.Scenes;
using Redline.Platform.Widgets;

namespace Redline.Game.Frontend;

/// <summary>The control scheme choice: the active scheme's button shows disabled. Carries the Delete-key reset too.</summary>
public sealed class ControlsChanger : Behaviour
{
    public Button? steering;
    public Button? acelero;
    public Button? ui_btn;

    /// <summary>Where the screen asks before erasing; without it the Delete key erases at once.</summary>
    public Action? askErase;

    protected override void Start() => Refresh();

    protected override void Update()
    {
        if (Runtime.Controls.WentDown(InputAction.Erase))
        {
            if (askErase is not null)
            {
                askErase();
            }
            else
            {
                Settings.DeleteAll();
            }
        }
        Refresh();
    }

    public void change_contrl(int cntrl) => Settings.SetInt(Keys.Controls, cntrl);

    private void Refresh()
    {
        var c = Settings.GetInt(Keys.Controls);
        if (c is < 0 or > 2)
        {
            return;
        }
        Set(acelero, c != 0);
        Set(steering, c != 1);
        Set(ui_btn, c != 2);
    }

    private static void Set(Button? b, bool interactable)
    {
        if (b is not null)
        {
            b.Interactable = interactable;
        }
    }
}
