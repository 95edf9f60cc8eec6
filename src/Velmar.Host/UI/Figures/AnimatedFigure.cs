using System.Numerics;

namespace Velmar.Host;

/// <summary>
/// A figure of moving pieces from one atlas. It is drawn among the graphics of its canvas, and takes no touches.
/// </summary>
[Requires(typeof(Renderer))]
public sealed class AnimatedFigure : Component, IPaintable
{
    /// <summary>The material whose main texture is the atlas. Figures share it.</summary>
    public Material? AtlasMaterial { get; set; }

    /// <summary>For this figure alone: the material that is drawn in place of an atlas material.</summary>
    public Dictionary<Material, Material> MaterialOverride { get; } = [];

    /// <summary>From the back to the front.</summary>
    public List<FigurePart> Parts { get; set; } = [];

    void IPaintable.Paint(IPainter painter, in Matrix3x2 matrix, Color tint)
    {
        var material = AtlasMaterial is null ? null : MaterialOverride.GetValueOrDefault(AtlasMaterial, AtlasMaterial);
        if (material?.MainTexture is not { } atlas || GetComponent<Renderer>() is not { Enabled: true } renderer)
        {
            return;
        }

        var surface = new Surface(atlas, material, renderer.Block);
        foreach (var part in Parts)
        {
            painter.DrawQuads([part.CutFrom(atlas)], surface, part.PoseAt(FrameTime.Elapsed.TotalSeconds) * matrix, tint);
        }
    }
}
