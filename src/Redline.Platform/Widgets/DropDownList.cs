namespace Redline.Platform.Widgets;

/// <summary>A drop-down list of captions with pictures. Choosing an entry raises <see cref="ValueChanged"/> with its index.</summary>
public sealed class DropDownList : Widget
{
    private readonly List<DropDownOption> _options = [];
    private int _value;

    public IReadOnlyList<DropDownOption> Options => _options;
    public bool Expanded { get; set; }
    public float FontSize { get; set; } = 22;
    public float ItemHeight { get; set; } = 44;
    public Action<int>? ValueChanged { get; set; }

    public int Value
    {
        get => _value;
        set => _value = value;
    }

    public override bool BlocksPointer => true;

    /// <summary>The entry the keyboard or gamepad would choose in the open list.</summary>
    public int Highlighted { get; set; }

    public void ClearOptions()
    {
        _options.Clear();
        _value = 0;
    }

    public void AddOptions(IEnumerable<DropDownOption> options) => _options.AddRange(options);

    /// <summary>Pick an entry as the player would.</summary>
    public void Choose(int index)
    {
        if (index < 0 || index >= _options.Count)
        {
            return;
        }
        Expanded = false;
        if (index == _value)
        {
            return;
        }
        _value = index;
        ValueChanged?.Invoke(index);
    }

    public Rect ItemRect(Rect box, int index) => new(box.X, box.Y + box.Height + (ItemHeight * index), box.Width, ItemHeight);
}
