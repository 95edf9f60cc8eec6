using System.Reflection;
using System.Reflection.Emit;

namespace Velmar.Reflect;

/// <summary>
/// One property or field of a data type. Its accessors take the owner as an object; for a value type they work on the box
/// itself.
/// </summary>
public sealed class PropInfo
{
    public readonly TypeInfo ti;
    public readonly FieldInfo? fi;
    public readonly PropertyInfo? pi;

    /// <summary>The member's declared type.</summary>
    public readonly Type type;

    /// <summary>The key in every wire form: the member's name, starting with a lower-case letter.</summary>
    public readonly string name;

    public readonly bool canRead;
    public readonly bool canWrite;

    /// <summary>Reads the member as an object; null without a getter.</summary>
    public readonly Func<object, object?>? fastGetter;

    /// <summary>Stores an object of the member's type; null without a setter.</summary>
    public readonly Action<object, object?>? fastSetter;

    /// <summary>The answers of <see cref="GetCustomAttribute{T}"/> so far.</summary>
    public readonly Dictionary<Type, Attribute?> atts = [];

    // A property's own accessors, or those that it inherits where it overrides only one.
    internal readonly MethodInfo? getMethod;
    internal readonly MethodInfo? setMethod;

    public PropInfo(TypeInfo ti, PropertyInfo pi)
    {
        this.ti = ti;
        this.pi = pi;
        type = pi.PropertyType;
        name = WireName(pi);
        (getMethod, setMethod) = DataMembers.AccessorsOf(pi);
        canRead = getMethod is not null;
        canWrite = setMethod is not null;
        (fastGetter, fastSetter) = MakeAccessors();
    }

    public PropInfo(TypeInfo ti, FieldInfo fi, string? name = null)
    {
        this.ti = ti;
        this.fi = fi;
        type = fi.FieldType;
        this.name = name ?? WireName(fi);
        canRead = true;
        canWrite = true;
        (fastGetter, fastSetter) = MakeAccessors();
    }

    /// <summary>The member's value, or null when it has no getter.</summary>
    public object? GetValue(object target) => fastGetter?.Invoke(target);

    /// <summary>Stores the value, or does nothing when the member has no setter.</summary>
    public void SetValue(object target, object? value) => fastSetter?.Invoke(target, value);

    /// <summary>The member's attribute of that type, an inherited one included, or null.</summary>
    public T? GetCustomAttribute<T>()
        where T : Attribute => (T?)atts.GetOrAdd(typeof(T), _ => (fi ?? (MemberInfo)pi!).GetCustomAttribute<T>(inherit: true));

    /// <summary>Compiles a setter for the caller to keep. One that takes the member's own type needs no box.</summary>
    /// <typeparam name="T">The member's type, or <see cref="object"/>.</typeparam>
    public Action<object, T> CompileSetter<T>() => Accessors.Setter<T>(this);

    /// <summary>Emits the code that takes an owner from the stack, as an object, and leaves the member's value there.</summary>
    public void EmitRead(ILGenerator il) => Accessors.EmitRead(il, this);

    private static string WireName(MemberInfo member) => char.ToLowerInvariant(member.Name[0]) + member.Name[1..];

    // A member that is out of reach fails when it is used, so that the other members of its type can still be mapped.
    private (Func<object, object?>?, Action<object, object?>?) MakeAccessors() => Accessors.CanReach(this)
        ? (canRead ? Accessors.Getter(this) : null, canWrite ? Accessors.Setter<object?>(this) : null)
        : (canRead ? _ => throw Accessors.Refusal(this) : null, canWrite ? (_, _) => throw Accessors.Refusal(this) : null);
}
