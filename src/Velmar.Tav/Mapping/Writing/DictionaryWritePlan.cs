/*
 * Turns a dictionary into a document, with the values written through one slot. Write serves the
 * plan and needs the untyped IDictionary, while WriteTyped needs just the typed interface. Both
 * descend the context, open the document and pass each pair to WriteEntry, so the size given to
 * StartDocument is an upper bound on the entries written.
 */
using System.Collections;
using System.Globalization;

namespace Velmar.Tav;

/// <summary>Writes a generic dictionary as a document. An entry whose key has no text is left out.</summary>
internal sealed class DictionaryWritePlan<TOutput, TKey, TValue>(Type type) : WritePlan<TOutput>(type)
    where TOutput : struct, IOutput<TOutput>
    where TKey : notnull
{
    private readonly bool isPlain = type == typeof(Dictionary<TKey, TValue>);
    /// <summary>
    /// Not readonly, because Slot.Write stores its last plan in the struct and would otherwise do
    /// so in a copy.
    /// </summary>
    private Slot<TOutput> slot = new(typeof(TValue));

    public override void Write(ref TOutput output, object value, ref O2TContext ctx)
    {
        ctx.Descend();
        var document = output.StartDocument(((IDictionary)value).Count, typeToName: null);
        if (isPlain)
        {
            // The untyped enumerator would box every number.
            foreach (var entry in (Dictionary<TKey, TValue>)value)
            {
                WriteEntry(ref document, TextOf(entry.Key), entry.Value, in ctx);
            }
        }
        else
        {
            foreach (DictionaryEntry entry in (IDictionary)value)
            {
                WriteEntry(ref document, TextOf(entry.Key), entry.Value, in ctx);
            }
        }

        document.End();
    }

    /// <summary>Writes a dictionary that may have the typed interface alone.</summary>
    public void WriteTyped(ref TOutput output, IDictionary<TKey, TValue> dictionary, ref O2TContext ctx)
    {
        ctx.Descend();
        var document = output.StartDocument(dictionary.Count, typeToName: null);
        foreach (var entry in dictionary)
        {
            WriteEntry(ref document, TextOf(entry.Key), entry.Value, in ctx);
        }

        document.End();
    }

    private void WriteEntry<T>(ref TOutput document, string? key, T value, in O2TContext ctx)
    {
        if (key is not null)
        {
            document.StartEntry(key);
            slot.Write(ref document, value, in ctx);
        }
    }

    /// <summary>
    /// The enum case must precede IFormattable, which enums also implement and which would give the
    /// name: a key of value 3 becomes "3". Where TKey is object the guard fails, and an enum key
    /// gives its name.
    /// </summary>
    private static string? TextOf<T>(T key) => key switch
    {
        string text => text,
        Enum when typeof(TKey).IsEnum => NumberText.Of((int)(object)key),
        IFormattable => ((IFormattable)key).ToString(null, CultureInfo.InvariantCulture),
        _ => key?.ToString(),
    };
}
