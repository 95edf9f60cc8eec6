using System.Numerics;
using Raylib_cs;
using Velmar.Host;

namespace Zorquel.Desktop;

/// <summary>
/// Draws every surface. "_Brightness" multiplies its colour; "_ScrollSpeedX" and "_ScrollSpeedY" move the part of the
/// texture that it shows to the right and upward, in whole textures per second of game time.
/// </summary>
internal sealed class SurfaceShader : IDisposable
{
    // The negative bias leans towards the larger of two mipmap levels, which keeps a scaled-down picture crisp.
    private const string Source = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float brightness = 1.0;
        uniform vec2 scroll;
        out vec4 finalColor;

        void main()
        {
            vec4 color = texture(texture0, fragTexCoord + vec2(scroll.x, -scroll.y), -0.5) * fragColor;
            finalColor = vec4(min(color.rgb * brightness, color.a), color.a);
        }
        """;

    private readonly Shader _shader = Raylib.LoadShaderFromMemory(null, Source);
    private readonly int _brightnessLocation;
    private readonly int _scrollLocation;
    private ShaderState _state = ShaderState.Plain;

    public SurfaceShader()
    {
        _brightnessLocation = Raylib.GetShaderLocation(_shader, "brightness");
        _scrollLocation = Raylib.GetShaderLocation(_shader, "scroll");
        QuadBatch.ApplyState = Change;
    }

    public void Begin()
    {
        Raylib.BeginShaderMode(_shader);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
    }

    /// <summary>Holds for the quads that are added from now on.</summary>
    public static void Apply(in Surface surface, uint texture)
    {
        var speed = new Vector2(surface.GetFloat("_ScrollSpeedX", 0), surface.GetFloat("_ScrollSpeedY", 0));
        var travelled = speed * FrameTime.GameTime;
        var scroll = new Vector2(travelled.X % 1, travelled.Y % 1);
        QuadBatch.State = new ShaderState(surface.GetFloat("_Brightness", 1), scroll, speed == Vector2.Zero ? 0 : texture);
    }

    public static void ApplyPlain() => QuadBatch.State = ShaderState.Plain;

    public void End()
    {
        QuadBatch.Use(ShaderState.Plain);
        Raylib.EndBlendMode();
        Raylib.EndShaderMode();
    }

    public void Dispose() => Raylib.UnloadShader(_shader);

    // A texture repeats only while it scrolls: otherwise its opposite edges would bleed into each other.
    private static void SetWrap(uint texture, TextureWrap wrap)
    {
        if (texture != 0)
        {
            Raylib.SetTextureWrap(new Texture2D { Id = texture }, wrap);
        }
    }

    private void Change(ShaderState state)
    {
        SetWrap(_state.Repeating, TextureWrap.Clamp);
        SetWrap(state.Repeating, TextureWrap.Repeat);
        Raylib.SetShaderValue(_shader, _brightnessLocation, state.Brightness, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _scrollLocation, state.Scroll, ShaderUniformDataType.Vec2);
        _state = state;
    }
}
