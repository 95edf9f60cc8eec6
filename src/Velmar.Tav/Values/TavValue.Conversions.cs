/*
 * Lets C# primitives and TavValue nodes be assigned to each other without casts. Inward, the
 * static type of the primitive picks the node class; outward, a virtual view does the work, so the
 * result depends on the kind held at run time. An outward conversion needs a node: on a null
 * reference, such as an absent name read from a TavDocument, it throws.
 */
namespace Velmar.Tav;

// Into a value a primitive keeps its bits, and null becomes the null value. Out of a value it is the matching view.
public abstract partial class TavValue
{
    /// <summary>
    /// Null becomes the shared null node, unlike new TavString(null), which is a text node; read
    /// back as a string it is empty, not null.
    /// </summary>
    public static implicit operator TavValue(string? v) => v is null ? TavNull.Null : new TavString(v);

    public static implicit operator TavValue(byte[]? v) => v is null ? TavNull.Null : new TavBinary(v);

    /// <summary>
    /// The cast selects TavInt's own operator; returning v directly would call this conversion
    /// again without end.
    /// </summary>
    public static implicit operator TavValue(byte v) => (TavInt)v;

    public static implicit operator TavValue(sbyte v) => (TavInt)v;

    public static implicit operator TavValue(short v) => (TavInt)v;

    public static implicit operator TavValue(ushort v) => (TavInt)v;

    public static implicit operator TavValue(int v) => (TavInt)v;

    public static implicit operator TavValue(uint v) => (TavInt)v;

    /// <summary>
    /// Unboxing demands an int base, so a byte-based enumeration such as TavTypes throws
    /// InvalidCastException.
    /// </summary>
    public static implicit operator TavValue(Enum v) => (TavInt)v;

    public static implicit operator TavValue(long v) => (TavLong)v;

    public static implicit operator TavValue(ulong v) => (TavLong)v;

    public static implicit operator TavValue(float v) => (TavFloat)v;

    public static implicit operator TavValue(double v) => (TavDouble)v;

    public static implicit operator TavValue(bool v) => (TavBoolean)v;

    public static implicit operator TavValue(DateTime v) => (TavDateTime)v;

    public static implicit operator string(TavValue v) => v.AsString;

    public static implicit operator byte[]?(TavValue v) => v.AsBinary;

    /// <summary>
    /// Only the low 8 bits survive: 300 gives 44.
    /// </summary>
    public static implicit operator byte(TavValue v) => (byte)v.AsInt;

    public static implicit operator sbyte(TavValue v) => (sbyte)v.AsInt;

    public static implicit operator short(TavValue v) => (short)v.AsInt;

    public static implicit operator ushort(TavValue v) => (ushort)v.AsInt;

    public static implicit operator int(TavValue v) => v.AsInt;

    /// <summary>
    /// Undoes the inward conversion: 4294967295 is stored as -1 and comes back whole, whereas
    /// AsLong on that node gives -1.
    /// </summary>
    public static implicit operator uint(TavValue v) => (uint)v.AsInt;

    public static implicit operator long(TavValue v) => v.AsLong;

    public static implicit operator ulong(TavValue v) => (ulong)v.AsLong;

    public static implicit operator float(TavValue v) => v.AsFloat;

    public static implicit operator double(TavValue v) => v.AsDouble;

    public static implicit operator bool(TavValue v) => v.AsBoolean;

    public static implicit operator DateTime(TavValue v) => v.AsDateTime;
}
