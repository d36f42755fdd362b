namespace Redline.Platform.Widgets;

/// <summary>A button. A click runs <see cref="OnClick"/> when it is shown and interactable.</summary>
public sealed class Button : Widget
{
    public string Text { get; set; } = "";
    public bool Interactable { get; set; } = true;
    public Action? OnClick { get; set; }

    /// <summary>Name of the script method the button calls (for dumps and tests).</summary>
    public string MethodName { get; set; } = "";
    public float FontSize { get; set; } = 24;
    public ButtonStyle Style { get; set; } = ButtonStyle.Primary;

    /// <summary>Picture drawn on the button (a texture name the host resolves).</summary>
    public string? Picture { get; set; }

    public bool Hovered { get; internal set; }
    public bool Pressed { get; internal set; }

    /// <summary>Held down by the pointer or by a key bound to it (on-screen pedals and steering buttons).</summary>
    public bool IsHeld { get; set; }

    /// <summary>The screen's main action: keyboard focus starts here, and the confirm key presses it when nothing is focused.</summary>
    public bool IsDefault { get; set; }

    /// <summary>Clicks so far.</summary>
    public int Clicks { get; private set; }

    public override bool BlocksPointer => true;

    internal void Click()
    {
        Clicks++;
        OnClick?.Invoke();
    }
}
