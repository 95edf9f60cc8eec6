using System.Numerics;

namespace Velmar.Host;

/// <summary>A sprite stretched over the rectangle, or the plain colour when there is no sprite.</summary>
public class Image : Graphic
{
    public Sprite? Sprite { get; set; }

    /// <summary>
    /// The sprite's margins (left, bottom, right, top) that keep their size while the middle stretches, in its pixels,
    /// each drawn as one canvas unit. In a rectangle too small for them they shrink alike, so corners stay round.
    /// </summary>
    public Vector4 Border { get; set; }

    protected override Texture? MainTexture => Sprite?.Texture ?? base.MainTexture;

    protected override void OnPopulateMesh(Mesh mesh)
    {
        if (Border == Vector4.Zero || MainTexture is not { } texture)
        {
            base.OnPopulateMesh(mesh);
            return;
        }

        var rect = RectangleTransform.Rect;
        var (low, high) = (new Vector2(Border.X, Border.Y), new Vector2(Border.Z, Border.W));
        var room = rect.Size / (low + high);
        float fit = Math.Clamp(float.MinNumber(room.X, room.Y), 0, 1);
        var pixels = new Vector2(texture.Width, texture.Height);
        ReadOnlySpan<Vector2> cuts = [rect.Min, rect.Min + (low * fit), rect.Max - (high * fit), rect.Max];
        ReadOnlySpan<Vector2> uvCuts = [Vector2.Zero, low / pixels, Vector2.One - (high / pixels), Vector2.One];

        for (int slice = 0; slice < 9; slice++)
        {
            if (Cell(cuts, slice) is { Width: > 0, Height: > 0 } area)
            {
                mesh.AddQuad(area, Cell(uvCuts, slice), Color);
            }
        }
    }

    private static Rect Cell(ReadOnlySpan<Vector2> cuts, int slice)
    {
        var (row, column) = Math.DivRem(slice, 3);
        return new Rect(cuts[column].X, cuts[row].Y, cuts[column + 1].X - cuts[column].X, cuts[row + 1].Y - cuts[row].Y);
    }
}
