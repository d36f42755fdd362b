/*
 * Exchanges clipboard content as strings only; SetText returns no success result.
 */
namespace Redline.Platform.Services;

/// <summary>The system clipboard.</summary>
public interface IClipboard
{
    void SetText(string text);
    string GetText();
}
