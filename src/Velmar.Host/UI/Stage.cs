using System.Numerics;

namespace Velmar.Host;

/// <summary>What the canvases show, in the one order that both drawing and touching follow.</summary>
public static class Stage
{
    private static readonly List<Placed> Shown = [];

    /// <summary>Hands the painter everything that is visible, from the back to the front. It allocates nothing.</summary>
    public static void Paint(IPainter painter)
    {
        Collect();
        foreach (var placed in Shown)
        {
            // A mesh step is game code: its failure costs that graphic, not the picture.
            Guarded.Run(
                static job => job.Placed.Item.Paint(job.Painter, job.Placed.Matrix, job.Placed.Tint),
                (Placed: placed, Painter: painter));
        }
    }

    /// <summary>The foremost graphic that takes touches at that point, in pixels from the bottom left corner.</summary>
    public static Graphic? HitTest(Vector2 screenPoint)
    {
        Collect();
        return Shown.Select(placed => placed.Item).OfType<Graphic>()
            .LastOrDefault(graphic => graphic.RaycastTarget && graphic.RectangleTransform.Covers(screenPoint));
    }

    private static void Collect()
    {
        Shown.Clear();
        for (int i = 0; i < Canvas.All.Count; i++)
        {
            if (Canvas.All[i] is { IsRunning: true } canvas)
            {
                Collect(canvas.SceneObject, canvas.Transform.WorldMatrix, Color.White);
            }
        }
    }

    private static void Collect(SceneObject node, Matrix3x2 matrix, Color tint)
    {
        if (node.GetComponent<Button>() is { IsPressed: true } button)
        {
            tint *= button.PressedTint;
        }

        for (int i = 0; i < node.Components.Count; i++)
        {
            if (node.Components[i] is IPaintable item and Component { Enabled: true })
            {
                Shown.Add(new Placed(item, matrix, tint));
            }
        }

        for (int i = 0; i < node.Children.Count; i++)
        {
            if (node.Children[i] is { Active: true } child && child.GetComponent<Canvas>() is null)
            {
                Collect(child, child.Transform.LocalMatrix * matrix, tint);
            }
        }
    }

    private readonly record struct Placed(IPaintable Item, Matrix3x2 Matrix, Color Tint);
}
