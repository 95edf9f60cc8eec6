using System.Buffers.Binary;

namespace Velmar.Host;

/// <summary>A ".png" file. The host reads only its size; the pixels are the window's business.</summary>
public sealed class Texture : Asset
{
    private const int WidthOffset = 16;
    private const int HeightOffset = 20;

    /// <exception cref="InvalidDataException">The bytes do not begin like a PNG file.</exception>
    public Texture(byte[] bytes)
    {
        if (bytes.Length < HeightOffset + sizeof(int) || !bytes.AsSpan(1).StartsWith("PNG"u8))
        {
            throw new InvalidDataException("The picture is not a PNG file.");
        }

        Bytes = bytes;
        Width = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(WidthOffset));
        Height = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(HeightOffset));
    }

    public byte[] Bytes { get; }

    public int Width { get; }

    public int Height { get; }
}

/// <summary>A picture as an image shows it. Every ".png" file can be loaded as one.</summary>
public sealed class Sprite(Texture texture) : Asset
{
    public Texture Texture => texture;
}
