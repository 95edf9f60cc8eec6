using System.Runtime.CompilerServices;
using Velmar.Reflect;

namespace Velmar.Tav;

/// <summary>Writes one member of an object: its key and its value, or nothing when it is to be left out.</summary>
/// <remarks>
/// <typeparamref name="T"/> is the member's own type when that is a value type, so that a primitive is never boxed.
/// </remarks>
internal sealed class MemberWriter<TOutput, T>(PropInfo prop)
    where TOutput : struct, IOutput<TOutput>
{
    private readonly MemberKey key = new(DataShapes.KeyOf(prop));
    private Slot<TOutput> slot = new(prop.type);

    // Inlined into a compiled caller, it would be compiled again for every member, and without the runtime's profile.
    [MethodImpl(MethodImplOptions.NoInlining)]
    public void Write(ref TOutput document, T value, in O2TContext ctx)
    {
        if (value is not null || !ctx.config.omitempty)
        {
            document.StartEntry(key);
            slot.Write(ref document, value, in ctx);
        }
    }
}
