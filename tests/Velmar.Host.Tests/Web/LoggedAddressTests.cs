namespace Velmar.Host.Tests.Web;

public sealed class LoggedAddressTests
{
    [Theory]
    [InlineData("https://cdn.example/Android/production", "https://cdn.example/Android/production")]
    [InlineData("http://127.0.0.1:9", "http://127.0.0.1:9")]
    [InlineData("https://proxy:s3cret@cdn.example:8443/x", "https://cdn.example:8443/x")]
    [InlineData("https://ghp_t0ken@cdn.example/x", "https://cdn.example/x")]
    [InlineData("https://proxy:p@ss@cdn.example/x@y", "https://cdn.example/x@y")]
    [InlineData("wss://game.example/agent?p=%7B%22roleToken%22%3A%22t%22%7D&e=x#top", "wss://game.example/agent?p=***&e=***")]
    [InlineData("https://cdn.example/?token=abc&flag", "https://cdn.example/?token=***&flag=***")]
    [InlineData("not an address", "not an address")]
    [InlineData(null, "")]
    public void Credentials_query_values_and_fragments_are_hidden(string? address, string shown) =>
        Assert.Equal(shown, LoggedAddress.Of(address));
}
