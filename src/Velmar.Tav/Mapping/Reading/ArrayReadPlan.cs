/*
 * Checks that the input holds an array, pays for its items, then fills a new array in input order
 * with the plan for the item type.
 */
using System.Runtime.CompilerServices;

namespace Velmar.Tav;

/// <summary>Reads an array, always into a new one.</summary>
internal sealed class ArrayReadPlan<TInput, TItem> : ReadPlan<TInput>
    where TInput : struct, IInput<TInput>
{
    private ReadPlan<TInput> Items => field ??= For(typeof(TItem));

    public override object? Read(TInput input, object? existing, bool override_)
    {
        if (!input.TryOpen(TavTypes.Array, out int count))
        {
            return null;
        }

        // The count comes from the input, so its cost is charged before any memory is taken for
        // the array.
        input.Budget.SpendOnItems(count, Unsafe.SizeOf<TItem>());
        var array = count >= 0 ? new TItem?[count] : throw new InvalidDataException($"An array cannot have {count} items.");
        for (int i = 0; i < count; i++)
        {
            array[i] = Items.ReadItem<TItem>(input.Item(i));
        }

        input.Close(count);
        return array;
    }
}
