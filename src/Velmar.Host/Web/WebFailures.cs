namespace Velmar.Host;

/// <summary>
/// Says in the log why an address fails, since callers that retry without end say nothing. Each reason is given once,
/// until the address has answered again. Main thread only.
/// </summary>
internal static class WebFailures
{
    private const int MostAddresses = 256;

    // A reason may have a number in it that is new each time.
    private const int MostReasons = 8;

    // A server's reason phrase may be long, and is kept for as long as the address fails.
    private const int LongestReason = 300;

    private static readonly OrderedDictionary<string, HashSet<string>> Reported = [];

    /// <summary>Takes note of how a request ended; <paramref name="error"/> is null after a success.</summary>
    public static void Note(string url, string? error)
    {
        if ((error is null && Reported.Count == 0) || !WebAddress.TryParse(url, out var full))
        {
            return;
        }

        // The query and the credentials may be secret, and the query often changes with each attempt.
        string address = full.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped);
        if (error is null)
        {
            Reported.Remove(address);
            return;
        }

        if (error.Length > LongestReason)
        {
            error = error[..LongestReason] + "…";
        }

        if (ReasonsOf(address) is { Count: < MostReasons } reasons && reasons.Add(error))
        {
            Log.Warning($"A request to {address} failed: {error}");
        }
    }

    private static HashSet<string> ReasonsOf(string address)
    {
        if (Reported.TryAdd(address, []) && Reported.Count > MostAddresses)
        {
            Reported.RemoveAt(0);
        }

        return Reported[address];
    }
}
