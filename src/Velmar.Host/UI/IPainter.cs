using System.Numerics;

namespace Velmar.Host;

/// <summary>Turns what the stage shows into pixels. Each matrix leads to screen pixels from the bottom left corner.</summary>
public interface IPainter
{
    void DrawQuads(ReadOnlySpan<Quad> quads, in Surface surface, in Matrix3x2 matrix, Color tint);

    void DrawText(Label label, in Matrix3x2 matrix, Color tint);
}

/// <summary>What quads are filled with. Without a texture, that is their plain colour.</summary>
public readonly record struct Surface(Texture? Texture, Material Material, PropertyBlock? Block = null)
{
    /// <summary>A shader property: the block's value, else the material's, else the fallback.</summary>
    public float GetFloat(string name, float fallback) =>
        Block?.GetFloat(name, Material.GetFloat(name, fallback)) ?? Material.GetFloat(name, fallback);
}

/// <summary>A component that shows something when it is under a canvas.</summary>
internal interface IPaintable
{
    void Paint(IPainter painter, in Matrix3x2 matrix, Color tint);
}
