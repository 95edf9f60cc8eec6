using System.Collections;
using System.Reflection.Emit;
using Velmar.Reflect;

namespace Velmar.Tav;

/// <summary>Writes all the members of <paramref name="owner"/> into its open document.</summary>
internal delegate void WriteMembers<TOutput>(ref TOutput document, object owner, in O2TContext ctx);

internal static class MemberWriters
{
    /// <summary>
    /// Compiles one line for each member that is written: <c>writers[i].Write(ref document, owner.Member, in ctx)</c>. A loop
    /// over getters and writers would do the same with two indirect calls per member, which cost more than writing it does.
    /// </summary>
    public static WriteMembers<TOutput> Compile<TOutput>(TypeInfo info)
        where TOutput : struct, IOutput<TOutput>
    {
        PropInfo[] members = [.. info.props.Where(IsWritten)];
        object[] writers = [.. members.Select(WriterOf<TOutput>)];

        Type[] parameters =
            [typeof(object[]), typeof(TOutput).MakeByRefType(), typeof(object), typeof(O2TContext).MakeByRefType()];
        var method = new DynamicMethod("WriteMembers", null, parameters, typeof(MemberWriters).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        for (int i = 0; i < members.Length; i++)
        {
            var writer = writers[i].GetType();
            il.Emit(OpCodes.Ldarg_0); // writers
            il.Emit(OpCodes.Ldc_I4, i);
            il.Emit(OpCodes.Ldelem_Ref);
            il.Emit(OpCodes.Castclass, writer);
            il.Emit(OpCodes.Ldarg_1); // document
            il.Emit(OpCodes.Ldarg_2); // owner
            members[i].EmitRead(il);
            il.Emit(OpCodes.Ldarg_3); // ctx
            il.Emit(OpCodes.Call, writer.GetMethod(nameof(MemberWriter<,>.Write))!);
        }

        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<WriteMembers<TOutput>>(target: writers);
    }

    private static bool IsWritten(PropInfo prop) =>
        prop.canRead && prop.GetCustomAttribute<TavPropAttribute>() is not { ignore: true } && !IsLock(prop);

    // An untyped collection is written by its members, and offers itself as its own lock: that would be a cycle.
    private static bool IsLock(PropInfo prop) =>
        prop.pi?.Name == nameof(ICollection.SyncRoot) && prop.ti.type.IsAssignableTo(typeof(ICollection));

    private static object WriterOf<TOutput>(PropInfo prop) => DataShapes.Instantiate<object>(
        typeof(MemberWriter<,>), [typeof(TOutput), prop.type.IsValueType ? prop.type : typeof(object)], prop);
}
