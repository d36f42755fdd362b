/*
 * Pins down when the in-memory store counts a write: storing an equal value again leaves the
 * counter alone.
 */
using Redline.Platform.Settings;

namespace Redline.Platform.Tests.Settings;

public sealed class MemorySettingsStoreTests
{
    [Fact]
    public void Only_a_write_that_changes_the_stored_value_counts()
    {
        var s = new MemorySettingsStore();
        s.SetInt("a", 3);
        s.SetInt("a", 3);
        Assert.Equal(1, s.Writes);
        s.SetInt("a", 4);
        Assert.Equal(2, s.Writes);

        // The same number as the other type is a change of what is stored.
        s.SetFloat("a", 4f);
        Assert.Equal(3, s.Writes);
        Assert.Equal(0, s.GetInt("a"));
        Assert.Equal(4f, s.GetFloat("a"));

        // NaN is not equal to itself under ==, so a plain comparison would count both calls; the
        // counter may go only from 3 to 4.
        s.SetFloat("b", float.NaN);
        s.SetFloat("b", float.NaN);
        Assert.Equal(4, s.Writes);
        Assert.Throws<ArgumentNullException>(() => s.SetInt(null!, 1));
    }
}
