using System.Collections;

namespace Velmar.Tav;

/// <summary>Merges a document into a generic dictionary. A null value, or one that does not fit, removes its key.</summary>
internal sealed class DictionaryReadPlan<TInput>(Type type, Type keyType, Type valueType) : CollectionReadPlan<TInput>(type)
    where TInput : struct, IInput<TInput>
{
    private ReadPlan<TreeInput> Keys => field ??= ReadPlan<TreeInput>.For(keyType);

    private ReadPlan<TInput> Values => field ??= For(valueType);

    public override object? Read(TInput input, object? existing, bool override_)
    {
        if (!input.TryOpen(TavTypes.Document, out int count))
        {
            return null;
        }

        var dictionary = existing as IDictionary ?? (IDictionary)NewCollection(count);
        if (override_)
        {
            dictionary.Clear();
        }

        for (int i = 0; i < count; i++)
        {
            object? key = Keys.Read(new TreeInput(input.ReadKeyTree(i)), existing: null, override_: false);
            MergeEntry(dictionary, key, input.Item(i));
        }

        input.Close(count);
        return dictionary;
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
