using System.Collections;
using System.Globalization;

namespace Velmar.Tav;

/// <summary>Writes a generic dictionary as a document. An entry whose key has no text is left out.</summary>
internal sealed class DictionaryWritePlan<TOutput>(Type type, Type keyType, Type valueType) : WritePlan<TOutput>(type)
    where TOutput : struct, IOutput<TOutput>
{
    private readonly bool keysAreEnums = keyType.IsEnum;
    private Slot<TOutput> slot = new(valueType);

    public override void Write(ref TOutput output, object value, ref O2TContext ctx)
    {
        var dictionary = (IDictionary)value;
        Write(ref output, dictionary.Count, EntriesOf(dictionary), ref ctx);
    }

    public void Write(ref TOutput output, int count, IEnumerable<(object? Key, object? Value)> entries, ref O2TContext ctx)
    {
        ctx.Descend();
        var document = output.StartDocument(count, typeToName: null);
        foreach (var (key, value) in entries)
        {
            if (TextOf(key) is { } text)
            {
                document.StartEntry(text);
                slot.Write(ref document, value, in ctx);
            }
        }

        document.End();
    }

    private static IEnumerable<(object?, object?)> EntriesOf(IDictionary dictionary)
    {
        foreach (DictionaryEntry entry in dictionary)
        {
            yield return (entry.Key, entry.Value);
        }
    }

    private string? TextOf(object? key) => key switch
    {
        Enum when keysAreEnums => NumberText.Of((int)key),
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => key?.ToString(),
    };
}
