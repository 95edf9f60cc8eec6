using Velmar.Reflect;

namespace Velmar.Tav;

/// <summary>Fills one member of an object.</summary>
internal abstract class MemberReader<TInput>(PropInfo prop)
    where TInput : struct, IInput<TInput>
{
    public MemberKey Key { get; } = new(DataShapes.KeyOf(prop));

    /// <summary>The member that is declared after this one.</summary>
    public MemberReader<TInput>? Next { get; set; }

    public static MemberReader<TInput> For(PropInfo prop) => Scalars.Includes(prop.type)
        ? DataShapes.Instantiate<MemberReader<TInput>>(typeof(ScalarMemberReader<,>), [typeof(TInput), prop.type], prop)
        : new CompositeMemberReader<TInput>(prop);

    /// <param name="override_">Whether what the member holds is replaced instead of filled.</param>
    public abstract void Read(TInput input, object owner, bool override_);
}

/// <summary>Sets a primitive or an enumeration, without a box.</summary>
internal sealed class ScalarMemberReader<TInput, T>(PropInfo prop) : MemberReader<TInput>(prop)
    where TInput : struct, IInput<TInput>
{
    private readonly Action<object, T> set = prop.CompileSetter<T>();

    public override void Read(TInput input, object owner, bool override_) => set(owner, Scalars.Read<TInput, T>(input));
}

/// <summary>
/// Fills what the member holds. Input that does not fit makes it null, or leaves it alone when it cannot be null.
/// </summary>
internal sealed class CompositeMemberReader<TInput>(PropInfo prop) : MemberReader<TInput>(prop)
    where TInput : struct, IInput<TInput>
{
    private readonly PropInfo prop = prop;
    private readonly ReadPlan<TInput> plan = ReadPlan<TInput>.For(prop.type);
    private readonly bool canBeNull = !prop.type.IsValueType || Nullable.GetUnderlyingType(prop.type) is not null;

    public override void Read(TInput input, object owner, bool override_)
    {
        object? value = plan.Read(input, override_ ? null : prop.GetValue(owner), override_: false);
        if (value is not null || canBeNull)
        {
            prop.SetValue(owner, value);
        }
    }
}
