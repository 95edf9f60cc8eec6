namespace Velmar.IO;

/// <summary>
/// The deflated part of a gzip member, read by the inflater. Its last byte is handed over alone, so whether it was asked
/// for tells whether the deflated data ends exactly there: the inflater asks for no more once it has reached its end.
/// </summary>
internal sealed class MemberBody(byte[] data, int start, int end) : Stream
{
    private int taken;

    /// <summary>Whether all of it was taken.</summary>
    public bool Finished => start + taken == end;

    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => false;

    public override long Length => end - start;

    public override long Position
    {
        get => taken;
        set => throw new NotSupportedException();
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        int at = start + taken;
        int count = Math.Min(buffer.Length, at < end - 1 ? end - 1 - at : end - at);
        data.AsSpan(at, count).CopyTo(buffer);
        taken += count;
        return count;
    }

    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
