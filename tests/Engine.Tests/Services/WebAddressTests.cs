namespace Kerbside.Engine.Tests.Services;

/// <summary>The one rule for the addresses the game opens, which the settings reader and the link opener share.</summary>
public class WebAddressTests
{
    [Theory]
    [InlineData("https://kerbside.example.org/privacy", true)]
    [InlineData("http://example.org/", true)]
    [InlineData("https://example.org/store/org.example%20x?hl=en#top", true)]
    [InlineData("https://user:password@example.org/", false)]
    [InlineData("https://user@example.org/", false)]
    [InlineData("https://example.org/a b", false)]
    [InlineData("https://example.org/\"x\"", false)]
    [InlineData("https://example.org/'x'", false)]
    [InlineData("https://example.org/`id`", false)]
    [InlineData("https://example.org/a\\b", false)]
    [InlineData("https://example.org/\u001b[2J", false)]
    [InlineData("ftp://example.org/", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("//example.org/", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_plain_web_addresses_pass(string? url, bool safe) => Assert.Equal(safe, WebAddress.IsSafe(url));

    [Fact]
    public void An_address_may_be_2048_characters_long_and_no_longer()
    {
        string at = "https://example.org/" + new string('a', WebAddress.MaxLength - 20);
        Assert.True(WebAddress.IsSafe(at));
        Assert.False(WebAddress.IsSafe(at + "a"));
    }
}
