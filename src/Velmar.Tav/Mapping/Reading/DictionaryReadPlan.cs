using System.Collections;
using System.Globalization;

namespace Velmar.Tav;

/// <summary>Merges a document into a generic dictionary. A null value, or one that does not fit, removes its key.</summary>
internal sealed class DictionaryReadPlan<TInput>(Type type, Type keyType, Type valueType) : CollectionReadPlan<TInput>(type)
    where TInput : struct, IInput<TInput>
{
    private ReadPlan<TreeInput> Keys => field ??= ReadPlan<TreeInput>.For(keyType);

    private ReadPlan<TInput> Values => field ??= For(valueType);

    // An entry holds its key, its value, its hash and its link, and the table an index.
    private readonly int bytesPerEntry = DataShapes.SizeOf(keyType) + DataShapes.SizeOf(valueType) + 12;

    public override object? Read(TInput input, object? existing, bool override_)
    {
        if (!input.TryOpen(TavTypes.Document, out int count))
        {
            return null;
        }

        input.Budget.SpendOnItems(count, bytesPerEntry);
        var dictionary = existing as IDictionary ?? (IDictionary)NewCollection(count);
        if (override_)
        {
            dictionary.Clear();
        }

        for (int i = 0; i < count; i++)
        {
            object? key = ReadKey(input.ReadKeyTree(i));
            if (key is string text)
            {
                // The dictionary hashes it, and one text may stand for the keys of every entry.
                input.Budget.ForHashing(text);
            }

            MergeEntry(dictionary, key, input.Item(i));
        }

        input.Close(count);
        return dictionary;
    }

    // A key is written as its own text, which the views make 0 for a date and for the upper half of an unsigned type.
    private object? ReadKey(TreeInput input)
    {
        const DateTimeStyles Utc = DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal;
        var invariant = CultureInfo.InvariantCulture;
        object? key = Keys.Read(input, existing: null, override_: false);
        return (key, input.ReadTree()) switch
        {
            (0U, TavString text) when uint.TryParse(text.v, invariant, out uint number) => number,
            (0UL, TavString text) when ulong.TryParse(text.v, invariant, out ulong number) => number,
            (DateTime, TavString text) when DateTime.TryParseExact(text.v, "G", invariant, Utc, out var date) => date,
            _ => key,
        };
    }

    private void MergeEntry(IDictionary dictionary, object? key, TInput input)
    {
        if (key is null)
        {
            input.Skip();
        }
        else if (input.IsNull)
        {
            input.Skip();
            dictionary.Remove(key);
        }
        else if (Values.Read(input, dictionary[key], override_: false) is { } value)
        {
            dictionary[key] = value;
        }
        else
        {
            dictionary.Remove(key);
        }
    }
}
