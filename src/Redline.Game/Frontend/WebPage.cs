using Redline.Game.Ads.Networks;
using Redline.Platform;
using Redline.Platform.Services;

namespace Redline.Game.Frontend;

/// <summary>
/// Opens a page of ours (a store page, the promoted game) in the system's browser. A press always answers on
/// screen: when no browser opens, the address goes to the clipboard and a notice says so.
/// </summary>
public static class WebPage
{
    public const string CopiedNotice = "No browser opened: the address is copied";
    public const string FailedNotice = "The page couldn't be opened";
    public const string RefusedNotice = "That page isn't available";

    /// <summary>Opens <paramref name="address"/> (http or https only); <paramref name="what"/> names the page in the log.</summary>
    public static bool Open(GameRuntime runtime, string? address, string what)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var notices = runtime.Services.Get<AdOverlay>();
        // Addresses come from a file beside the build: only plain web addresses go to the system's opener.
        if (!WebAddress.IsSafe(address))
        {
            runtime.Log.Error($"The {what} page address is not an http or https address; nothing opened");
            notices?.Notice(RefusedNotice);
            return false;
        }
        if (runtime.Services.WebOpener.Open(address!))
        {
            return true;
        }
        runtime.Log.Error($"The {what} page couldn't be opened");
        if (runtime.Services.Get<IClipboard>() is { } clipboard)
        {
            try
            {
                clipboard.SetText(address!);
                notices?.Notice(CopiedNotice);
                return false;
            }
            catch (Exception ex)
            {
                runtime.Log.Info($"The clipboard refused the {what} page address ({ex.Message})");
            }
        }
        notices?.Notice(FailedNotice);
        return false;
    }
}
