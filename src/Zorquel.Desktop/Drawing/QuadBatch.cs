using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Velmar.Host;
using Color = Velmar.Host.Color;

namespace Zorquel.Desktop;

/// <summary>
/// Gathers the frame's quads, which <see cref="StillLayers"/> then draws, and draws quads through Raylib, which gathers them
/// into as few draw calls as it can. Textures have premultiplied alpha.
/// </summary>
internal static class QuadBatch
{
    private static readonly List<ScreenQuad> Gathered = [];
    private static ShaderState _drawnState = ShaderState.Plain;
    private static bool _screenHasBackground;

    /// <summary>What the quads that are added from now on are drawn with.</summary>
    public static ShaderState State { get; set; } = ShaderState.Plain;

    /// <summary>The quads added since the frame began, from the back to the front.</summary>
    public static ReadOnlySpan<ScreenQuad> Frame => CollectionsMarshal.AsSpan(Gathered);

    /// <summary>Set when a texture that gathered quads use was overwritten: they have been drawn already.</summary>
    public static bool WasInterrupted { get; private set; }

    /// <summary>Applies a state to the shader before quads that need it are drawn.</summary>
    public static Action<ShaderState> ApplyState { get; set; } = _ => { };

    public static void BeginFrame()
    {
        Gathered.Clear();
        WasInterrupted = false;
        _screenHasBackground = false;
        State = ShaderState.Plain;
    }

    /// <summary>Clears the screen to black, unless it has its background in this frame: due before quads are drawn on it.</summary>
    public static void ClearScreen()
    {
        if (!_screenHasBackground)
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            _screenHasBackground = true;
        }
    }

    /// <summary>
    /// Puts a picture that covers the screen and shows black where nothing was drawn on it, as the frame's background: copied,
    /// not blended, and in place of the clear.
    /// </summary>
    public static void DrawBackground(in ScreenQuad picture)
    {
        Flush();
        Rlgl.DisableColorBlend();
        Draw([picture], Vector2.Zero);
        Flush();
        Rlgl.EnableColorBlend();
        _screenHasBackground = true;
    }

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
        uint packed = ToByte(color.R * alpha) | ((uint)ToByte(color.G * alpha) << 8) | ((uint)ToByte(color.B * alpha) << 16)
            | ((uint)ToByte(alpha) << 24);

        // The host counts upward, on the screen and in textures; Raylib counts downward in both.
        Gathered.Add(new ScreenQuad(
            texture,
            State,
            ToScreen(area.X, area.Y, matrix),
            ToScreen(area.X + area.Width, area.Y, matrix),
            ToScreen(area.X + area.Width, area.Y + area.Height, matrix),
            ToScreen(area.X, area.Y + area.Height, matrix),
            new Vector2(uv.X, 1 - uv.Y),
            new Vector2(uv.X + uv.Width, 1 - (uv.Y + uv.Height)),
            packed));
    }

    /// <summary>
    /// Draws what has been gathered at once: due before a texture that those quads use is overwritten. What follows in
    /// this frame is drawn as it comes.
    /// </summary>
    public static void Interrupt()
    {
        ClearScreen();
        Draw(Frame, Vector2.Zero);
        Flush();
        Gathered.Clear();
        WasInterrupted = true;
    }

    /// <summary>Draws the quads moved by the offset, in pixels.</summary>
    public static void Draw(ReadOnlySpan<ScreenQuad> quads, Vector2 offset)
    {
        foreach (ref readonly var quad in quads)
        {
            Use(quad.State);
            Rlgl.SetTexture(quad.Texture);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub((byte)quad.Color, (byte)(quad.Color >> 8), (byte)(quad.Color >> 16), (byte)(quad.Color >> 24));
            AddCorner(quad.BottomLeft - offset, quad.UvMin.X, quad.UvMin.Y);
            AddCorner(quad.BottomRight - offset, quad.UvMax.X, quad.UvMin.Y);
            AddCorner(quad.TopRight - offset, quad.UvMax.X, quad.UvMax.Y);
            AddCorner(quad.TopLeft - offset, quad.UvMin.X, quad.UvMax.Y);
            Rlgl.End();
        }
    }

    /// <summary>Draws what Raylib has gathered: due before anything changes that those quads depend on.</summary>
    public static void Flush() => Rlgl.DrawRenderBatchActive();

    /// <summary>Sets the shader's state for the quads that are drawn from now on.</summary>
    public static void Use(ShaderState state)
    {
        if (state != _drawnState)
        {
            Flush();
            ApplyState(state);
            _drawnState = state;
        }
    }

    private static byte ToByte(float channel) => (byte)((Math.Clamp(channel, 0, 1) * byte.MaxValue) + 0.5f);

    private static Vector2 ToScreen(float x, float y, in Matrix3x2 matrix)
    {
        var point = Vector2.Transform(new Vector2(x, y), matrix);
        return new Vector2(point.X, Display.Height - point.Y);
    }

    private static void AddCorner(Vector2 point, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(point.X, point.Y);
    }
}
