using System.Collections;
using System.Globalization;
using System.Reflection;

namespace Velmar.Tav;

/// <summary>Merges a document into a generic dictionary. A null value, or one that does not fit, removes its key.</summary>
internal sealed class DictionaryReadPlan<TInput>(Type type, Type keyType, Type valueType) : CollectionReadPlan<TInput>(type)
    where TInput : struct, IInput<TInput>
{
    private const DateTimeStyles Utc = DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal;

    private readonly Func<string, object?>? parseKey = ParserOf(keyType);
    private readonly Func<IDictionary, int, Budget, KeyChains>? chainsOf = KeyChains.For(keyType, valueType);
    private readonly object? keyOfNull =
        ReadPlan<TreeInput>.For(keyType).Read(new TreeInput(TavNull.Null, new Budget((TavValue)TavNull.Null)), null, false);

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

        var chains = chainsOf?.Invoke(dictionary, count, input.Budget);
        for (int i = 0; i < count; i++)
        {
            object? key = ReadKey(input.ReadKeyTree(i));
            if (key is string text)
            {
                // The dictionary hashes it, and one text may stand for the keys of every entry.
                input.Budget.ForHashing(text);
            }

            int before = dictionary.Count;
            if (MergeEntry(dictionary, key, input.Item(i)))
            {
                chains?.Met(key!, dictionary.Count - before);
            }
        }

        input.Close(count);
        return dictionary;
    }

    // A key is written as its own text, which the views make 0 for a date and for the upper half of an unsigned type, and
    // nothing at all for a type such as a character or a Guid. Where the view gives what it gives for null, a type that
    // reads its own text does, up to a length. Parsing pays for the text as a view does: one text may stand for the keys
    // of every entry.
    private object? ReadKey(TreeInput input)
    {
        object? key = Keys.Read(input, existing: null, override_: false);
        if (parseKey is null || !Equals(key, keyOfNull))
        {
            return key;
        }

        // A parser may take far longer than the text is long, as that of a big integer does.
        return input.Budget.ForParsing(input.ReadTree()) is TavString { v.Length: <= Limits.LongestParsedKey } text
            && parseKey(text.v) is { } parsed ? parsed : key;
    }

    // Null for a text, whose view is the text itself, and for an enumeration, whose keys are numbers and not names.
    private static Func<string, object?>? ParserOf(Type type)
    {
        if (type == typeof(DateTime))
        {
            return text => DateTime.TryParseExact(text, "G", CultureInfo.InvariantCulture, Utc, out var date) ? date : null;
        }

        bool parses = !type.IsEnum && type != typeof(string) && type.GetInterfaces().Any(face =>
            face.IsGenericType && face.GetGenericTypeDefinition() == typeof(IParsable<>) && face.GenericTypeArguments[0] == type);
        return parses
            ? typeof(DictionaryReadPlan<TInput>).GetMethod(nameof(Parse), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(type).CreateDelegate<Func<string, object?>>()
            : null;
    }

    // As for the views, a NUL at the end of a text, which the runtime's parsers overlook, spoils it. A NUL alone is the
    // text of a character.
    private static object? Parse<T>(string text)
        where T : IParsable<T> =>
        text is not [_, .., '\0'] && T.TryParse(text, CultureInfo.InvariantCulture, out var value) ? value : null;

    // Whether a key was looked up.
    private bool MergeEntry(IDictionary dictionary, object? key, TInput input)
    {
        if (key is null)
        {
            input.Skip();
            return false;
        }

        if (input.IsNull)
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

        return true;
    }
}
