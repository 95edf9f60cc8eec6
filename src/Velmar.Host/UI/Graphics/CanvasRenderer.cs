namespace Velmar.Host;

/// <summary>Holds the mesh of the graphic on its object.</summary>
public sealed class CanvasRenderer : Component
{
    /// <summary>As the graphic last built it.</summary>
    public Mesh Mesh { get; } = new();
}
