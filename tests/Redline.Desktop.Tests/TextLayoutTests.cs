/*
 * Checks how text is cut into lines, using a made-up measure of ten pixels a character so that
 * every expected break can be worked out by counting.
 */
using Redline.Desktop.Rendering;

namespace Redline.Desktop.Tests;

public class TextLayoutTests
{
    // Ten pixels a character.
    private sealed class Fixed : ITextMeasure
    {
        public float Measure(ReadOnlySpan<char> text) => text.Length * 10;
    }

    /// <summary>
    /// Wrap fills a list of ranges into the text rather than strings, so they are sliced here to
    /// compare words.
    /// </summary>
    private static string[] Lines(string text, float width, bool wrap)
    {
        var ranges = new List<Range>();
        TextLayout.Wrap(text, width, wrap, new Fixed(), ranges);
        return [.. ranges.Select(r => text[r])];
    }

    /// <summary>
    /// At width 100, "one two three" needs 130 and breaks after "two", while "three four" needs
    /// exactly 100 and stays whole. Width 0 turns wrapping off, and a word wider than the line is
    /// left uncut.
    /// </summary>
    [Theory]
    [InlineData("short", 100, true, new[] { "short" })]
    [InlineData("one two three four", 100, true, new[] { "one two", "three four" })]
    [InlineData("one two three four", 0, true, new[] { "one two three four" })]
    [InlineData("first\nsecond line here", 100, true, new[] { "first", "second", "line here" })]
    [InlineData("a verylongwordthatdoesnotfit b", 60, true, new[] { "a", "verylongwordthatdoesnotfit", "b" })]
    [InlineData("two  spaces kept", 110, true, new[] { "two  spaces", "kept" })]
    [InlineData(" leading space dropped when wrapping", 120, true, new[] { "leading", "space", "dropped when", "wrapping" })]
    [InlineData("no wrap at all\nbut lines", 30, false, new[] { "no wrap at all", "but lines" })]
    [InlineData("", 100, true, new[] { "" })]
    [InlineData("ends\n", 100, true, new[] { "ends", "" })]
    public void Lines_break_at_newlines_and_between_words_that_would_overflow(string text, float width, bool wrap, string[] expected)
    {
        Assert.Equal(expected, Lines(text, width, wrap));
    }
}
