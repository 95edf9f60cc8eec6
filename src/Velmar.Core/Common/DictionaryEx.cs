namespace Velmar.Common;

public static class DictionaryEx
{
    /// <summary>
    /// The value under <paramref name="k"/>; when there is none, what <paramref name="fac"/> makes, which is stored.
    /// </summary>
    public static TValue GetOrAdd<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, TKey k, Func<TKey, TValue> fac)
    {
        dictionary.GetOrAdd(k, fac, out var value);
        return value;
    }

    /// <summary>The same lookup, with the value in <paramref name="rs"/>. True when this call added it.</summary>
    public static bool GetOrAdd<TKey, TValue>(
        this IDictionary<TKey, TValue> dictionary, TKey k, Func<TKey, TValue> fac, out TValue rs)
    {
        if (dictionary.TryGetValue(k, out rs!))
        {
            return false;
        }

        dictionary[k] = rs = fac(k);
        return true;
    }
}
