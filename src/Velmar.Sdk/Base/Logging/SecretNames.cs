namespace Velmar;

/// <summary>
/// The names whose values are secrets: the SDK's credentials, the socket's role token, and the names that carry secrets
/// everywhere. A name is secret when it is one of them or ends in one as a word of its own, after a mark or where the
/// case changes, whatever its letter case and its marks: "Ixo-Token", "ACCESS-TOKEN", "accessToken", "X-Sign",
/// "client_secret", "clientSecret", "refreshToken" and "Set-Cookie" are, "design", "tokens", "token_type" and
/// "DESIGN" are not. A name that is public by its meaning though it ends like a secret, "PublicKeyToken" of a type's
/// name, is not either.
/// </summary>
internal static class SecretNames
{
    /// <summary>The longest name that is read: a longer one is read by its end.</summary>
    public const int Longest = 64;

    private static readonly string[] Names =
    [
        "encryptTrellUser", "sign", "wxAdSecretKey", "roleToken",
        "token", "access_token", "password", "secret", "authorization", "cookie",
    ];

    private static readonly string[] PublicNames = ["PublicKeyToken"];

    // Each name as it is compared: its letters and digits, in lower case.
    private static readonly string[] Compared = [.. Names.Select(Letters)];

    private static readonly string[] PublicCompared = [.. PublicNames.Select(Letters)];

    private static readonly int LongestCompared = Compared.Concat(PublicCompared).Max(name => name.Length);

    public static bool Contains(ReadOnlySpan<char> name)
    {
        // The name's last letters and digits, the last first, with the place of each.
        Span<char> last = stackalloc char[LongestCompared];
        Span<int> places = stackalloc int[LongestCompared];
        int count = 0;
        for (int i = name.Length - 1; i >= 0 && count < last.Length; i--)
        {
            if (char.IsLetterOrDigit(name[i]))
            {
                last[count] = char.ToLowerInvariant(name[i]);
                places[count++] = i;
            }
        }

        return EndsInOneOf(name, last[..count], places, Compared) && !EndsInOneOf(name, last[..count], places, PublicCompared);
    }

    private static string Letters(string name) => string.Concat(name.Where(char.IsLetterOrDigit)).ToLowerInvariant();

    private static bool EndsInOneOf(ReadOnlySpan<char> name, ReadOnlySpan<char> last, ReadOnlySpan<int> places, string[] names)
    {
        foreach (string compared in names)
        {
            if (compared.Length <= last.Length && StartsWord(name, places[compared.Length - 1]) && EndsIn(last, compared))
            {
                return true;
            }
        }

        return false;
    }

    private static bool EndsIn(ReadOnlySpan<char> last, string compared)
    {
        for (int i = 0; i < compared.Length; i++)
        {
            if (last[i] != compared[^(i + 1)])
            {
                return false;
            }
        }

        return true;
    }

    // At the start, after a mark, or at a capital after a small letter or a digit, or that ends a run of capitals:
    // "Token" in "refreshToken" and "IXOToken", not "sign" in "design" or "DESIGN".
    private static bool StartsWord(ReadOnlySpan<char> name, int i) =>
        i == 0 || !char.IsLetterOrDigit(name[i - 1])
        || (char.IsUpper(name[i]) && (!char.IsUpper(name[i - 1]) || (i + 1 < name.Length && char.IsLower(name[i + 1]))));
}
