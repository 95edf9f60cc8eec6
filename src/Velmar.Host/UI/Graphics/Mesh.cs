using System.Runtime.InteropServices;

namespace Velmar.Host;

/// <summary>A rectangle filled with a part of a texture, which runs from 0 to 1 from its bottom left corner.</summary>
public readonly record struct Quad(Rect Area, Rect Uv, Color Color);

/// <summary>The shape of a graphic, in the graphic's own space. Later quads are in front.</summary>
public sealed class Mesh
{
    private readonly List<Quad> _quads = [];

    public ReadOnlySpan<Quad> Quads => CollectionsMarshal.AsSpan(_quads);

    public void Clear() => _quads.Clear();

    public void AddQuad(Rect area, Rect uv, Color color) => _quads.Add(new Quad(area, uv, color));
}
