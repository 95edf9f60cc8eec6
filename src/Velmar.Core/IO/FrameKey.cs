using System.Numerics;
using System.Runtime.InteropServices;

namespace Velmar.IO;

/// <summary>
/// The one-byte key that scrambles a frame and travels in that frame's header. It hides nothing from a reader who tries.
/// </summary>
internal static class FrameKey
{
    public static byte Draw() => (byte)Random.Shared.Next(2, 250);

    /// <summary>XORs every byte with the key.</summary>
    public static void Apply(byte key, Span<byte> bytes)
    {
        var keys = new Vector<byte>(key);
        var blocks = MemoryMarshal.Cast<byte, Vector<byte>>(bytes);
        foreach (ref var block in blocks)
        {
            block ^= keys;
        }

        foreach (ref byte rest in bytes[(blocks.Length * Vector<byte>.Count)..])
        {
            rest ^= key;
        }
    }

    /// <summary>Spreads the key evenly over the low bits of the carriers, its lowest bits first. Their other bits stay.</summary>
    public static void Write(byte key, Span<byte> carriers)
    {
        var (width, mask) = ShareOf(carriers.Length);
        for (int i = 0; i < carriers.Length; i++)
        {
            carriers[i] = (byte)((carriers[i] & ~mask) | ((key >> (i * width)) & mask));
        }
    }

    /// <summary>The inverse of <see cref="Write"/>.</summary>
    public static byte Read(ReadOnlySpan<byte> carriers)
    {
        var (width, mask) = ShareOf(carriers.Length);
        int key = 0;
        for (int i = 0; i < carriers.Length; i++)
        {
            key |= (carriers[i] & mask) << (i * width);
        }

        return (byte)key;
    }

    private static (int Width, int Mask) ShareOf(int carriers) => (8 / carriers, (1 << (8 / carriers)) - 1);
}
