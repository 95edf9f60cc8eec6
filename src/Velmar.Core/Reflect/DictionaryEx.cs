namespace Velmar.Reflect;

internal static class DictionaryEx
{
    /// <summary>
    /// The value stored under <paramref name="k"/>, or else what <paramref name="fac"/> makes, which is stored even when it
    /// is null. Safe on any thread: the factory runs once per key, unless it throws.
    /// </summary>
    public static TValue GetOrAdd<TKey, TValue>(this Dictionary<TKey, TValue> dictionary, TKey k, Func<TKey, TValue> fac)
        where TKey : notnull
    {
        lock (dictionary)
        {
            if (!dictionary.TryGetValue(k, out var value))
            {
                dictionary[k] = value = fac(k);
            }

            return value;
        }
    }
}
