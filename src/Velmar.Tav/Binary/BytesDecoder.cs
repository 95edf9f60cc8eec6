using Microsoft.Extensions.ObjectPool;
using Velmar.IO;

namespace Velmar.Tav;

/// <summary>
/// Reads one message in the binary form. Take it with <c>Get</c>, dispose it once, and do not use it afterwards.
/// Whatever the bytes, a read ends in a value or an ordinary exception.
/// </summary>
public sealed partial class BytesDecoder : DataReader, IDisposable
{
    private static readonly ObjectPool<BytesDecoder> pool = WorkerPool.Of<BytesDecoder>();

    private readonly List<string> strArr = [];

    // A message's own budget, kept with the decoder so that a message costs no new one.
    private readonly Budget own = new(0L);
    private Budget? budget;
    private long allowance;

    /// <summary>
    /// What this message may still make: that of its own length, or of the frame that brought it, unless it was given one.
    /// </summary>
    public Budget Budget => budget ??= own.Restart(allowance);

    /// <summary>A decoder at the start of <paramref name="bytes"/>, with an empty string table.</summary>
    public static BytesDecoder Get(byte[] bytes) => Get(bytes, budget: null);

    /// <summary>
    /// The same for the payload of a frame, which pays from the frame's <paramref name="budget"/> whatever it makes.
    /// </summary>
    public static BytesDecoder Get(byte[] bytes, Budget? budget)
    {
        var decoder = pool.Get();
        decoder.Reset(bytes);
        decoder.budget = budget;
        decoder.allowance = budget is null ? Budget.AllowanceOf(bytes) : 0;
        return decoder;
    }

    /// <summary>Lets go of the message and goes back to the pool.</summary>
    public void Dispose()
    {
        Reset(null);
        strArr.Clear();
        budget = null;
        ForgetContainers();
        if (strArr.Capacity <= Limits.MostPooledStorage / IntPtr.Size)
        {
            pool.Return(this);
        }
    }

    public TavTypes DecodeTavType() => (TavTypes)ReadByte();

    public TavTypes PeekTavType() => (TavTypes)PeekByte();

    public TavValue Decode() => Decode(DecodeTavType());

    /// <summary>The value whose tag has been read. A date comes back as a long, an unknown tag as the null value.</summary>
    public TavValue Decode(TavTypes t) => t switch
    {
        TavTypes.Int => new TavInt(ReadInt32()),
        TavTypes.Long or TavTypes.DateTime => new TavLong(ReadInt64()),
        TavTypes.Float => new TavFloat(ReadSingle()),
        TavTypes.Double => new TavDouble(ReadDouble()),
        TavTypes.String => new TavString(DecodeString()),
        TavTypes.StringRef => new TavString(DecodeStringRef()),
        TavTypes.Boolean => new TavBoolean(ReadBoolean()),
        TavTypes.Binary => new TavBinary(DecodeBinary()),
        TavTypes.Document => DecodeDocument(),
        TavTypes.Array => DecodeArray(),
        _ => (TavValue)TavNull.Null,
    };

    public void DecodeSkip() => DecodeSkip(DecodeTavType());

    /// <summary>
    /// Passes over the value whose tag has been read. Its texts still enter the string table. A value that reading would
    /// refuse is refused here too, so a message cut short never passes for whole because its end was not looked at.
    /// </summary>
    public void DecodeSkip(TavTypes t)
    {
        switch (t)
        {
            case TavTypes.Int or TavTypes.Float: Take(4); break;
            case TavTypes.Long or TavTypes.Double or TavTypes.DateTime: Take(8); break;
            case TavTypes.Boolean: Take(1); break;
            case TavTypes.String: DecodeString(); break;
            case TavTypes.StringRef: DecodeStringRef(); break;
            case TavTypes.Binary: SkipBinary(); break;
            case TavTypes.Document: SkipContainer(valuesPerItem: 2); break;
            case TavTypes.Array: SkipContainer(valuesPerItem: 1); break;
        }
    }

    /// <summary>Reads the payload of a text and enters it in the string table.</summary>
    public string DecodeString()
    {
        string text = ReadUTF(PaidLength(sizeof(char)));
        strArr.Add(text);
        return text;
    }

    /// <summary>Reads an index and returns that text of the string table.</summary>
    public string DecodeStringRef()
    {
        int index = Read7BitEncodedInt();
        return (uint)index < (uint)strArr.Count ? strArr[index] : throw UnknownText(index);
    }

    public byte[] DecodeBinary() => ReadBytes(PaidLength(bytesPerByte: 1));

    // The length of a text or a byte string, paid for before it is read: its bytes may have been inflated. A text takes
    // two bytes a byte as UTF-16 at most, a byte string one.
    private int PaidLength(int bytesPerByte)
    {
        int length = Read7BitEncodedInt();
        Budget.Spend((long)Math.Max(length, 0) * bytesPerByte);
        return length;
    }

    private void SkipBinary()
    {
        int length = Read7BitEncodedInt();
        Take(length);
    }

    private ArgumentOutOfRangeException UnknownText(int index) =>
        new(nameof(index), $"The message refers to text {index}, but has spelled out only {strArr.Count}.");
}
