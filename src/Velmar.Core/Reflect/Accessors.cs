using System.Reflection;
using System.Reflection.Emit;

namespace Velmar.Reflect;

/// <summary>
/// Compiles getters, setters and factories. It emits IL because an expression tree cannot set a read-only field.
/// </summary>
internal static class Accessors
{
    public static Func<object, object?> Getter(PropInfo prop) => Compile<Func<object, object?>>(il =>
    {
        CheckAccess<object>(prop, prop.canRead);
        LoadOwner(il, prop.ti.type);
        Access(il, prop, OpCodes.Ldfld, prop.pi?.GetMethod);
        il.Emit(OpCodes.Box, prop.type);
    });

    public static Action<object, T> Setter<T>(PropInfo prop) => Compile<Action<object, T>>(il =>
    {
        CheckAccess<T>(prop, prop.canWrite);
        LoadOwner(il, prop.ti.type);
        il.Emit(OpCodes.Ldarg_2);
        if (typeof(T) != prop.type)
        {
            il.Emit(OpCodes.Unbox_Any, prop.type);
        }

        Access(il, prop, OpCodes.Stfld, prop.pi?.SetMethod);
    });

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
        type is { IsByRefLike: false, IsByRef: false, IsPointer: false, IsFunctionPointer: false, ContainsGenericParameters: false };

    // The runtime does not verify emitted code: a wrong type would corrupt memory instead of failing.
    private static void CheckAccess<T>(PropInfo prop, bool hasAccessor)
    {
        if (!hasAccessor || !CanBeObject(prop.type) || (typeof(T) != prop.type && typeof(T) != typeof(object)))
        {
            throw new NotSupportedException($"The member {prop.name} of {prop.ti.type} cannot be accessed as {typeof(T)}.");
        }
    }

    private static void LoadOwner(ILGenerator il, Type owner)
    {
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(owner.IsValueType ? OpCodes.Unbox : OpCodes.Castclass, owner);
    }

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
        var method = new DynamicMethod("Access", signature.ReturnType, parameters, typeof(Accessors).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        emitBody(il);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<TDelegate>(target: null);
    }
}
