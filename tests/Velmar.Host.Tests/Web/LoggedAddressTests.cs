namespace Velmar.Host.Tests.Web;

public sealed class LoggedAddressTests
{
    [Theory]
    [InlineData("https://cdn.example/Android/production", "https://cdn.example/Android/production")]
    [InlineData("http://127.0.0.1:9", "http://127.0.0.1:9")]
    [InlineData("https://proxy:s3cret@cdn.example:8443/x", "https://proxy:***@cdn.example:8443/x")]
    [InlineData("https://user@cdn.example/x", "https://user@cdn.example/x")]
    [InlineData("wss://game.example/agent?p=%7B%22roleToken%22%3A%22t%22%7D&e=x#top", "wss://game.example/agent?p=***&e=***")]
    [InlineData("https://cdn.example/?token=abc&flag", "https://cdn.example/?token=***&flag=***")]
    [InlineData("not an address", "not an address")]
    [InlineData(null, "")]
    public void Passwords_query_values_and_fragments_are_hidden(string? address, string shown) =>
        Assert.Equal(shown, LoggedAddress.Of(address));
}
