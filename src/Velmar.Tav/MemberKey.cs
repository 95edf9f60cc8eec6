using System.Text;

namespace Velmar.Tav;

/// <summary>The key of a data member, with everything that the encoders and the decoder need of it worked out once.</summary>
internal sealed class MemberKey(string text)
{
    private static int count;

    /// <summary>A small number that no other key has, by which an encoder remembers the key without hashing it.</summary>
    public int Id { get; } = Interlocked.Increment(ref count);

    public string Text { get; } = text;

    public byte[] Utf8 { get; } = Encoding.UTF8.GetBytes(text);

    /// <summary>The key as it stands before a value in JSON: escaped, quoted and followed by a colon.</summary>
    /// <remarks>Made at its first use, so that the first binary message does not wait for the JSON writer to start.</remarks>
    public string Json => field ??= TavUtils.T2J(new TavString(Text), format: false) + ":";
}
