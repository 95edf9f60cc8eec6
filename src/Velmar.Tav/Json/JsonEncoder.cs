using System.Numerics;
using System.Text;
using Microsoft.Extensions.ObjectPool;

namespace Velmar.Tav;

/// <summary>Writes one JSON text. Take it with <c>Get</c>, dispose it once, and do not use it afterwards.</summary>
public sealed partial class JsonEncoder : IDisposable
{
    private static readonly ObjectPool<JsonEncoder> pool = WorkerPool.Of<JsonEncoder>();

    private readonly StringBuilder sb = new();
    private int indent;
    private JsonEncoderConfig cfg;

    // What a line of the log says where its message's budget ran out.
    private const string Shortened = "… (shortened: the message's budget does not cover the rest of this line)";

    // While a tree or a message is written: who pays for it, up to which length of the text that has been done, and for
    // how many copies of the text: the builder and the result, and in a log line the log's own. What was paid may end
    // within a text, whose escapes are paid later; the length at the last payment lies between two values.
    private Budget? budget;
    private long paid;
    private int settled;
    private int copies = 2;

    public static JsonEncoder Get(bool format) => Get(new JsonEncoderConfig { format = format });

    public static JsonEncoder Get(JsonEncoderConfig cfg)
    {
        var encoder = pool.Get();
        encoder.cfg = cfg;
        return encoder;
    }

    /// <summary>Drops the text so far and starts again with other settings.</summary>
    public void Reset(JsonEncoderConfig cfg)
    {
        sb.Clear();
        indent = 0;
        budget = null;
        this.cfg = cfg;
    }

    /// <summary>Forgets the text and the settings, and goes back to the pool, unless its storage is very large.</summary>
    public void Dispose()
    {
        if (sb.Capacity <= Limits.MostPooledStorage / sizeof(char))
        {
            Reset(default);
            pool.Return(this);
        }
    }

    /// <summary>The text so far.</summary>
    public string Result() => sb.ToString();

    public void EncodeNull() => sb.Append("null");

    public void Encode(int v) => EncodeNumber(v);

    public void Encode(long v) => EncodeNumber(v);

    /// <summary>NaN and the infinities, which JSON lacks, are written as null.</summary>
    public void Encode(float v) => EncodeNumber(v);

    /// <inheritdoc cref="Encode(float)"/>
    public void Encode(double v) => EncodeNumber(v);

    public void Encode(bool v) => sb.Append(v ? "true" : "false");

    public void Encode(string? v)
    {
        if (v is null)
        {
            EncodeNull();
        }
        else
        {
            Pay(ahead: v.Length);
            JsonEscaping.AppendQuoted(sb, v);
        }
    }

    public void Encode(byte[]? v) => Encode(v switch
    {
        null => null,
        _ when cfg.simpleBinary => $"binary({v.Length})",
        _ => Convert.ToBase64String(v),
    });

    public void Encode(TavDocument? v) => EncodeTree(v, depth: 0);

    public void Encode(TavArray? v) => EncodeTree(v, depth: 0);

    /// <summary>Writes a whole tree. A date in it is written as its milliseconds since the Unix epoch.</summary>
    /// <exception cref="InvalidDataException">It nests too deep, or repeats texts to far more than its size.</exception>
    public void Encode(TavValue? v) => EncodeTree(v, depth: 0);

    public void WriteIndent() => sb.Append(' ', indent);

    /// <summary>Opens a container.</summary>
    /// <param name="wrap">Its two brackets: "{}" or "[]".</param>
    public Scope StartScope(string wrap) => new(this, wrap);

    /// <summary>Writes the decoder's next value without a tree. Its message's budget pays for the text.</summary>
    /// <exception cref="InvalidDataException">It nests too deep, or expands to far more than its size.</exception>
    public void Encode(BytesDecoder decoder)
    {
        var outer = budget;
        ChargeTo(outer ?? decoder.Budget);
        new JsonTranscoder(decoder, this).CopyValue();
        ChargeTo(outer);
    }

    /// <summary>Appends the text as it stands, not as a JSON text.</summary>
    public void EncodeRaw(ReadOnlySpan<char> text)
    {
        Pay(ahead: text.Length);
        sb.Append(text);
    }

    /// <summary>
    /// Settles what has been written, and has <paramref name="payer"/> pay for all that follows, texts of data objects
    /// included; null stops the paying.
    /// </summary>
    public void ChargeTo(Budget? payer)
    {
        Pay();
        (budget, paid, settled) = (payer, sb.Length, sb.Length);
    }

    /// <summary>
    /// Writes a line of the log with <paramref name="write"/>, paid for by <paramref name="payer"/> with the copy that the log
    /// makes of it. Where the budget runs out, the line is cut short there and says so, so that showing a message never fails
    /// for want of budget; other failures reach the caller.
    /// </summary>
    public void WriteLine(Budget payer, Action write)
    {
        var (outer, start, outerIndent) = (budget, sb.Length, indent);
        ChargeTo(payer);
        copies = 3;
        try
        {
            write();
            Pay();
        }
        catch (InvalidDataException) when (payer.Left < 0)
        {
            // Only what was paid for stays, up to the end of a value: not half of an escape or of a pair of surrogates.
            sb.Length = Math.Clamp(settled, start, sb.Length);
            sb.Append(Shortened);
            indent = outerIndent;
        }
        finally
        {
            (budget, paid, settled, copies) = (outer, sb.Length, sb.Length, 2);
        }
    }

    /// <summary>Writes a tree that lies within <paramref name="depth"/> containers.</summary>
    /// <param name="payer">
    /// The budget of the message that the tree is part of; without one, whoever pays for this text, or else the tree counts as
    /// a message itself.
    /// </param>
    internal void EncodeTree(TavValue? v, int depth, Budget? payer = null)
    {
        var outer = budget;
        ChargeTo(payer ?? outer ?? (v is TavDocument or TavArray ? new Budget(v) : null));
        Encode(v, depth);
        ChargeTo(outer);
    }

    /// <summary>Writes a tree compact and with its bytes in Base64, whatever this writer's settings.</summary>
    internal void EncodeWithDefaultSettings(TavValue v, int depth)
    {
        var own = cfg;
        cfg = default;
        EncodeTree(v, depth);
        cfg = own;
    }

    /// <summary>Writes a key and its colon.</summary>
    internal void EncodeKey(string key)
    {
        Encode(key);
        sb.Append(':');
    }

    /// <inheritdoc cref="EncodeKey(string)"/>
    internal void EncodeKey(MemberKey key) => sb.Append(key.Json);

    // Called before each item and each text. What escapes and indents add is paid for the next time.
    private void Pay(int ahead = 0)
    {
        if (budget is not null)
        {
            long end = (long)sb.Length + ahead;
            budget.SpendOnText(copies * (end - paid));
            (paid, settled) = (end, sb.Length);
        }
    }

    private void Encode(TavValue? v, int depth)
    {
        switch (v?.Type)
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

    private void EncodeNumber<T>(T v)
        where T : struct, INumber<T> =>
        sb.Append(T.IsFinite(v) ? NumberText.Format(v, stackalloc char[NumberText.MaxLength]) : "null");

    private void EncodeElements(TavDocument document, int depth)
    {
        using var scope = StartScope("{}");
        foreach (var element in document.elements)
        {
            scope.StartItem();
            EncodeKey(element.name);
            Encode(element.value, depth);
        }
    }

    private void EncodeItems(TavArray array, int depth)
    {
        using var scope = StartScope("[]");
        foreach (var item in array.values)
        {
            scope.StartItem();
            Encode(item, depth);
        }
    }
}
