/*
 * Fills a list from an input's array: the array is opened, its items are paid for, the list is
 * emptied, each item is read through the plan of the item type, and the container is closed.
 */
using System.Collections;
using System.Runtime.CompilerServices;

namespace Velmar.Tav;

/// <summary>Refills a generic list: an existing one is emptied and kept.</summary>
internal sealed class ListReadPlan<TInput, TItem>(Type type) : CollectionReadPlan<TInput>(type)
    where TInput : struct, IInput<TInput>
{
    private ReadPlan<TInput> Items => field ??= For(typeof(TItem));

    public override object? Read(TInput input, object? existing, bool override_)
    {
        if (!input.TryOpen(TavTypes.Array, out int count))
        {
            return null;
        }

        // Paid before a list is made or emptied. A value that is not an array has already returned
        // above, so the existing list keeps its items then.
        input.Budget.SpendOnItems(count, Unsafe.SizeOf<TItem>());
        var list = existing as IList ?? (IList)NewCollection(count);
        list.Clear();

        // The untyped Add would box every number.
        var typed = list as List<TItem?>;
        for (int i = 0; i < count; i++)
        {
            var item = Items.ReadItem<TItem>(input.Item(i));
            if (typed is null)
            {
                list.Add(item);
            }
            else
            {
                typed.Add(item);
            }
        }

        input.Close(count);
        return list;
    }
}
