namespace Redline.Platform.Widgets;

/// <summary>A text label. "\n" breaks lines.</summary>
public sealed class Label : Widget
{
    private string _text = "";
    private char[] _chars = [];
    private int _length;
    private bool _inChars;

    /// <summary>The text. After <see cref="SetText(ReadOnlySpan{char})"/> the first read makes a string of it.</summary>
    public string Text
    {
        get
        {
            if (_inChars)
            {
                _text = new string(_chars, 0, _length);
                _inChars = false;
            }
            return _text;
        }
        set
        {
            value ??= "";
            if (!_inChars && ReferenceEquals(value, _text))
            {
                return;
            }
            if (!Chars.SequenceEqual(value))
            {
                Version++;
            }
            _text = value;
            _inChars = false;
        }
    }

    /// <summary>
    /// Shows a text kept in the label's own buffer: a text that changes every frame (a clock) costs no new string.
    /// </summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (Chars.SequenceEqual(text))
        {
            return;
        }
        if (_chars.Length < text.Length)
        {
            _chars = new char[Math.Max(16, text.Length * 2)];
        }
        text.CopyTo(_chars);
        _length = text.Length;
        _inChars = true;
        Version++;
    }

    /// <summary>The characters shown, without making a string.</summary>
    public ReadOnlySpan<char> Chars => _inChars ? _chars.AsSpan(0, _length) : _text.AsSpan();

    /// <summary>Goes up whenever the characters shown change, so a drawing of them can be kept until then.</summary>
    public int Version { get; private set; }

    public Rgba Color { get; set; } = Rgba.White;
    public float FontSize { get; set; } = 24;
    public TextAlign Align { get; set; } = TextAlign.Left;
    public bool Bold { get; set; }

    /// <summary>Draws a soft shadow behind the text for legibility over the 3D view.</summary>
    public bool Shadow { get; set; }
}
