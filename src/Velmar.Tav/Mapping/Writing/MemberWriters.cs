using System.Linq.Expressions;
using Velmar.Reflect;

namespace Velmar.Tav;

/// <summary>Writes all the members of <paramref name="owner"/> into its open document.</summary>
internal delegate void WriteMembers<TOutput>(ref TOutput document, object owner, in O2TContext ctx);

internal static class MemberWriters
{
    /// <summary>
    /// Compiles one line for each member that is written: <c>writer.Write(ref document, owner.Member, in ctx)</c>. A loop over
    /// getters and writers would do the same with two indirect calls per member, which cost more than writing it does.
    /// </summary>
    public static WriteMembers<TOutput> Compile<TOutput>(TypeInfo info)
        where TOutput : struct, IOutput<TOutput>
    {
        var document = Expression.Parameter(typeof(TOutput).MakeByRefType());
        var boxed = Expression.Parameter(typeof(object));
        var ctx = Expression.Parameter(typeof(O2TContext).MakeByRefType());
        var owner = Expression.Variable(info.type);

        var body = Expression.Block(
            [owner],
            [Expression.Assign(owner, Expression.Convert(boxed, info.type)), .. info.props.Where(IsWritten).Select(Line)]);
        return Expression.Lambda<WriteMembers<TOutput>>(body, document, boxed, ctx).Compile();

        Expression Line(PropInfo prop)
        {
            var valueType = prop.type.IsValueType ? prop.type : typeof(object);
            object writer = DataShapes.Instantiate<object>(typeof(MemberWriter<,>), [typeof(TOutput), valueType], prop);
            var value = prop.fi is null ? Expression.Property(owner, prop.pi!) : Expression.Field(owner, prop.fi);
            return Expression.Call(Expression.Constant(writer), nameof(MemberWriter<,>.Write), null, document, value, ctx);
        }
    }

    private static bool IsWritten(PropInfo prop) =>
        prop.canRead && prop.GetCustomAttribute<TavPropAttribute>() is not { ignore: true };
}
