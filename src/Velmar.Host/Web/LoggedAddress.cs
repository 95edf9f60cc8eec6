namespace Velmar.Host;

/// <summary>Web addresses as a log may show them.</summary>
public static class LoggedAddress
{
    private const string Hidden = "***";

    /// <summary>
    /// The address as written, but with the password of its user and the value of each query parameter hidden, and
    /// without its fragment: those are where credentials and tokens travel. Text that is no absolute address stays.
    /// </summary>
    public static string Of(string? text)
    {
        if (!Uri.TryCreate(text, UriKind.Absolute, out var address) || address.IsFile)
        {
            return text ?? "";
        }

        string shown = text!.Split('#')[0];
        int authority = shown.IndexOf("://", StringComparison.Ordinal) + 3;
        int query = shown.IndexOf('?');
        string head = query < 0 ? shown : shown[..query];
        int end = head.IndexOf('/', authority) is >= 0 and var slash ? slash : head.Length;
        if (head.LastIndexOf('@', end - 1, end - authority) is >= 0 and var at
            && head.IndexOf(':', authority, at - authority) is >= 0 and var colon)
        {
            head = head[..(colon + 1)] + Hidden + head[at..];
        }

        if (query < 0 || query == shown.Length - 1)
        {
            return head;
        }

        var parameters = shown[(query + 1)..].Split('&').Select(parameter => parameter.Split('=')[0] + "=" + Hidden);
        return head + "?" + string.Join('&', parameters);
    }
}
