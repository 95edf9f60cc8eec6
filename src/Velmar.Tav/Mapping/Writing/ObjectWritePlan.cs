using System.Runtime.CompilerServices;
using Velmar.Reflect;

namespace Velmar.Tav;

/// <summary>Writes an object as the document of its members, unless it converts itself.</summary>
internal sealed class ObjectWritePlan<TOutput>(Type type) : WritePlan<TOutput>(type)
    where TOutput : struct, IOutput<TOutput>
{
    // Null for a type that converts itself.
    private readonly WriteMembers<TOutput>? writeMembers =
        type.IsAssignableTo(typeof(ITav)) ? null : MemberWriters.Compile<TOutput>(TypeInfo.Of(type));

    public override void Write(ref TOutput output, object value, ref O2TContext ctx)
    {
        if (ctx.IsDuplicated(value))
        {
            output.WriteNull();
        }
        else if (writeMembers is null)
        {
            WriteConverted(ref output, (ITav)value, in ctx);
        }
        else
        {
            ctx.Descend();
            var document = output.StartDocument(capacity: 0, ctx.NeedEncodeTypeInfo() ? Type : null);
            writeMembers(ref document, value, in ctx);
            document.End();
        }
    }

    private static void WriteConverted(ref TOutput output, ITav value, in O2TContext ctx)
    {
        // A conversion that does not hand its context on starts again at depth 0, and would escape the limit on nesting.
        RuntimeHelpers.EnsureSufficientExecutionStack();
        var inner = ctx;
        inner.Descend();
        output.WriteConverted(value.ToTav(inner) ?? TavNull.Null, ctx.depth);
    }
}
