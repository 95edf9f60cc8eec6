/*
 * Decides how a runtime type is written and caches the decision. For a value that is no primitive,
 * a Slot calls For with the value's type, then Write on the plan it gets, which drives the output.
 * Plans are shared between threads, so a plan must not keep anything about the value being written
 * in its fields.
 */
using System.Collections.Concurrent;

namespace Velmar.Tav;

/// <summary>How the objects of one runtime type are written, worked out once and shared by all threads.</summary>
internal abstract class WritePlan<TOutput>(Type type)
    where TOutput : struct, IOutput<TOutput>
{
    /// <summary>
    /// Each TOutput has its own cache. Threads that race for a new type may each run Choose, but
    /// one plan is kept and returned to all.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, WritePlan<TOutput>> Plans = new();

    public Type Type { get; } = type;

    public static WritePlan<TOutput> For(Type type) => Plans.GetOrAdd(type, Choose);

    /// <param name="ctx">The context of <paramref name="value"/>, a copy that the plan may change.</param>
    public abstract void Write(ref TOutput output, object value, ref O2TContext ctx);

    private static WritePlan<TOutput> Choose(Type type)
    {
        // Must precede the array test, which would write the bytes as an array of numbers.
        if (type == typeof(byte[]))
        {
            return new BinaryWritePlan();
        }

        if (type.IsAssignableTo(typeof(TavValue)))
        {
            return new TreeWritePlan(type);
        }

        if ((type.IsArray ? type.GetElementType() : DataShapes.ItemOfList(type)) is { } item)
        {
            return DataShapes.Instantiate<WritePlan<TOutput>>(typeof(ListWritePlan<,>), [typeof(TOutput), item], type);
        }

        if (DataShapes.EntryOfDictionary(type) is { } entry)
        {
            Type[] arguments = [typeof(TOutput), entry.Key, entry.Value];
            return DataShapes.Instantiate<WritePlan<TOutput>>(typeof(DictionaryWritePlan<,,>), arguments, type);
        }

        // Member slots look up their plans when a value arrives, so a type with members of its own
        // type does not recurse here.
        return new ObjectWritePlan<TOutput>(type);
    }

    private sealed class BinaryWritePlan() : WritePlan<TOutput>(typeof(byte[]))
    {
        public override void Write(ref TOutput output, object value, ref O2TContext ctx) => output.Write((byte[])value);
    }

    private sealed class TreeWritePlan(Type type) : WritePlan<TOutput>(type)
    {
        public override void Write(ref TOutput output, object value, ref O2TContext ctx) =>
            output.WriteTree((TavValue)value, ctx.depth);
    }
}
