using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Unicode;
using Microsoft.Extensions.ObjectPool;
using Velmar.IO;

namespace Velmar.Tav;

/// <summary>
/// Writes one message in the binary form. Take it with <see cref="Get"/>, dispose it once, and do not use it afterwards.
/// </summary>
public sealed class BytesEncoder : DataWriter
{
    private const int LargestOneByteNumber = 0x7F;
    private const int MostBytesPerChar = 3;
    private const int BytesPerTableEntry = 28;

    private static readonly ObjectPool<BytesEncoder> pool = WorkerPool.Of<BytesEncoder>();

    private readonly WriteBuffer output;
    private readonly Dictionary<string, int> strMap = [];

    // By a key's id, its index in the string table. An entry counts only for the message that made it, so none is ever cleared.
    private (long Message, int Index)[] keyIndexes = [];
    private long message = 1;

    public BytesEncoder()
        : this(new WriteBuffer())
    {
    }

    private BytesEncoder(WriteBuffer output)
        : base(output)
    {
        this.output = output;
    }

    /// <summary>An encoder whose buffer and string table are empty.</summary>
    public static BytesEncoder Get() => pool.Get();

    /// <summary>A copy of the bytes written so far.</summary>
    public byte[] Result() => ToArray();

    /// <summary>Writes the tag alone; the payload is up to the caller.</summary>
    public void EncodeTavType(TavTypes t) => Write((byte)t);

    public void EncodeNull() => EncodeTavType(TavTypes.Null);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Encode(int v) => BinaryPrimitives.WriteInt32LittleEndian(StartValue(TavTypes.Int, sizeof(int)), v);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Encode(long v) => BinaryPrimitives.WriteInt64LittleEndian(StartValue(TavTypes.Long, sizeof(long)), v);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Encode(float v) => BinaryPrimitives.WriteSingleLittleEndian(StartValue(TavTypes.Float, sizeof(float)), v);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Encode(double v) => BinaryPrimitives.WriteDoubleLittleEndian(StartValue(TavTypes.Double, sizeof(double)), v);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Encode(bool v) => StartValue(TavTypes.Boolean, sizeof(bool))[0] = v ? (byte)1 : (byte)0;

    public void Encode(DateTime v) =>
        BinaryPrimitives.WriteInt64LittleEndian(StartValue(TavTypes.DateTime, sizeof(long)), UnixTime.ToMilliseconds(v));

    /// <summary>Spells a text out the first time, and refers to it by its index in the string table from then on.</summary>
    public void Encode(string v) => EncodeText(v);

    public void Encode(byte[]? v)
    {
        if (v is null)
        {
            EncodeNull();
            return;
        }

        EncodeHead(TavTypes.Binary, v.Length);
        Write(v);
    }

    public void Encode(TavDocument? v) => Encode(v ?? (TavValue)TavNull.Null);

    public void Encode(TavArray? v) => Encode(v ?? (TavValue)TavNull.Null);

    /// <summary>Writes a whole tree. A date in it goes out as a long.</summary>
    public void Encode(TavValue v)
    {
        ArgumentNullException.ThrowIfNull(v);
        Encode(v, depth: 0);
    }

    /// <summary>Writes a tree that lies within <paramref name="depth"/> containers.</summary>
    internal void Encode(TavValue v, int depth)
    {
        switch (v.Type)
        {
            case TavTypes.Int: Encode(v.AsInt); break;
            case TavTypes.Long or TavTypes.DateTime: Encode(v.AsLong); break;
            case TavTypes.Float: Encode(v.AsFloat); break;
            case TavTypes.Double: Encode(v.AsDouble); break;
            case TavTypes.String: Encode(v.AsString); break;
            case TavTypes.Boolean: Encode(v.AsBoolean); break;
            case TavTypes.Binary: Encode(v.AsBinary); break;
            case TavTypes.Document: EncodeElements(v.AsDocument!, Nesting.Deeper(depth)); break;
            case TavTypes.Array: EncodeItems(v.AsArray!, Nesting.Deeper(depth)); break;
            default: EncodeNull(); break;
        }
    }

