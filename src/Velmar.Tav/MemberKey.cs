using System.Text;

namespace Velmar.Tav;

/// <summary>
/// The key of a data member, with everything worked out in advance that the encoders and the decoder need of it.
/// </summary>
internal sealed class MemberKey(string text)
{
    private static int count;

    /// <summary>A small number that no other key has, by which an encoder remembers the key without hashing it.</summary>
    public int Id { get; } = Interlocked.Increment(ref count);

    public string Text { get; } = text;

    public byte[] Utf8 { get; } = Encoding.UTF8.GetBytes(text);

    /// <summary>The key as it stands before a value in JSON: escaped, quoted and followed by a colon.</summary>
    public string Json { get; } = TavUtils.T2J(new TavString(text), format: false) + ":";
}
