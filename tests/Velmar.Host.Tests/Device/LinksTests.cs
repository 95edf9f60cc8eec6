/*
 * Checks that Links.Open hands only http and https addresses to the browser, and logs one error
 * for anything else, null included.
 */
namespace Velmar.Host.Tests.Device;

public sealed class LinksTests
{
    [Theory]
    [InlineData("https://store.example/app?id=1", true)]
    [InlineData("http://store.example/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/bin/sh", false)]
    [InlineData("--help", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData(null, false)]
    public void Only_web_links_reach_the_browser(string? link, bool opens) => TestHost.RunUnstarted(host =>
    {
        var opened = new List<string?>();
        // Set before the host starts, so that the links land in the list and no real browser
        // opens.
        host.Options = host.Options with { Browser = address => opened.Add(address.AbsoluteUri) };
        host.Start();

        Links.Open(link);

        // AbsoluteUri is the normalized form, so the links that open must be written that way,
        // with the slash after the host, to compare equal.
        Assert.Equal(opens ? [link] : [], opened);
        Assert.Equal(opens ? 0 : 1, host.Log.Errors.Length);
    });
}
