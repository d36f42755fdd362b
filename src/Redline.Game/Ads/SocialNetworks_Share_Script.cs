using Redline.Game.State;
using Redline.Platform.Scenes;
using Redline.Platform.Services;

namespace Redline.Game.Ads;

/// <summary>A share panel: share, open the promoted game, and a close button that appears after a moment.</summary>
public sealed class SocialNetworks_Share_Script : Behaviour
{
    public const float CloseDelay = 1.5f;

    public SceneObject? ad_panel;
    public SceneObject? closebtn;

    private GameConfig Config => Runtime.Services.Get<GameConfig>() ?? new GameConfig();

    protected override void Start() => Invoke(nameof(func), CloseDelay);

    private void func() => closebtn?.Show();

    public void close_btn() => ad_panel?.Hide();

    public void Share()
    {
        var c = Config;
        SocialNetworks.Use(Runtime);
        SocialNetworks.ShareURL(c.ShareTitle, c.ShareUrl);
    }

    public void open_promoted_game() => Frontend.WebPage.Open(Runtime, Config.PromotedGameUrl, "promoted game");
}
