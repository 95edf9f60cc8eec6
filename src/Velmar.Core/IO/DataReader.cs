using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Text;

namespace Velmar.IO;

/// <summary>
/// Reads little-endian primitives from a byte array, which it neither copies nor changes. A read that needs more bytes
/// than are left throws <see cref="ArgumentOutOfRangeException"/> before anything is allocated.
/// </summary>
public class DataReader(byte[]? buffer = null)
{
    private byte[]? buffer = buffer;

    /// <summary>The index of the next byte to read.</summary>
    public int pos { get; private set; }

    /// <summary>The length of the whole input, read or not.</summary>
    protected int Length => buffer?.Length ?? 0;

    /// <summary>Starts reading <paramref name="buffer"/> from its first byte; null only lets go of the old input.</summary>
    public void Reset(byte[]? buffer)
    {
        this.buffer = buffer;
        pos = 0;
    }

    /// <summary>Copies the next <paramref name="count"/> bytes into <paramref name="buffer"/>.</summary>
    public void Read(byte[] buffer, int offset, int count) => Take(count).CopyTo(buffer.AsSpan(offset, count));

    public byte ReadByte() => Take(1)[0];

    public byte PeekByte() => Peek(1)[0];

    /// <summary>True for any byte but 0.</summary>
    public bool ReadBoolean() => ReadByte() != 0;

    public short ReadInt16() => BinaryPrimitives.ReadInt16LittleEndian(Take(sizeof(short)));

    public ushort ReadUInt16() => (ushort)ReadInt16();

    public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(sizeof(int)));

    public uint ReadUInt32() => (uint)ReadInt32();

    public long ReadInt64() => BinaryPrimitives.ReadInt64LittleEndian(Take(sizeof(long)));

    public ulong ReadUInt64() => (ulong)ReadInt64();

    public float ReadSingle() => BitConverter.Int32BitsToSingle(ReadInt32());

    public double ReadDouble() => BitConverter.Int64BitsToDouble(ReadInt64());

    /// <summary>The next <paramref name="count"/> bytes as UTF-8; an invalid sequence becomes U+FFFD.</summary>
    public string ReadUTF(int count) => Encoding.UTF8.GetString(Take(count));

    public byte[] ReadBytes(int count) => Take(count).ToArray();

    /// <summary>Moves the position without any check: going past the end shows only at the next read.</summary>
    public void Skip(int count) => pos += count;

    /// <summary>Reads one to five groups of seven bits, lowest first. Bits above the 32nd are dropped.</summary>
    /// <exception cref="FormatException">The fifth byte announces a sixth.</exception>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Read7BitEncodedInt()
    {
        byte first = ReadByte();
        return first < 0x80 ? first : ReadHigherGroups(first & 0x7F);
    }

    /// <summary>The next <paramref name="count"/> bytes, in place.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    protected ReadOnlySpan<byte> Take(int count)
    {
        var bytes = Peek(count);
        pos += count;
        return bytes;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ReadOnlySpan<byte> Peek(int count)
    {
        // Taken as unsigned, a negative position or count is too large as well.
        if (buffer is null || (ulong)(uint)pos + (uint)count > (uint)buffer.Length)
        {
            throw CannotRead(count);
        }

        return new ReadOnlySpan<byte>(buffer, pos, count);
    }

    private int ReadHigherGroups(int result)
    {
        for (int shift = 7; shift < 35; shift += 7)
        {
            byte group = ReadByte();
            result |= (group & 0x7F) << shift;
            if (group < 0x80)
            {
                return result;
            }
        }

        throw new FormatException("Format_Bad7BitInt32");
    }

    private Exception CannotRead(int count) => buffer is null
        ? new InvalidOperationException("The reader has no buffer.")
        : new ArgumentOutOfRangeException(nameof(count), $"Cannot read {count} bytes at position {pos} of {buffer.Length}.");
}
