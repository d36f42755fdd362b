/*
 * Tables which addresses WebAddress.IsSafe accepts, by calling it directly with no game or other
 * state.
 */
using Redline.Platform.Services;

namespace Redline.Platform.Tests.Services;

public sealed class WebAddressTests
{
    /// <summary>
    /// The accepted rows are absolute http or https addresses with a host; capitals, a port, a
    /// query and a fragment are allowed. Other schemes, relative paths, missing hosts, a leading
    /// dash, and spaces or control characters are refused.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/redline/rate", true)]
    [InlineData("http://example.com", true)]
    [InlineData("HTTPS://EXAMPLE.COM/A?b=c&d=e#f", true)]
    [InlineData("https://example.com:8443/x", true)]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("example.com", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@example.com", false)]
    [InlineData("ftp://example.com/", false)]
    [InlineData("--new-window", false)]
    [InlineData("-https://example.com", false)]
    [InlineData("https://example.com/a b", false)]
    [InlineData("https://example.com/\n--flag", false)]
    [InlineData("https://example.com/\t", false)]
    [InlineData("https:///nohost", false)]
    [InlineData("https://", false)]
    public void Only_plain_web_addresses_are_safe_to_open(string? address, bool safe) =>
        Assert.Equal(safe, WebAddress.IsSafe(address));

    /// <summary>
    /// Apart from its 5020 characters the address is well formed, so length alone decides.
    /// </summary>
    [Fact]
    public void A_very_long_address_is_refused() =>
        Assert.False(WebAddress.IsSafe("https://example.com/" + new string('a', 5000)));
}
