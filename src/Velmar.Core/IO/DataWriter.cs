using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;

namespace Velmar.IO;

/// <summary>Writes little-endian primitives into memory. Made to be reused through <see cref="Reset"/>.</summary>
public class DataWriter : BinaryWriter
{
    // Null when the caller handed in a stream.
    private readonly WriteBuffer? buffer;

    /// <summary>A writer with storage of its own.</summary>
    public DataWriter()
        : this(new WriteBuffer())
    {
    }

    /// <summary>A writer that writes at the position of <paramref name="output"/>.</summary>
    /// <param name="leaveOpen">Whether the stream outlives the writer's disposal.</param>
    public DataWriter(MemoryStream output, bool leaveOpen)
        : base(output, Encoding.UTF8, leaveOpen)
    {
    }

    /// <summary>For a derived writer that goes back over what it has written.</summary>
    protected DataWriter(WriteBuffer buffer)
        : base(buffer, Encoding.UTF8)
    {
        this.buffer = buffer;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public override void Write(byte value) => WriteBits(value);

    public override void Write(bool value) => WriteBits(value ? (byte)1 : (byte)0);

    public override void Write(double value) => WriteBits(BitConverter.DoubleToInt64Bits(value));

    public override void Write(short value) => WriteBits(value);

    public override void Write(ushort value) => WriteBits(value);

    public override void Write(int value) => WriteBits(value);

    public override void Write(uint value) => WriteBits(value);

    public override void Write(long value) => WriteBits(value);

    public override void Write(ulong value) => WriteBits(value);

    public override void Write(float value) => WriteBits(BitConverter.SingleToInt32Bits(value));

    /// <summary>Writes the text's UTF-8 bytes, without a length or a terminator.</summary>
    public void WriteUTF(string s)
    {
        if (buffer is null)
        {
            OutStream.Write(Encoding.UTF8.GetBytes(s));
        }
        else
        {
            Encoding.UTF8.GetBytes(s, buffer.Append(Encoding.UTF8.GetByteCount(s)));
        }
    }

    /// <summary>Writes the value's 32 bits in groups of seven, lowest first: one byte up to 127, five when negative.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public new void Write7BitEncodedInt(int value)
    {
        if ((uint)value < 0x80)
        {
            WriteBits((byte)value);
        }
        else
        {
            base.Write7BitEncodedInt(value);
        }
    }

    /// <summary>A copy of everything written since the last <see cref="Reset"/>.</summary>
    public byte[] ToArray() => buffer is null ? ((MemoryStream)OutStream).ToArray() : buffer.Written.ToArray();

    /// <summary>Drops what was written and keeps the storage.</summary>
    public void Reset() => OutStream.SetLength(0);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void WriteBits<T>(T bits)
        where T : struct, IBinaryInteger<T>
    {
        if (buffer is null)
        {
            WriteToStream(bits);
        }
        else
        {
            bits.TryWriteLittleEndian(buffer.Append(bits.GetByteCount()), out _);
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void WriteToStream<T>(T bits)
        where T : struct, IBinaryInteger<T>
    {
        Span<byte> scratch = stackalloc byte[bits.GetByteCount()];
        bits.TryWriteLittleEndian(scratch, out _);
        OutStream.Write(scratch);
    }
}
