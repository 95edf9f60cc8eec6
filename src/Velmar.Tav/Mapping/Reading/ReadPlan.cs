using System.Collections.Concurrent;

namespace Velmar.Tav;

/// <summary>How a target of one declared type is filled, worked out once and shared by all threads.</summary>
internal abstract class ReadPlan<TInput>
    where TInput : struct, IInput<TInput>
{
    private static readonly ConcurrentDictionary<Type, ReadPlan<TInput>> Plans = new();

    /// <summary>
    /// The plan of a type. A plan asks for those of its parts only when it meets them, since a type may contain itself.
    /// </summary>
    public static ReadPlan<TInput> For(Type type) => Plans.GetOrAdd(type, Choose);

    /// <summary>Takes the input and returns the filled or new object, or null when the input does not fit the type.</summary>
    /// <param name="existing">What the target holds now.</param>
    /// <param name="override_">Whether this object's entries or members are replaced instead of merged.</param>
    public abstract object? Read(TInput input, object? existing, bool override_);

    /// <summary>Reads an item of the plan's type, a primitive without a box. Input that does not fit gives the default.</summary>
    public T? ReadItem<T>(TInput input)
    {
        if (typeof(T).IsValueType && this is ScalarReadPlan<TInput, T>)
        {
            return Scalars.Read<TInput, T>(input);
        }

        return Read(input, existing: null, override_: false) is { } item ? (T)item : default;
    }

    private static ReadPlan<TInput> Choose(Type type)
    {
        if (Scalars.Includes(type))
        {
            return Instantiate(typeof(ScalarReadPlan<,>), type);
        }

        if (type == typeof(object) || type.IsAssignableTo(typeof(TavValue)))
        {
            return new TreeReadPlan(type);
        }

        if (Nullable.GetUnderlyingType(type) is { } underlying)
        {
            return new NullableReadPlan(underlying);
        }

        if (DataShapes.ItemOfList(type) is { } item)
        {
            return Instantiate(typeof(ListReadPlan<,>), item, type);
        }

        if (DataShapes.EntryOfDictionary(type) is { } entry)
        {
            return new DictionaryReadPlan<TInput>(type, entry.Key, entry.Value);
        }

        // An array of several dimensions is written as its items in a row, which cannot tell its shape.
        return type.IsSZArray ? Instantiate(typeof(ArrayReadPlan<,>), type.GetElementType()!) : ObjectReadPlan<TInput>.Of(type);
    }

    private static ReadPlan<TInput> Instantiate(Type definition, Type argument, params object[] arguments) =>
        DataShapes.Instantiate<ReadPlan<TInput>>(definition, [typeof(TInput), argument], arguments);

    private sealed class TreeReadPlan(Type type) : ReadPlan<TInput>
    {
        public override object? Read(TInput input, object? existing, bool override_) => input.ReadTree() switch
        {
            var tree when type == typeof(TavDocument) => tree.AsDocument,
            var tree when type == typeof(TavArray) => tree.AsArray,
            var tree => (object)tree,
        };
    }

    private sealed class NullableReadPlan(Type underlying) : ReadPlan<TInput>
    {
        private readonly ReadPlan<TInput> plan = For(underlying);

        public override object? Read(TInput input, object? existing, bool override_)
        {
            if (input.IsNull)
            {
                input.Skip();
                return null;
            }

            return plan.Read(input, existing ?? Activator.CreateInstance(underlying), override_);
        }
    }
}
