namespace Redline.Desktop.Rendering;

/// <summary>Measures a run of text (its width in pixels).</summary>
public interface ITextMeasure
{
    float Measure(ReadOnlySpan<char> text);
}

/// <summary>Breaks a text into lines that fit a width: at "\n" and between words; a word too long keeps its own line.</summary>
public static class TextLayout
{
    /// <summary>
    /// Appends the lines of <paramref name="text"/> to <paramref name="lines"/> as ranges of it (a line break
    /// between words takes the place of one space). With <paramref name="wrap"/> false only "\n" breaks lines.
    /// </summary>
    public static void Wrap<TMeasure>(ReadOnlySpan<char> text, float maxWidth, bool wrap, TMeasure measure, List<Range> lines)
        where TMeasure : ITextMeasure
    {
        var start = 0;
        while (true)
        {
            var nl = text[start..].IndexOf('\n');
            var end = nl < 0 ? text.Length : start + nl;
            var para = text[start..end];
            if (!wrap || maxWidth <= 0 || measure.Measure(para) <= maxWidth)
            {
                lines.Add(start..end);
            }
            else
            {
                WrapParagraph(text, start, end, maxWidth, measure, lines);
            }
            if (nl < 0)
            {
                return;
            }
            start = end + 1;
        }
    }

    private static void WrapParagraph<TMeasure>(ReadOnlySpan<char> text, int start, int end, float maxWidth, TMeasure measure, List<Range> lines)
        where TMeasure : ITextMeasure
    {
        // The current line runs from lineStart to lineEnd; words are what lies between single spaces.
        var lineStart = start;
        var lineEnd = start;
        var wordStart = start;
        while (wordStart <= end)
        {
            var sp = text[wordStart..end].IndexOf(' ');
            var wordEnd = sp < 0 ? end : wordStart + sp;
            if (lineEnd == lineStart)
            {
                (lineStart, lineEnd) = (wordStart, wordEnd);
            }
            else if (measure.Measure(text[lineStart..wordEnd]) > maxWidth)
            {
                lines.Add(lineStart..lineEnd);
                (lineStart, lineEnd) = (wordStart, wordEnd);
            }
            else
            {
                lineEnd = wordEnd;
            }
            wordStart = wordEnd + 1;
        }
        lines.Add(lineStart..lineEnd);
    }
}
