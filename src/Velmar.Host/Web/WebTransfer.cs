using System.Buffers;
using System.IO.Compression;
using System.Net.Http.Headers;

namespace Velmar.Host;

/// <summary>The half of a <see cref="WebRequest"/> that runs off the main thread.</summary>
internal sealed partial class WebTransfer(HttpMethod method, string url, byte[]? body)
{
    private const int ChunkSize = 64 * 1024;
    private const int MostRedirects = 20;

    private volatile float _progress;

    public string Url => url;

    public OrderedDictionary<string, string> Headers { get; } = new(StringComparer.OrdinalIgnoreCase);

    public int StallSeconds { get; set; }

    public IBodyReceiver? Receiver { get; set; }

    public long MostBytes { get; set; }

    public float Progress => _progress;

    public static TimeSpan Limit(int seconds) => seconds > 0 ? TimeSpan.FromSeconds(seconds) : Timeout.InfiniteTimeSpan;

    /// <summary>The answer's body, or the reason why there is none. It never throws.</summary>
    public async Task<(byte[] Data, string? Error)> RunAsync(CancellationToken timeout)
    {
        using var patience = new StallWatch(StallSeconds, Engine.Options.Clock);
        using var link = timeout.Register(patience.Cancel);
        (byte[] Data, string? Error) outcome;
        try
        {
            var reading = WebAddress.TryParse(url, out var address)
                ? ExchangeAsync(address, patience)
                : ReadPackagedAsync(patience);
            outcome = (await reading, null);
        }
        catch (Exception failure)
        {
            outcome = ([], failure switch
            {
                _ when timeout.IsCancellationRequested => "Request timeout",
                _ when patience.HasEnded => $"Slower than {StallWatch.SlowestRate} bytes a second for {StallSeconds} seconds",

                // Its own message counts the missing bytes, which would make every such failure look new.
                HttpIOException { HttpRequestError: HttpRequestError.ResponseEnded } => "The answer was cut short",
                _ => Describe(failure),
            });
        }

        try
        {
            Receiver?.End(failed: outcome.Error is not null);
        }
        catch (Exception failure)
        {
            outcome = ([], outcome.Error ?? Describe(failure));
        }

        return outcome;
    }

    // The HTTP client's own message is often just "an error occurred", with the reason further in. It may name a proxy
    // with its password, and the reason is logged. A receiver's failure may be anyone's, so it is read with care.
    public static string Describe(Exception failure)
    {
        string message = FailureText.Message(failure);
        string reason = FailureText.Message(RootOf(failure));
        return LoggedAddress.WithoutCredentials(message.Contains(reason, StringComparison.Ordinal) ? message : $"{message} {reason}");
    }

    private static Exception RootOf(Exception failure)
    {
        try
        {
            return failure.GetBaseException();
        }
        catch (Exception)
        {
            return failure;
        }
    }

    /// <summary>Where a redirect leads. Null for any other answer, and for one that would leave the web or drop https.</summary>
    private static Uri? RedirectOf(HttpResponseMessage response, Uri asked) =>
        (int)response.StatusCode is >= 300 and <= 303 or 307 or 308
        && Uri.TryCreate(asked, response.Headers.Location, out var next)
        && (next.Scheme == asked.Scheme || next.Scheme == Uri.UriSchemeHttps)
            ? next
            : null;

