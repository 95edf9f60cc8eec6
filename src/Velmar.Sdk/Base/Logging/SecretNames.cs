namespace Velmar;

/// <summary>
/// The names whose values are secrets: the SDK's credentials, the socket's role token, and the names that carry secrets
/// everywhere. A name is secret when it is one of them or ends in one after a '-', '_' or other mark, whatever its
/// letter case and its marks: "Ixo-Token", "ACCESS-TOKEN", "accessToken", "X-Sign", "client_secret" and "Set-Cookie"
/// are, "design", "tokens", "token_type" and "PublicKeyToken" are not.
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

    // Each name as it is compared: its letters and digits, in lower case.
    private static readonly string[] Compared =
        [.. Names.Select(name => string.Concat(name.Where(char.IsLetterOrDigit)).ToLowerInvariant())];

    private static readonly int LongestCompared = Compared.Max(name => name.Length);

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

        foreach (string compared in Compared)
        {
            if (compared.Length <= count && StartsWord(name, places[compared.Length - 1]) && EndsIn(last, compared))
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

    // At the start or after a mark, not where the case changes: "PublicKeyToken" of a type's name is no secret.
    private static bool StartsWord(ReadOnlySpan<char> name, int i) => i == 0 || !char.IsLetterOrDigit(name[i - 1]);
}
