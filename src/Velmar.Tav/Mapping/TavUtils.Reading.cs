using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using Velmar.Reflect;

namespace Velmar.Tav;

// From trees, bytes and JSON to data objects. All three follow the same plans with another input.
public static partial class TavUtils
{
    private static readonly ConcurrentDictionary<TypeInfo, Dictionary<string, PropInfo>> aliasMap = new();

    /// <summary>
    /// Maps <paramref name="v"/> onto <paramref name="obj"/> as type <paramref name="t"/>: members are set, lists refilled and
    /// dictionaries merged. Returns that object or a new one, or null when the value does not fit the type.
    /// </summary>
    /// <param name="override_">Replaces the entries or members of the top-level object instead of merging into them.</param>
    public static object? T2O(TavValue? v, object? obj, Type t, bool override_ = false) =>
        v is null ? null : ReadPlan<TreeInput>.For(t).Read(new TreeInput(v, new Budget(v)), obj, override_);

    /// <summary>Maps onto an existing object as its own type, and replaces it with the result.</summary>
    public static void T2O(TavValue? v, [DisallowNull] ref object? obj, bool override_ = false) =>
        obj = T2O(v, obj, TypeOfTarget(obj), override_);

    public static T? T2O<T>(TavValue? v, bool override_ = false) => ResultAs<T>(T2O(v, default(T), typeof(T), override_));

    /// <summary>Maps onto <paramref name="obj"/> as <typeparamref name="T"/>, and replaces it with the result.</summary>
    public static void T2O<T>(TavValue? v, ref T obj, bool override_ = false) =>
        obj = ResultAs<T>(T2O(v, obj, typeof(T), override_))!;

    /// <summary>
    /// As <see cref="T2O(TavValue, object, Type, bool)"/>, straight from bytes. Type names under "_t_" are not heeded.
    /// </summary>
    public static object? D2O(byte[]? v, object? obj, Type t, bool override_ = false)
    {
        if (v is null)
        {
            return null;
        }

        using var decoder = BytesDecoder.Get(v);
        return D2O(decoder, obj, t, override_);
    }

    /// <summary>Maps the decoder's next value, and leaves the decoder behind it.</summary>
    public static object? D2O(BytesDecoder decoder, object? obj, Type t, bool override_ = false) =>
        ReadPlan<BytesInput>.For(t).Read(new BytesInput(decoder), obj, override_);

    /// <inheritdoc cref="T2O(TavValue, ref object, bool)"/>
    public static void D2O(byte[]? v, [DisallowNull] ref object? obj, bool override_ = false) =>
        obj = D2O(v, obj, TypeOfTarget(obj), override_);

    public static T? D2O<T>(byte[]? v, bool override_ = false) => ResultAs<T>(D2O(v, default(T), typeof(T), override_));

    /// <inheritdoc cref="T2O{T}(TavValue, ref T, bool)"/>
    public static void D2O<T>(byte[]? v, ref T obj, bool override_ = false) =>
        obj = ResultAs<T>(D2O(v, obj, typeof(T), override_))!;

    /// <inheritdoc cref="T2O(TavValue, ref object, bool)"/>
    public static void J2O(string v, [DisallowNull] ref object? obj, bool override_ = false) => T2O(J2T(v), ref obj, override_);

    public static T? J2O<T>(string v, bool override_ = false) => T2O<T>(J2T(v), override_);

    /// <inheritdoc cref="T2O{T}(TavValue, ref T, bool)"/>
    public static void J2O<T>(string v, ref T obj, bool override_ = false) => T2O(J2T(v), ref obj, override_);

    /// <summary>The members of a type by the key that fills them. Of two with the same key it holds the later.</summary>
    public static IReadOnlyDictionary<string, PropInfo> GetAliasMap(TypeInfo ti) => aliasMap.GetOrAdd(
        ti,
        static ti => ti.props.GroupBy(DataShapes.KeyOf).ToDictionary(same => same.Key, same => same.Last()));

    private static Type TypeOfTarget(object? obj) => obj?.GetType() ?? throw new ArgumentNullException(nameof(obj));

    private static T? ResultAs<T>(object? result) => result is null ? default : (T)result;
}
