/*
 * Passes text to and from the window's clipboard through raylib, with null becoming an empty
 * string both ways.
 */
using Raylib_cs;
using Redline.Platform.Services;

namespace Redline.Desktop.Services;

/// <summary>The system clipboard through the window.</summary>
public sealed class WindowClipboard : IClipboard
{
    public void SetText(string text) => Raylib.SetClipboardText(text ?? "");

    public string GetText() => Raylib.GetClipboardText_() ?? "";
}
