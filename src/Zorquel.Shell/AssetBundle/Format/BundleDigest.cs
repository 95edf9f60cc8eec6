using System.Security.Cryptography;

/// <summary>The digests of a version record: an MD5 where they have its form, and otherwise mere labels.</summary>
public static class BundleDigest
{
    /// <summary>The MD5 as 32 lower-case hex digits.</summary>
    public static string Of(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    /// <summary>Whether the digest has the form of an MD5: 32 hex digits, in any case.</summary>
    internal static bool IsMd5(string digest) => digest.Length == 2 * MD5.HashSizeInBytes && digest.All(char.IsAsciiHexDigit);

    /// <exception cref="InvalidDataException">The digest is 32 hex digits, in any case, but not that MD5.</exception>
    internal static void Check(byte[] md5, string digest)
    {
        if (IsMd5(digest)
            && Convert.ToHexStringLower(md5) is var actual
            && !actual.Equals(digest, StringComparison.OrdinalIgnoreCase))
        {
            throw new InvalidDataException($"Its MD5 is {actual}, not {digest}.");
        }
    }
}
