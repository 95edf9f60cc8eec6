using Velmar.Reflect;

namespace Velmar.Tav;

/// <summary>What lists and dictionaries share: they are made with room for what is coming, where their type allows it.</summary>
internal abstract class CollectionReadPlan<TInput>(Type type) : ReadPlan<TInput>
    where TInput : struct, IInput<TInput>
{
    private readonly TypeInfo info = TypeInfo.Of(type);

    protected object NewCollection(int count) =>
        info.New1(Math.Max(count, 0))
        ?? info.New()
        ?? throw new MissingMethodException($"{info.type} has no usable constructor.");
}
