using System.Runtime.CompilerServices;

namespace Velmar.Tav;

/// <summary>
/// A place where values are declared: a member, the items of a list, the entries of a dictionary, or the top. The runtime
/// type of each value decides how it is written.
/// </summary>
internal struct Slot<TOutput>(Type? declaredType)
    where TOutput : struct, IOutput<TOutput>
{
    // A place mostly holds one type, which saves the lookup. Threads may overwrite each other here: a plan knows its type.
    private WritePlan<TOutput>? lastPlan;

    /// <summary>Where <typeparamref name="T"/> is a primitive, this compiles to the one case that applies, with no box.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Write<T>(ref TOutput output, T value, in O2TContext ctx)
    {
        // Only what is no primitive ever had a plan, so such an object need not be tested against all of them again.
        if (!typeof(T).IsValueType && value is not null && RememberedPlan(value) is { } plan)
        {
            Follow(plan, ref output, value, in ctx);
            return;
        }

        switch (value)
        {
            case null: output.WriteNull(); break;
            case string v: output.Write(v); break;
            case int v: output.Write(v); break;
            case long v: output.Write(v); break;
            case float v: output.Write(v); break;
            case double v: output.Write(v); break;
            case bool v: output.Write(v); break;
            case byte v: output.Write(v); break;
            case sbyte v: output.Write(v); break;
            case short v: output.Write(v); break;
            case ushort v: output.Write(v); break;
            case char v: output.Write(v); break;
            case uint v: output.Write((int)v); break;
            case ulong v: output.Write((long)v); break;
            case DateTime v: output.Write(v); break;
            case Enum: output.Write((int)(object)value); break;
            default: Follow(PlanOf(value), ref output, value, in ctx); break;
        }
    }

    private readonly WritePlan<TOutput>? RememberedPlan(object value) =>
        lastPlan is { } plan && plan.Type == value.GetType() ? plan : null;

    private WritePlan<TOutput> PlanOf(object value) =>
        RememberedPlan(value) ?? (lastPlan = WritePlan<TOutput>.For(value.GetType()));

    private readonly void Follow(WritePlan<TOutput> plan, ref TOutput output, object value, in O2TContext outer)
    {
        var ctx = outer with { obj = value, declareType = declaredType };
        plan.Write(ref output, value, ref ctx);
    }
}
