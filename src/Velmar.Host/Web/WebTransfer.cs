using System.Buffers;

namespace Velmar.Host;

/// <summary>The half of a <see cref="WebRequest"/> that runs off the main thread.</summary>
internal sealed class WebTransfer(HttpMethod method, string url, byte[]? body)
{
    private const int ChunkSize = 64 * 1024;

    // The announced length is the server's word: beyond this, memory is taken only for bytes that really arrive.
    private const int LargestPreallocation = 4 * 1024 * 1024;

    private volatile float _progress;

    public string Url => url;

    public OrderedDictionary<string, string> Headers { get; } = new(StringComparer.OrdinalIgnoreCase);

    public float Progress => _progress;

    /// <summary>The answer's body, or the reason why there is none. It never throws.</summary>
    public async Task<(byte[] Data, string? Error)> RunAsync(CancellationToken timeout)
    {
        try
        {
            return (WebAddress.TryParse(url, out var address) ? await ExchangeAsync(address, timeout) : ReadPackagedFile(), null);
        }
        catch (Exception failure)
        {
            return ([], timeout.IsCancellationRequested ? "Request timeout" : Describe(failure));
        }
    }

    // The HTTP client's own message is often just "an error occurred", with the reason further in.
    public static string Describe(Exception failure) =>
        failure.GetBaseException().Message is var reason && failure.Message.Contains(reason, StringComparison.Ordinal)
            ? failure.Message
            : $"{failure.Message} {reason}";

    private byte[] ReadPackagedFile()
    {
        string folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(Engine.Options.PackagedAssetsPath));
        return method == HttpMethod.Get
            && Path.IsPathFullyQualified(url)
            && Path.GetFullPath(url).StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal)
                ? File.ReadAllBytes(url)
                : throw new UriFormatException($"Neither a web address nor a packaged file: {url}");
    }

    private async Task<byte[]> ExchangeAsync(Uri address, CancellationToken timeout)
    {
        using var request = BuildRequest(address);
        using var response = await WebConnections.SendAsync(request, timeout);
        return response.IsSuccessStatusCode
            ? await ReadBodyAsync(response.Content, timeout)
            : throw new HttpRequestException($"HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
    }

    private HttpRequestMessage BuildRequest(Uri address)
    {
        var request = new HttpRequestMessage(method, address) { Content = body is null ? null : new ByteArrayContent(body) };
        foreach (var (name, value) in Headers)
        {
            // Values go out as they stand, so a line break in one would start a header of its own.
            bool added = !value.AsSpan().ContainsAny('\r', '\n')
                && (request.Headers.TryAddWithoutValidation(name, value)
                    || request.Content?.Headers.TryAddWithoutValidation(name, value) == true);
            if (!added)
            {
                throw new FormatException($"The header \"{name}\" is not valid.");
            }
        }

        return request;
    }

    private async Task<byte[]> ReadBodyAsync(HttpContent content, CancellationToken timeout)
    {
        long announced = content.Headers.ContentLength ?? 0;
        var received = new MemoryStream((int)Math.Min(announced, LargestPreallocation));
        await using var stream = await content.ReadAsStreamAsync(timeout);
        byte[] chunk = ArrayPool<byte>.Shared.Rent(ChunkSize);
        while (await stream.ReadAsync(chunk, timeout) is > 0 and var count)
        {
            received.Write(chunk, 0, count);
            _progress = announced > 0 ? Math.Min(1, (float)received.Length / announced) : 0;
        }

        ArrayPool<byte>.Shared.Return(chunk);
        return received.Length == received.Capacity ? received.GetBuffer() : received.ToArray();
    }
}
