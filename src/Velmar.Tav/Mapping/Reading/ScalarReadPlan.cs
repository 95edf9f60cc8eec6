namespace Velmar.Tav;

/// <summary>Reads one of the <see cref="Scalars"/>.</summary>
internal sealed class ScalarReadPlan<TInput, T> : ReadPlan<TInput>
    where TInput : struct, IInput<TInput>
{
    public override object? Read(TInput input, object? existing, bool override_) => Scalars.Read<TInput, T>(input);
}
