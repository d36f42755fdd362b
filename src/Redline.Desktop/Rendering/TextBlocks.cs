using System.Text;
using Raylib_cs;

namespace Redline.Desktop.Rendering;

/// <summary>
/// A text laid out in lines for one font, size and width, with each line's width and its UTF-8 bytes for the
/// window library: laid out again only when one of those or the text changes, into the same buffers.
/// </summary>
public sealed class TextBlock : ITextMeasure
{
    private char[] _chars = new char[32];
    private byte[] _utf8 = new byte[64];
    private byte[] _scratch = new byte[64];
    private readonly List<Range> _ranges = [];
    private readonly List<(int Offset, float Width)> _lines = [];
    private int _length;
    private Font _font;
    private float _size;
    private float _spacing;

    internal object? Text;
    internal int Version;
    internal float Width;
    internal float Size;
    internal bool Bold;
    internal bool Wrapped;
    internal long LastUsed;

    public int LineCount => _lines.Count;

    /// <summary>The widest line, in pixels.</summary>
    public float MaxWidth { get; private set; }

    public float LineWidth(int line) => _lines[line].Width;

    /// <summary>The line's UTF-8 bytes, ending in a zero byte.</summary>
    public ref byte LineBytes(int line) => ref _utf8[_lines[line].Offset];

    public void Layout(ReadOnlySpan<char> text, Font font, float size, float spacing, float maxWidth, bool wrap)
    {
        _font = font;
        _size = size;
        _spacing = spacing;
        if (_chars.Length < text.Length)
        {
            _chars = new char[text.Length * 2];
        }
        // Carriage returns take no room and draw nothing.
        _length = 0;
        foreach (var c in text)
        {
            if (c != '\r')
            {
                _chars[_length++] = c;
            }
        }
        var chars = _chars.AsSpan(0, _length);
        _ranges.Clear();
        TextLayout.Wrap(chars, maxWidth, wrap, this, _ranges);
        _lines.Clear();
        MaxWidth = 0;
        var need = Encoding.UTF8.GetMaxByteCount(_length) + _ranges.Count;
        if (_utf8.Length < need)
        {
            _utf8 = new byte[need * 2];
        }
        var at = 0;
        foreach (var r in _ranges)
        {
            var n = Encoding.UTF8.GetBytes(chars[r], _utf8.AsSpan(at));
            _utf8[at + n] = 0;
            var width = MeasureBytes(ref _utf8[at]);
            _lines.Add((at, width));
            MaxWidth = MathF.Max(MaxWidth, width);
            at += n + 1;
        }
    }

    float ITextMeasure.Measure(ReadOnlySpan<char> text)
    {
        var need = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_scratch.Length < need)
        {
            _scratch = new byte[need * 2];
        }
        var n = Encoding.UTF8.GetBytes(text, _scratch);
        _scratch[n] = 0;
        return MeasureBytes(ref _scratch[0]);
    }

    private unsafe float MeasureBytes(ref byte first)
    {
        fixed (byte* p = &first)
        {
            return Raylib.MeasureTextEx(_font, (sbyte*)p, _size, _spacing).X;
        }
    }
}

/// <summary>
/// The laid-out texts of the widgets drawn lately, one per widget (or drop-down option): a text that stays the
/// same costs no layout and no allocation; one not drawn for a few seconds is let go.
/// </summary>
public sealed class TextBlocks
{
    private const long KeepFrames = 300;

    private readonly Dictionary<object, TextBlock> _blocks = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<TextBlock> _spare = new();
    private readonly List<object> _stale = [];
    private long _frame;

    public int Count => _blocks.Count;

    /// <summary>The block of <paramref name="owner"/> showing <paramref name="text"/>, laid out again if anything changed.</summary>
    public TextBlock Get(object owner, object text, int version, ReadOnlySpan<char> chars, Font font, float size, float spacing, float width, bool bold, bool wrap)
    {
        if (!_blocks.TryGetValue(owner, out var b))
        {
            b = _spare.Count > 0 ? _spare.Pop() : new TextBlock();
            b.Text = null;
            _blocks.Add(owner, b);
        }
        b.LastUsed = _frame;
        // The width matters only when lines wrap.
        var w = wrap ? width : 0;
        if (!ReferenceEquals(b.Text, text) || b.Version != version || b.Size != size || b.Bold != bold || b.Wrapped != wrap || b.Width != w)
        {
            b.Layout(chars, font, size, spacing, w, wrap);
            (b.Text, b.Version, b.Size, b.Bold, b.Wrapped, b.Width) = (text, version, size, bold, wrap, w);
        }
        return b;
    }

    /// <summary>Called once a frame: lets go of the blocks of widgets not drawn for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0)
        {
            return;
        }
        foreach (var (owner, b) in _blocks)
        {
            if (_frame - b.LastUsed > KeepFrames)
            {
                _stale.Add(owner);
            }
        }
        foreach (var owner in _stale)
        {
            var b = _blocks[owner];
            b.Text = null;
            _blocks.Remove(owner);
            _spare.Push(b);
        }
        _stale.Clear();
    }

    /// <summary>Lets go of every block (a new scene, a new font).</summary>
    public void Clear()
    {
        _blocks.Clear();
        _spare.Clear();
    }
}