    private async Task<byte[]> ReadPackagedAsync(StallWatch patience)
    {
        string folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(Engine.Options.PackagedAssetsPath));
        using var file = method == HttpMethod.Get
            && Path.IsPathFullyQualified(url)
            && Path.GetFullPath(url).StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal)
                ? File.OpenRead(url)
                : throw new UriFormatException($"Neither a web address nor a packaged file: {url}");
        return await ReadBodyAsync(file, file.Length, patience);
    }

    // The HTTP client would follow a redirect itself, but with a POST turned into a GET, and with our headers for any host.
    private async Task<byte[]> ExchangeAsync(Uri first, StallWatch patience)
    {
        HashSet<string> asked = [first.AbsoluteUri];
        for (var address = first; ;)
        {
            using var request = BuildRequest(address, address.Authority == first.Authority ? Headers : []);
            using var response = await WebConnections.SendAsync(request, patience.Token);
            patience.Restart();
            if (response.IsSuccessStatusCode)
            {
                // The announced length of an encoded answer is not that of its body, which the reading checks instead.
                string[] encodings = EncodingsOf(response.Content.Headers);
                long announced = encodings.Length == 0 ? response.Content.Headers.ContentLength ?? 0 : 0;
                await using var stream = Decoded(await response.Content.ReadAsStreamAsync(patience.Token), encodings);
                return await ReadBodyAsync(stream, announced, patience);
            }

            string status = $"HTTP {(int)response.StatusCode} {response.ReasonPhrase}";
            address = method == HttpMethod.Get && RedirectOf(response, address) is { } next
                ? next
                : throw new HttpRequestException(status);
            if (asked.Count > MostRedirects)
            {
                throw new HttpRequestException($"{status}, after {MostRedirects} redirects");
            }

            if (!asked.Add(address.AbsoluteUri))
            {
                throw new HttpRequestException($"{status}, a redirect loop");
            }
        }
    }

    // The header as it came: the parsed list leaves out a value that does not parse, and such an answer would then pass
    // for an unencoded one.
    private static string[] EncodingsOf(HttpContentHeaders headers) =>
        headers.NonValidated.TryGetValues("Content-Encoding", out var values)
            ? [.. values
                .SelectMany(value => value.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
                .Where(encoding => !encoding.Equals("identity", StringComparison.OrdinalIgnoreCase))]
            : [];

    // A server may encode its answer though it was asked not to; the encodings are named in the order of their applying.
    private static Stream Decoded(Stream body, string[] encodings)
    {
        foreach (string encoding in Enumerable.Reverse(encodings))
        {
            body = encoding.ToLowerInvariant() switch
            {
                "gzip" or "x-gzip" => new GZipStream(body, CompressionMode.Decompress),
                "deflate" => new ZLibStream(body, CompressionMode.Decompress),
                "br" => new BrotliStream(body, CompressionMode.Decompress),
                _ => throw new InvalidDataException($"The answer is encoded as \"{encoding}\", which is not understood."),
            };
        }

        return body;
    }

    private HttpRequestMessage BuildRequest(Uri address, OrderedDictionary<string, string> headers)
    {
        var request = new HttpRequestMessage(method, address) { Content = body is null ? null : new ByteArrayContent(body) };
        foreach (var (name, value) in headers)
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

        // Without this header a server may send any encoding it likes.
        if (!request.Headers.Contains("Accept-Encoding"))
        {
            request.Headers.TryAddWithoutValidation("Accept-Encoding", "identity");
        }

        return request;
    }

    private async Task<byte[]> ReadBodyAsync(Stream stream, long announced, StallWatch patience)
    {
        if (MostBytes > 0 && announced > MostBytes)
        {
            throw TooLong();
        }

        var kept = Receiver is null ? new ArrivingBody(announced) : null;
        byte[] chunk = ArrayPool<byte>.Shared.Rent(ChunkSize);
        try
        {
            long received = 0;
            while (await stream.ReadAsync(chunk, patience.Token) is > 0 and var count)
            {
                patience.Arrived(count);
                if (MostBytes > 0 && received + count > MostBytes)
                {
                    throw TooLong();
                }

                if (kept is not null)
                {
                    kept.Write(chunk.AsSpan(0, count));
                }
                else if (!Receiver!.Take(chunk.AsMemory(0, count)))
                {
                    break;
                }

                received += count;
                _progress = announced > 0 ? Math.Min(1, (float)received / announced) : 0;
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }

        return kept?.ToArray() ?? [];
    }

    private InvalidDataException TooLong() => new($"The answer is longer than {MostBytes} bytes.");
}
