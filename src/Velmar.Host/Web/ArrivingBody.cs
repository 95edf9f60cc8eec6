namespace Velmar.Host;

/// <summary>
/// An answer's body as it arrives, kept in parts: an array that grew would hold its old bytes and its new ones at once,
/// so a body that is refused at its limit would have taken half as much again.
/// </summary>
internal sealed class ArrivingBody
{
    private const int FirstPart = 64 * 1024;
    private const int LargestPart = 4 * 1024 * 1024;

    private readonly List<byte[]> _parts = [];
    private int _filled;
    private long _length;

    /// <param name="announced">The length that the server gave, which is taken at once if it is no larger than a part.</param>
    public ArrivingBody(long announced)
    {
        if (announced is > 0 and <= LargestPart)
        {
            _parts.Add(new byte[announced]);
        }
    }

    public void Write(ReadOnlySpan<byte> bytes)
    {
        while (!bytes.IsEmpty)
        {
            if (_parts.Count == 0 || _filled == _parts[^1].Length)
            {
                _parts.Add(new byte[_parts.Count == 0 ? FirstPart : Math.Min(2 * _parts[^1].Length, LargestPart)]);
                _filled = 0;
            }

            int count = Math.Min(bytes.Length, _parts[^1].Length - _filled);
            bytes[..count].CopyTo(_parts[^1].AsSpan(_filled));
            (_filled, _length) = (_filled + count, _length + count);
            bytes = bytes[count..];
        }
    }

    /// <summary>The whole body; the parts themselves when they are one that it fills.</summary>
    public byte[] ToArray()
    {
        if (_parts is [var only] && only.Length == _length)
        {
            return only;
        }

        byte[] whole = new byte[_length];
        long at = 0;
        foreach (byte[] part in _parts)
        {
            int count = (int)Math.Min(part.Length, _length - at);
            part.AsSpan(0, count).CopyTo(whole.AsSpan((int)at));
            at += count;
        }

        return whole;
    }
}
