/*
 * Answers native-style calls by method name and knows one, ShareOnClick, which copies its text to
 * the clipboard and then shows a notice. Failures are logged rather than thrown.
 */
using Redline.Game.Ads.Networks;
using Redline.Platform;
using Redline.Platform.Services;

namespace Redline.Game.Ads;

/// <summary>Shares a text by putting it on the clipboard, with a short notice on the ad overlay.</summary>
internal sealed class DesktopShareObject : INativeObject
{
    public const string CopiedNotice = "Copied to the clipboard";

    private readonly GameRuntime _runtime;

    public DesktopShareObject(GameRuntime runtime) => _runtime = runtime;

    public bool Call(string methodName, params object[] args)
    {
        // False means only that the method is unknown. Bad arguments, a missing clipboard or a
        // failed copy still return true, so the result doesn't tell whether the text was shared.
        if (methodName != "ShareOnClick")
        {
            return false;
        }
        if (args is not [string text])
        {
            _runtime.Log.Error("Share: ShareOnClick takes one text");
            return true;
        }
        var clipboard = _runtime.Services.Get<IClipboard>();
        if (clipboard is null)
        {
            _runtime.Log.Error("Share: no clipboard on this system; nothing shared");
            return true;
        }
        try
        {
            clipboard.SetText(text);
        }
        catch (Exception ex)
        {
            _runtime.Log.Error($"Share: the clipboard refused the text ({ex.Message})");
            return true;
        }
        // Reached only after the copy succeeded; without an overlay the notice is skipped.
        _runtime.Services.Get<AdOverlay>()?.Notice(CopiedNotice);
        return true;
    }
}
