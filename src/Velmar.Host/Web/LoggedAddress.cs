using System.Text.RegularExpressions;

namespace Velmar.Host;

/// <summary>Web addresses as a log may show them: credentials, query values and fragments are where secrets travel.</summary>
public static partial class LoggedAddress
{
    private const string Hidden = "***";

    /// <summary>
    /// The address as written, but without the credentials of its user and its fragment, and with the value of each query
    /// parameter hidden. Of text that is no absolute address, only the credentials go.
    /// </summary>
    public static string Of(string? text)
    {
        if (!Uri.TryCreate(text, UriKind.Absolute, out var address) || address.IsFile)
        {
            return WithoutCredentials(text ?? "");
        }

        string shown = text!.Split('#')[0];
        int query = shown.IndexOf('?');
        string head = WithoutCredentials(query < 0 ? shown : shown[..query]);
        if (query < 0 || query == shown.Length - 1)
        {
            return head;
        }

        var parameters = shown[(query + 1)..].Split('&').Select(parameter => parameter.Split('=')[0] + "=" + Hidden);
        return head + "?" + string.Join('&', parameters);
    }

    /// <summary>The text, with the credentials taken out of every address in it: a user's name alone may be a token.</summary>
    public static string WithoutCredentials(string text) => Credentials().Replace(text, "://");

    // Up to the last "@" before the path, since a password may hold one unescaped.
    [GeneratedRegex("""://[^\s/?#'"]*@""")]
    private static partial Regex Credentials();
}
