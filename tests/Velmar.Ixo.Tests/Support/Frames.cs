namespace Velmar.Ixo.Tests.Support;

internal static class Frames
{
    /// <summary>Bytes from hexadecimal digits, with blanks and line breaks between them as one likes.</summary>
    public static byte[] Hex(string digits) => Convert.FromHexString(string.Concat(digits.Where(char.IsAsciiHexDigit)));

    /// <summary>An unencoded server message with the members of an anonymous object.</summary>
    public static byte[] Of(object members) => TavUtils.O2D(members);
}

internal sealed class Wallet
{
    public int gold = 0;
    public string? owner = null;
}
