using Bowling.Engine.Hosting;

namespace Bowling.Engine.Tests.Hosting;

public sealed class SystemBrowserTests
{
    // Refused before any process is started, so these never reach the opener.
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.org/")]
    [InlineData("example.org")]
    [InlineData("--help")]
    [InlineData("")]
    public void Anything_but_an_absolute_web_address_is_refused(string url) => Assert.False(SystemBrowser.Open(url));
}
