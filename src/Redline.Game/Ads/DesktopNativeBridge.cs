using Redline.Platform;
using Redline.Platform.Services;

namespace Redline.Game.Ads;

/// <summary>
/// The desktop's native side. It offers the share class: sharing puts the text on the clipboard and says so
/// on the ad overlay. Every other class is missing.
/// </summary>
public sealed class DesktopNativeBridge : INativeBridge
{
    private readonly GameRuntime _runtime;

    public DesktopNativeBridge(GameRuntime runtime) => _runtime = runtime;

    public INativeClass? FindClass(string className) =>
        className == SocialNetworks.ShareClassName ? new DesktopShareClass(_runtime) : null;
}
