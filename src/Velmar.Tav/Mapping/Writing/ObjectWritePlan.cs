using System.Runtime.CompilerServices;
using Velmar.Reflect;

namespace Velmar.Tav;

/// <summary>Writes an object as the document of its members, unless it converts itself.</summary>
internal sealed class ObjectWritePlan<TOutput> : WritePlan<TOutput>
    where TOutput : struct, IOutput<TOutput>
{
    // Null for a type that converts itself.
    private readonly MemberWriter<TOutput>[]? members;

    public ObjectWritePlan(Type type)
        : base(type)
    {
        if (!type.IsAssignableTo(typeof(ITav)))
        {
            members = [.. TypeInfo.Of(type).props.Where(IsWritten).Select(MemberWriter<TOutput>.For)];
        }
    }

    public override void Write(ref TOutput output, object value, ref O2TContext ctx)
    {
        if (ctx.IsDuplicated(value))
        {
            output.WriteNull();
        }
        else if (members is null)
        {
            WriteConverted(ref output, (ITav)value, in ctx);
        }
        else
        {
            ctx.Descend();
            var document = output.StartDocument(capacity: 0, ctx.NeedEncodeTypeInfo() ? Type : null);
            foreach (var member in members)
            {
                member.Write(ref document, value, in ctx);
            }

            document.End();
        }
    }

    private static bool IsWritten(PropInfo prop) => prop.canRead && prop.GetCustomAttribute<TavPropAttribute>() is not { ignore: true };

    private static void WriteConverted(ref TOutput output, ITav value, in O2TContext ctx)
    {
        // A conversion that does not hand its context on starts again at depth 0, and would escape the limit on nesting.
        RuntimeHelpers.EnsureSufficientExecutionStack();
        var inner = ctx;
        inner.Descend();
        output.WriteConverted(value.ToTav(inner) ?? TavNull.Null, ctx.depth);
    }
}
