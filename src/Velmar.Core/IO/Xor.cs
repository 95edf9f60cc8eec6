namespace Velmar.IO;

/// <summary>
/// The frame encoding "x": the marker "px", two bytes that carry the key, then the payload XORed with that key.
/// </summary>
public static class Xor
{
    private const int HeaderLength = 4;

    private static ReadOnlySpan<byte> Marker => "px"u8;

    private static Range KeyCarriers => 2..HeaderLength;

    /// <summary>A new frame with a key of its own. The data stays as it is.</summary>
    public static byte[] Encode(byte[] data)
    {
        byte key = FrameKey.Draw();
        byte[] frame = new byte[HeaderLength + data.Length];
        Marker.CopyTo(frame);
        Random.Shared.NextBytes(frame.AsSpan(KeyCarriers));
        FrameKey.Write(key, frame.AsSpan(KeyCarriers));
        data.CopyTo(frame, HeaderLength);
        FrameKey.Apply(key, frame.AsSpan(HeaderLength));
        return frame;
    }

    /// <exception cref="InvalidDataException">The frame has no whole header, or not the marker.</exception>
    public static byte[] Decode(byte[] data)
    {
        if (data.Length < HeaderLength)
        {
            throw new InvalidDataException("data is too short");
        }

        if (!data.AsSpan().StartsWith(Marker))
        {
            throw new InvalidDataException("data is invalid");
        }

        byte[] payload = data[HeaderLength..];
        FrameKey.Apply(FrameKey.Read(data.AsSpan(KeyCarriers)), payload);
        return payload;
    }
}
