using System.Numerics;
using Raylib_cs;
using Velmar.Host;
using Color = Velmar.Host.Color;

namespace Zorquel.Desktop;

/// <summary>Hands quads to Raylib, which gathers them into as few draw calls as it can. Textures have premultiplied alpha.</summary>
internal static class QuadBatch
{
    /// <param name="matrix">Leads to screen pixels from the bottom left corner.</param>
    public static void Add(in Quad quad, uint texture, in Matrix3x2 matrix, Color tint)
    {
        var color = quad.Color * tint;
        float alpha = Math.Clamp(color.A, 0, 1);
        if (alpha == 0)
        {
            return;
        }

        var (area, uv) = (quad.Area, quad.Uv);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(ToByte(color.R * alpha), ToByte(color.G * alpha), ToByte(color.B * alpha), ToByte(alpha));
        AddCorner(area.X, area.Y, uv.X, uv.Y, matrix);
        AddCorner(area.X + area.Width, area.Y, uv.X + uv.Width, uv.Y, matrix);
        AddCorner(area.X + area.Width, area.Y + area.Height, uv.X + uv.Width, uv.Y + uv.Height, matrix);
        AddCorner(area.X, area.Y + area.Height, uv.X, uv.Y + uv.Height, matrix);
        Rlgl.End();
    }

    /// <summary>Draws what has been gathered: due before anything changes that those quads depend on.</summary>
    public static void Flush() => Rlgl.DrawRenderBatchActive();

    private static byte ToByte(float channel) => (byte)((Math.Clamp(channel, 0, 1) * byte.MaxValue) + 0.5f);

    // The host counts upward, on the screen and in textures; Raylib counts downward in both.
    private static void AddCorner(float x, float y, float u, float v, in Matrix3x2 matrix)
    {
        var point = Vector2.Transform(new Vector2(x, y), matrix);
        Rlgl.TexCoord2f(u, 1 - v);
        Rlgl.Vertex2f(point.X, Display.Height - point.Y);
    }
}
