/*
 * Writes a sequence by opening an array of known length and sending each item through one slot,
 * which picks the form by the item's runtime type.
 */
using System.Collections;
using System.Runtime.InteropServices;

namespace Velmar.Tav;

/// <summary>Writes an array or a generic list as an array of its items.</summary>
internal sealed class ListWritePlan<TOutput, TItem>(Type type) : WritePlan<TOutput>(type)
    where TOutput : struct, IOutput<TOutput>
{
    private Slot<TOutput> slot = new(typeof(TItem));

    public override void Write(ref TOutput output, object value, ref O2TContext ctx)
    {
        var items = ItemsOf(value);
        ctx.Descend();
        var array = output.StartArray(items.Length);
        foreach (var item in items)
        {
            array.StartItem();
            slot.Write(ref array, item, in ctx);
        }

        array.End();
    }

    /// <summary>
    /// A List is read in place, so it must not change size while its items are written. Whatever is
    /// neither List nor TItem[] is copied: a 2 by 3 int array arrives here as 6 items in a row.
    /// </summary>
    private static ReadOnlySpan<TItem> ItemsOf(object value) => value switch
    {
        List<TItem> list => CollectionsMarshal.AsSpan(list),
        TItem[] array => array,
        _ => ((IEnumerable)value).Cast<TItem>().ToArray(),
    };
}
