using System.Text;

namespace Zorquel.Testing;

/// <summary>
/// Pieces of the binary form written out by hand, for messages that no honest writer makes: containers that declare more
/// than they hold, or that refer to one text again and again.
/// </summary>
public static class HandWritten
{
    /// <summary>Bytes from hexadecimal digits, with blanks between them as one likes.</summary>
    public static byte[] Hex(string digits) => Convert.FromHexString(string.Concat(digits.Where(char.IsAsciiHexDigit)));

    /// <summary>A text as the hexadecimal digits of its tag, its length and its UTF-8 bytes.</summary>
    public static string Text(string text) =>
        $"05 {Convert.ToHexString(Varint(Encoding.UTF8.GetByteCount(text)))} {Convert.ToHexString(Encoding.UTF8.GetBytes(text))}";

    /// <summary>A document of one member.</summary>
    public static byte[] Member(string key, byte[] value) => [.. Hex("08 01 " + Text(key)), .. value];

    /// <summary>A byte string.</summary>
    public static byte[] Binary(byte[] bytes) => [7, .. Varint(bytes.Length), .. bytes];

    /// <summary>An array of <paramref name="count"/> items: the first as given, each other one as <paramref name="next"/>.</summary>
    public static byte[] Repeated(string first, string next, int count) => Container(9, first, next, count);

    /// <summary>A document of <paramref name="count"/> entries, written as <see cref="Repeated"/> writes its items.</summary>
    public static byte[] Entries(string first, string next, int count) => Container(8, first, next, count);

    private static byte[] Container(byte tag, string first, string next, int count)
    {
        byte[] item = Hex(next);
        List<byte> bytes = [tag, .. Varint(count), .. Hex(first)];
        for (int i = 1; i < count; i++)
        {
            bytes.AddRange(item);
        }

        return [.. bytes];
    }

    private static byte[] Varint(int number)
    {
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream))
        {
            writer.Write7BitEncodedInt(number);
        }

        return stream.ToArray();
    }
}
