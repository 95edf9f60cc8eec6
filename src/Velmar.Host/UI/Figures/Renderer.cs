namespace Velmar.Host;

/// <summary>Shows the animated figure on its object, for as long as it is enabled.</summary>
public sealed class Renderer : Component
{
    internal PropertyBlock Block { get; } = new();

    /// <summary>Overwrites <paramref name="block"/> with this renderer's properties.</summary>
    public void GetPropertyBlock(PropertyBlock block) => Block.CopyTo(block);

    /// <summary>Takes a copy: later changes to <paramref name="block"/> do not reach the renderer.</summary>
    public void SetPropertyBlock(PropertyBlock block) => block.CopyTo(Block);
}
