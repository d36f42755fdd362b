/*
 * Checks that a label's version moves by one for each real change of text, whether it is set from
 * a string or a character buffer.
 */
using Redline.Platform.Widgets;

namespace Redline.Platform.Tests.Widgets;

public class LabelTests
{
    [Fact]
    public void Text_from_a_buffer_reads_back_and_only_a_change_moves_the_version()
    {
        var label = new Label { Text = "00:00:00" };
        var v0 = label.Version;
        // A separate string with equal characters, so comparing references would wrongly count it
        // as a change.
        label.Text = new string("00:00:00".ToCharArray());
        Assert.Equal(v0, label.Version);

        var buffer = "00:01:25".ToCharArray();
        label.SetText(buffer);
        Assert.Equal(v0 + 1, label.Version);
        // The same array is changed in place; a label that only kept a reference to it would see
        // no difference.
        buffer[7] = '6';
        label.SetText(buffer);
        label.SetText(buffer);
        Assert.Equal(v0 + 2, label.Version);
        Assert.Equal("00:01:26", label.Chars.ToString());
        Assert.Equal("00:01:26", label.Text);
        // Reading the text keeps what is shown; the same text again changes nothing.
        label.SetText("00:01:26");
        Assert.Equal(v0 + 2, label.Version);
        label.Text = "GO";
        Assert.Equal(("GO", v0 + 3), (label.Chars.ToString(), label.Version));
    }
}
