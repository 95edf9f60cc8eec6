using Velmar.IO;
using Velmar.Reflect;

namespace Velmar.Tav;

/// <summary>
/// The limits on data from outside, all in one place. Whatever a message makes is paid from its <see cref="Budget"/>, which
/// follows the bytes that arrived; the other limits keep a small message from reaching the stack or the caches.
/// </summary>
public static class Limits
{
    /// <summary>The budget of every message, however short, in bytes of memory: enough for any honest log line.</summary>
    public const int Floor = 8 << 20;

    /// <summary>What each byte that arrived adds to its message's budget. An honest message makes far less of a byte.</summary>
    public const int PerByte = 64;

    /// <summary>
    /// The most bytes that a frame may inflate to, whatever its budget: the largest message that the socket takes, too.
    /// </summary>
    public const int MostInflated = Gzip.MaxInflatedLength;

    /// <summary>Containers within each other, in the binary form and in an object graph; a cycle ends here too.</summary>
    public const int Depth = 256;

    /// <summary>Containers within each other in JSON text, which the reader of the platform refuses beyond this.</summary>
    public const int JsonDepth = 64;

    /// <summary>
    /// Containers that stand for a key or a text within each other. Each is escaped once more than the one it holds, so
    /// the text doubles with every level.
    /// </summary>
    public const int TextsWithinTexts = 4;

    /// <summary>What a type name costs the first time a message names it: the runtime never unloads a type.</summary>
    public const int PerTypeName = 4 << 10;

    /// <summary>The same for a generic or array type, for which the runtime also compiles code.</summary>
    public const int PerGenericTypeName = 128 << 10;

    /// <summary>The longest type name that is looked up: a longer one is unknown. The reflection cache holds the value.</summary>
    public const int LongestTypeName = TypeInfo.LongestName;

    /// <summary>
    /// The most generic and array types that names may put together in the process, which keeps each for good. The reflection
    /// cache holds the value.
    /// </summary>
    public const int MostNamedTypes = TypeInfo.MostNamedTypes;

    /// <summary>
    /// What a key of a dictionary pays for each other key there in its bucket, with which it is compared. Only the hashes of
    /// texts are randomised, so a message may choose keys of any other type whose hashes are equal, or that fall in one
    /// bucket of the size that the dictionary has.
    /// </summary>
    public const int PerKeyOfSameBucket = 16;

    /// <summary>
    /// The longest text that a type's own parser reads as a key of a dictionary; a longer one does not parse. The views of
    /// numbers take time in proportion to a text and pay for it each time, but a parser such as that of a big integer may
    /// take far longer.
    /// </summary>
    public const int LongestParsedKey = 1024;

    /// <summary>A pooled encoder or decoder whose storage has grown beyond this many bytes is dropped, not kept.</summary>
    public const int MostPooledStorage = 1 << 20;

    // What the structures made of a message cost, near enough what they take on the heap.
    internal const int PerNode = 32;
    internal const int PerEntry = 64;
    internal const int PerContainer = 96;
    internal const int PerObject = 24;
}
