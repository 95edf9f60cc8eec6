using System.Numerics;
using Raylib_cs;
using Velmar.Host;
using Color = Velmar.Host.Color;

namespace Zorquel.Desktop;

/// <summary>Draws the stage into the open window, and owns what that takes on the graphics card.</summary>
internal sealed class Painter(BuiltInContent content) : IPainter, IDisposable
{
    private readonly PictureCache _pictures = content.Pictures;
    private readonly TextPainter _text = new(content.Font);
    private readonly SurfaceShader _shader = new();
    private readonly StillLayers _still = new();

    public void PaintStage()
    {
        // A texture that is freed may lend its name to the next one.
        bool freed = _pictures.FreeUnused();

        // A mirrored object shows its back.
        Rlgl.DisableBackfaceCulling();
        _shader.Begin();
        QuadBatch.BeginFrame();
        Stage.Paint(this);
        _still.Draw(QuadBatch.Frame, freed || QuadBatch.WasInterrupted, (Raylib.GetRenderWidth(), Raylib.GetRenderHeight()));
        _shader.End();
    }

    public void DrawQuads(ReadOnlySpan<Quad> quads, in Surface surface, in Matrix3x2 matrix, Color tint)
    {
        uint texture = surface.Texture switch
        {
            null => Rlgl.GetTextureIdDefault(),
            { IsAlive: true } live => _pictures.Prepare(live).Use(),
            _ => 0,
        };
        if (texture == 0)
        {
            return;
        }

        SurfaceShader.Apply(surface, texture);
        foreach (ref readonly var quad in quads)
        {
            QuadBatch.Add(quad, texture, matrix, tint);
        }
    }

    public void DrawText(Label label, in Matrix3x2 matrix, Color tint)
    {
        SurfaceShader.ApplyPlain();
        _text.Draw(label, matrix, tint);
    }

    public void Dispose()
    {
        _still.Dispose();
        _shader.Dispose();
        _text.Dispose();
        _pictures.Dispose();
    }
}
