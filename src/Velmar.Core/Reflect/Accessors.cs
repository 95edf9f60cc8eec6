using System.Reflection;
using System.Reflection.Emit;

namespace Velmar.Reflect;

/// <summary>
/// Makes getters, setters and factories, each of which the runtime compiles at its first call. They are emitted as IL: an
/// expression tree cannot set a read-only field, and its compiler is slow to start.
/// </summary>
internal static class Accessors
{
    public static Func<object, object?> Getter(PropInfo prop) => Compile<Func<object, object?>>(il =>
    {
        il.Emit(OpCodes.Ldarg_1);
        EmitRead(il, prop);
        il.Emit(OpCodes.Box, prop.type);
    });

    public static Action<object, T> Setter<T>(PropInfo prop) => Compile<Action<object, T>>(il =>
    {
        CheckAccess(prop, prop.canWrite && (typeof(T) == prop.type || typeof(T) == typeof(object)));
        il.Emit(OpCodes.Ldarg_1);
        CastOwner(il, prop.ti.type);
        il.Emit(OpCodes.Ldarg_2);
        if (typeof(T) != prop.type)
        {
            il.Emit(OpCodes.Unbox_Any, prop.type);
        }

        Access(il, prop, OpCodes.Stfld, prop.setMethod);
    });

    public static void EmitRead(ILGenerator il, PropInfo prop)
    {
        CheckAccess(prop, prop.canRead);
        CastOwner(il, prop.ti.type);
        Access(il, prop, OpCodes.Ldfld, prop.getMethod);
    }

    /// <summary>False for a span, a pointer and the like, which cannot be handed over as an object.</summary>
    public static bool CanReach(PropInfo prop) => CanBeObject(prop.type) && CanBeObject(prop.ti.type);

    public static NotSupportedException Refusal(PropInfo prop) =>
        new($"The member {prop.name} of {prop.ti.type} cannot be accessed in this way.");

    /// <summary>A call of the public constructor with these parameters, or null when no instance can be made that way.</summary>
    public static TFactory? Factory<TFactory>(Type type, params Type[] parameters)
        where TFactory : Delegate
    {
        const BindingFlags Exactly = BindingFlags.Instance | BindingFlags.Public | BindingFlags.ExactBinding;
        if (type.IsAbstract || !CanBeObject(type) || type.GetConstructor(Exactly, parameters) is not { } constructor)
        {
            return null;
        }

        return Compile<TFactory>(il =>
        {
            for (short argument = 1; argument <= parameters.Length; argument++)
            {
                il.Emit(OpCodes.Ldarg, argument);
            }

            il.Emit(OpCodes.Newobj, constructor);
            il.Emit(OpCodes.Box, type);
        });
    }

    private static bool CanBeObject(Type type) =>
        !(type.IsByRefLike || type.IsByRef || type.IsPointer || type.IsFunctionPointer || type.ContainsGenericParameters);

    // The runtime does not verify emitted code: a wrong type would corrupt memory instead of failing.
    private static void CheckAccess(PropInfo prop, bool allowed)
    {
        if (!allowed || !CanReach(prop))
        {
            throw Refusal(prop);
        }
    }

    private static void CastOwner(ILGenerator il, Type owner) =>
        il.Emit(owner.IsValueType ? OpCodes.Unbox : OpCodes.Castclass, owner);

    private static void Access(ILGenerator il, PropInfo prop, OpCode onField, MethodInfo? accessor)
    {
        if (accessor is null)
        {
            il.Emit(onField, prop.fi!);
        }
        else
        {
            il.Emit(prop.ti.type.IsValueType ? OpCodes.Call : OpCodes.Callvirt, accessor);
        }
    }

    // Argument 0 is an unused target: a delegate that has one is called without shuffling its arguments.
    private static TDelegate Compile<TDelegate>(Action<ILGenerator> emitBody)
        where TDelegate : Delegate
    {
        var signature = typeof(TDelegate).GetMethod(nameof(Action.Invoke))!;
        Type[] parameters = [typeof(object), .. signature.GetParameters().Select(parameter => parameter.ParameterType)];
        var module = typeof(Accessors).Module;
        var method = new DynamicMethod("Access", signature.ReturnType, parameters, module, skipVisibility: true);
        var il = method.GetILGenerator();
        emitBody(il);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<TDelegate>(target: null);
    }
}
