using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Extensions.ObjectPool;
using Velmar.IO;

namespace Velmar.Tav;

/// <summary>
/// Writes one message in the binary form. Take it with <see cref="Get"/>, dispose it once, and do not use it afterwards.
/// </summary>
public sealed class BytesEncoder : DataWriter
{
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
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void EncodeTavType(TavTypes t) => Write((byte)t);

    public void EncodeNull() => EncodeTavType(TavTypes.Null);

    public void Encode(int v)
    {
        EncodeTavType(TavTypes.Int);
        Write(v);
    }

    public void Encode(long v)
    {
        EncodeTavType(TavTypes.Long);
        Write(v);
    }

    public void Encode(float v)
    {
        EncodeTavType(TavTypes.Float);
        Write(v);
    }

    public void Encode(double v)
    {
        EncodeTavType(TavTypes.Double);
        Write(v);
    }

    public void Encode(bool v)
    {
        EncodeTavType(TavTypes.Boolean);
        Write(v);
    }

    public void Encode(DateTime v)
    {
        EncodeTavType(TavTypes.DateTime);
        Write(UnixTime.ToMilliseconds(v));
    }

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
        if (key.Id < keyIndexes.Length && keyIndexes[key.Id] is var known && known.Message == message)
        {
            EncodeHead(TavTypes.StringRef, known.Index);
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
        EncodeTavType(t);
        Write7BitEncodedInt(number);
    }

    /// <summary>Starts a document whose count is not known yet, and returns the place for <see cref="SetCount"/>.</summary>
    internal int StartDocument()
    {
        EncodeHead(TavTypes.Document, 0);
        return (int)output.Length - 1;
    }

    internal void SetCount(int place, int count)
    {
        if (count < 0x80)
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

    /// <summary>Forgets the message and goes back to the pool, storage and all.</summary>
    protected override void Dispose(bool disposing)
    {
        Reset();
        strMap.Clear();
        message++;
        pool.Return(this);
    }

    private int EncodeText(string v)
    {
        ref int index = ref CollectionsMarshal.GetValueRefOrAddDefault(strMap, v, out bool known);
        if (known)
        {
            EncodeHead(TavTypes.StringRef, index);
            return index;
        }

        int length = Encoding.UTF8.GetByteCount(v);
        EncodeHead(TavTypes.String, length);
        Encoding.UTF8.GetBytes(v, output.Append(length));
        return index = strMap.Count - 1;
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
