using Velmar.Reflect;

namespace Velmar.Tav;

/// <summary>Writes one member of an object: its key and its value, or nothing when it is to be left out.</summary>
internal abstract class MemberWriter<TOutput>
    where TOutput : struct, IOutput<TOutput>
{
    public static MemberWriter<TOutput> For(PropInfo prop) => prop.type is { IsValueType: true, IsByRefLike: false }
        ? DataShapes.Instantiate<MemberWriter<TOutput>>(typeof(MemberWriter<,>), [typeof(TOutput), prop.type], prop)
        : new MemberWriter<TOutput, object?>(prop);

    public abstract void Write(ref TOutput document, object owner, in O2TContext ctx);
}

/// <summary>Reads the member as <typeparamref name="T"/>: its own type for a value type, so that a primitive is never boxed.</summary>
internal sealed class MemberWriter<TOutput, T>(PropInfo prop) : MemberWriter<TOutput>
    where TOutput : struct, IOutput<TOutput>
{
    private readonly MemberKey key = new(DataShapes.KeyOf(prop));
    private readonly Func<object, T> get = prop.CompileGetter<T>();
    private Slot<TOutput> slot = new(prop.type);

    public override void Write(ref TOutput document, object owner, in O2TContext ctx)
    {
        var value = get(owner);
        if (value is not null || !ctx.config.omitempty)
        {
            document.StartEntry(key);
            slot.Write(ref document, value, in ctx);
        }
    }
}
