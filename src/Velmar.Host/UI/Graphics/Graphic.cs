using System.Numerics;

namespace Velmar.Host;

/// <summary>Something that fills a rectangle on a canvas and takes the touches over it.</summary>
[Requires(typeof(RectangleTransform))]
[Requires(typeof(CanvasRenderer))]
public abstract class Graphic : Component, IPaintable
{
    private static readonly Material Plain = new();

    /// <summary>Multiplies the texture, or is the fill where there is none.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether touches over the rectangle stop here, whatever is drawn in it.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Until one is set, a plain material that all graphics share: copy it before changing it.</summary>
    public Material Material
    {
        get => field ?? Plain;
        set;
    }

    public RectangleTransform RectangleTransform => (RectangleTransform)Transform;

    /// <summary>What the mesh is filled with.</summary>
    protected virtual Texture? MainTexture => Material.MainTexture;

    /// <summary>Runs the mesh step, as every drawn frame does. The mesh is the canvas renderer's, and is reused.</summary>
    public Mesh BuildMesh()
    {
        var mesh = GetComponent<CanvasRenderer>()!.Mesh;
        mesh.Clear();
        OnPopulateMesh(mesh);
        return mesh;
    }

    void IPaintable.Paint(IPainter painter, in Matrix3x2 matrix, Color tint) => Paint(painter, matrix, tint);

    /// <summary>The mesh step. Unless overridden, it adds one quad over the whole rectangle.</summary>
    protected virtual void OnPopulateMesh(Mesh mesh) => mesh.AddQuad(RectangleTransform.Rect, Rect.Unit, Color);

    private protected virtual void Paint(IPainter painter, in Matrix3x2 matrix, Color tint)
    {
        if (BuildMesh().Quads is { IsEmpty: false } quads)
        {
            painter.DrawQuads(quads, new Surface(MainTexture, Material), matrix, tint);
        }
    }
}
