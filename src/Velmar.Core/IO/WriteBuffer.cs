using System.Runtime.CompilerServices;

namespace Velmar.IO;

/// <summary>
/// A growing, append-only stream in memory. Unlike a <see cref="MemoryStream"/> it hands out its storage, so that a few
/// bytes are written without a call.
/// </summary>
public sealed class WriteBuffer : Stream
{
    private byte[] bytes = new byte[256];
    private int length;

    /// <summary>The bytes written so far, in place; valid until the next write.</summary>
    public Span<byte> Written => bytes.AsSpan(0, length);

    /// <summary>The size of the storage, used or not.</summary>
    public int Capacity => bytes.Length;

    public override bool CanRead => false;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => length;

    public override long Position
    {
        get => length;
        set => throw new NotSupportedException();
    }

    /// <summary>Adds <paramref name="count"/> bytes at the end and returns them for the caller to fill.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Span<byte> Append(int count)
    {
        // Worded like the span's own check, and with a length that is plain on both ways out: the compiler drops later checks.
        var (storage, start) = (bytes, length);
        if ((ulong)(uint)start + (uint)count > (uint)storage.Length)
        {
            return GrowAndAppend(count)[..count];
        }

        length = start + count;
        return new Span<byte>(storage, start, count);
    }

    /// <summary>Cuts the content down to <paramref name="value"/> bytes. The storage is kept.</summary>
    public override void SetLength(long value)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan((ulong)value, (ulong)length, nameof(value));
        length = (int)value;
    }

    public override void Write(ReadOnlySpan<byte> buffer) => buffer.CopyTo(Append(buffer.Length));

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Flush()
    {
    }

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    [MethodImpl(MethodImplOptions.NoInlining)]
    private Span<byte> GrowAndAppend(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        int doubled = (int)Math.Min(2L * bytes.Length, Array.MaxLength);
        Array.Resize(ref bytes, Math.Max(checked(length + count), doubled));
        return Append(count);
    }
}
