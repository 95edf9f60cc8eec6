namespace Velmar.Tav;

// From data objects to trees, bytes and JSON. All three are the same walk with another output.
public static partial class TavUtils
{
    /// <summary>The object as a tree. Values that it already holds become part of the tree and are not copied.</summary>
    public static TavValue O2T(object? obj, O2TConfig? cfg = null) =>
        O2T(obj, new O2TContext { config = cfg ?? O2TConfig.Default });

    /// <summary>For <see cref="ITav.ToTav"/>: maps a part with the settings and the declared type of the caller.</summary>
    public static TavValue O2T(object? obj, O2TContext ctx)
    {
        var output = new TreeOutput();
        Write(ref output, obj, ctx);
        return output.Root;
    }

    public static TavValue O2T(string? v, O2TContext ctx) => v;

    public static TavValue O2T(byte[]? v, O2TContext ctx) => v;

    public static TavValue O2T(byte v, O2TContext ctx) => v;

    public static TavValue O2T(sbyte v, O2TContext ctx) => v;

    public static TavValue O2T(short v, O2TContext ctx) => v;

    public static TavValue O2T(ushort v, O2TContext ctx) => v;

    public static TavValue O2T(int v, O2TContext ctx) => v;

    public static TavValue O2T(uint v, O2TContext ctx) => v;

    public static TavValue O2T(long v, O2TContext ctx) => v;

    public static TavValue O2T(ulong v, O2TContext ctx) => v;

    public static TavValue O2T(bool v, O2TContext ctx) => v;

    public static TavValue O2T(DateTime v, O2TContext ctx) => v;

    /// <summary>An array of the items, each declared as <typeparamref name="T"/>.</summary>
    public static TavValue O2T<T>(IList<T>? v, O2TContext ctx)
    {
        if (v is null)
        {
            return TavNull.Null;
        }

        var output = new TreeOutput();
        new ListWritePlan<TreeOutput, T>(v.GetType()).Write(ref output, v, ref ctx);
        return output.Root;
    }

    /// <summary>A document of the entries, each declared as <typeparamref name="TV"/>.</summary>
    public static TavValue O2T<TK, TV>(IDictionary<TK, TV>? v, O2TContext ctx)
        where TK : notnull
    {
        if (v is null)
        {
            return TavNull.Null;
        }

        var output = new TreeOutput();
        new DictionaryWritePlan<TreeOutput, TK, TV>(v.GetType()).WriteTyped(ref output, v, ref ctx);
        return output.Root;
    }

    /// <summary>The object in the binary form, made without a tree.</summary>
    public static byte[] O2D(object? obj, O2TConfig? cfg = null)
    {
        using var encoder = BytesEncoder.Get();
        var output = new BytesOutput(encoder);
        Write(ref output, obj, new O2TContext { config = cfg ?? O2TConfig.Default });
        return encoder.Result();
    }

    /// <summary>The object as JSON, made without a tree.</summary>
    public static string O2J(object? obj, O2JConfig? cfg = null) => O2J(obj, cfg, payer: null);

    /// <summary>The same, with <paramref name="payer"/> paying for the text, such as for a log line of a message.</summary>
    /// <exception cref="InvalidDataException">The budget does not cover the text.</exception>
    public static string O2J(object? obj, O2JConfig? cfg, Budget? payer)
    {
        var settings = cfg ?? O2JConfig.Default;
        var layout = new JsonEncoderConfig { format = settings.format, simpleBinary = settings.simpleBinary };
        return WriteJson(obj, layout, new O2TConfig { debug = settings.debug, omitempty = settings.omitempty }, payer);
    }

    /// <summary>The object as JSON in that layout, mapped with <see cref="O2TConfig.Default"/>.</summary>
    public static string O2J(object? obj, JsonEncoderConfig cfg) => WriteJson(obj, cfg, O2TConfig.Default);

    public static string O2J(object? obj, bool format) => O2J(obj, new JsonEncoderConfig { format = format });

    /// <summary>Whether <paramref name="v"/> holds nothing: its type's default, the empty text, or the Unix epoch.</summary>
    public static bool IsTavEmpty<T>(T v) => v switch
    {
        string text when typeof(T) == typeof(string) => IsNullOrEmpty(text),
        DateTime date when typeof(T) == typeof(DateTime) => date.Ticks == 0 || date.Ticks == DateTime.UnixEpoch.Ticks,
        _ => EqualityComparer<T>.Default.Equals(v, default),
    };

    public static bool IsNullOrEmpty(string? v) => string.IsNullOrEmpty(v);

    private static string WriteJson(object? obj, JsonEncoderConfig layout, O2TConfig mapping, Budget? payer = null)
    {
        using var encoder = JsonEncoder.Get(layout);
        encoder.ChargeTo(payer);
        var output = new JsonOutput(encoder);
        Write(ref output, obj, new O2TContext { config = mapping });
        encoder.ChargeTo(null);
        return encoder.Result();
    }

    private static void Write<TOutput>(ref TOutput output, object? obj, in O2TContext ctx)
        where TOutput : struct, IOutput<TOutput> => new Slot<TOutput>(ctx.declareType).Write(ref output, obj, in ctx);
}