    /// <summary>Writes what <see cref="Encode(string)"/> would, but looks a key up only once per message.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void EncodeKey(MemberKey key)
    {
        var (indexes, id) = (keyIndexes, key.Id);
        if ((uint)id < (uint)indexes.Length && indexes[id].Message == message)
        {
            EncodeHead(TavTypes.StringRef, indexes[id].Index);
        }
        else
        {
            EncodeAndRemember(key);
        }
    }

    /// <summary>Writes a tag and the length, count or index that follows it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void EncodeHead(TavTypes t, int number)
    {
        if (number <= LargestOneByteNumber)
        {
            StartValue(t, 1)[0] = (byte)number;
        }
        else
        {
            EncodeLongHead(t, number);
        }
    }

    /// <summary>Starts a document whose count is not known yet, and returns the place for <see cref="SetCount"/>.</summary>
    internal int StartDocument()
    {
        EncodeHead(TavTypes.Document, 0);
        return (int)output.Length - 1;
    }

    internal void SetCount(int place, int count)
    {
        if (count <= LargestOneByteNumber)
        {
            output.Written[place] = (byte)count;
            return;
        }

        // The count needs more than the one byte that was left for it: the entries move up.
        byte[] entries = output.Written[(place + 1)..].ToArray();
        output.SetLength(place);
        Write7BitEncodedInt(count);
        Write(entries);
    }

    /// <summary>Forgets the message and goes back to the pool with its storage, unless that is very large.</summary>
    protected override void Dispose(bool disposing)
    {
        Reset();
        strMap.Clear();
        message++;
        if (output.Capacity + ((long)strMap.Capacity * BytesPerTableEntry) <= Limits.MostPooledStorage)
        {
            pool.Return(this);
        }
    }

    // Writes the tag and returns the place of the payload: one look at the buffer for both.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Span<byte> StartValue(TavTypes t, int size)
    {
        var value = output.Append(1 + size);
        value[0] = (byte)t;
        return value[1..];
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void EncodeLongHead(TavTypes t, int number)
    {
        EncodeTavType(t);
        Write7BitEncodedInt(number);
    }

    private int EncodeText(string v)
    {
        ref int index = ref CollectionsMarshal.GetValueRefOrAddDefault(strMap, v, out bool known);
        if (known)
        {
            EncodeHead(TavTypes.StringRef, index);
        }
        else
        {
            index = strMap.Count - 1;
            SpellOut(v);
        }

        return index;
    }

    private void SpellOut(string v)
    {
        if (v.Length > LargestOneByteNumber / MostBytesPerChar)
        {
            EncodeHead(TavTypes.String, Encoding.UTF8.GetByteCount(v));
            WriteUTF(v);
            return;
        }

        // The length of a short text takes one byte whatever its characters, which saves a pass to count them.
        var room = StartValue(TavTypes.String, 1 + (MostBytesPerChar * v.Length));
        Utf8.FromUtf16(v, room[1..], out _, out int length);
        room[0] = (byte)length;
        output.SetLength(output.Length - room.Length + 1 + length);
    }

    private void EncodeAndRemember(MemberKey key)
    {
        if (key.Id >= keyIndexes.Length)
        {
            Array.Resize(ref keyIndexes, 2 * key.Id);
        }

        keyIndexes[key.Id] = (message, EncodeText(key.Text));
    }

    private void EncodeElements(TavDocument document, int depth)
    {
        EncodeHead(TavTypes.Document, document.Count);
        foreach (var element in document.elements)
        {
            Encode(element.name);
            Encode(element.value, depth);
        }
    }

    private void EncodeItems(TavArray array, int depth)
    {
        EncodeHead(TavTypes.Array, array.Count);
        foreach (var item in array.values)
        {
            Encode(item, depth);
        }
    }
}
