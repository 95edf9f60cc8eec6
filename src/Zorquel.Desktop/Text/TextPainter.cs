/*
 * Turns a label into glyph quads for QuadBatch. Draw has the label arranged once, then DrawCopy
 * goes over the same placed glyphs for the shadow, the outline and the face, in that order, so
 * that the face ends up on top. For each glyph, the Typeface picks a font and shape, and the
 * shared atlas supplies the quad.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Velmar.Host;

namespace Zorquel.Desktop;

/// <summary>
/// Draws labels sharply: each glyph is cut for the size that it has on the screen and, if upright, set on whole pixels.
/// </summary>
internal sealed class TextPainter(FontFace builtIn) : IDisposable
{
    // Larger text is stretched, so that any glyph fits the atlas.
    private const int TallestCut = 512;
    private const int OutlineCopies = 12;

    private readonly Typeface _plain = new(builtIn, builtIn);
    /// <summary>
    /// Weak keys let an unused font be collected along with its typeface. A font that cannot be
    /// read is stored with the plain typeface, so its error is logged once.
    /// </summary>
    private readonly ConditionalWeakTable<Font, Typeface> _typefaces = [];
    private readonly TextLayout _layout = new();
    private readonly GlyphAtlas _atlas = new();

    public void Draw(Label label, in Matrix3x2 matrix, Color tint)
    {
        var typeface = TypefaceOf(label);
        var text = new PlacedText(_layout.Arrange(label, typeface), typeface, label.FontSize, matrix);
        // Shadow and outline fade with the label's own alpha as well as the tint.
        var fade = tint with { A = tint.A * label.Color.A };

        if (label.ShadowOffset != Vector2.Zero)
        {
            DrawCopy(text, label.ShadowOffset, label.ShadowColor * fade);
        }

        for (int i = 0; i < OutlineCopies && label.OutlineWidth > 0; i++)
        {
            // The copies lie on a circle, 30 degrees apart.
            var (sin, cos) = MathF.SinCos(MathF.Tau * i / OutlineCopies);
            DrawCopy(text, new Vector2(cos, sin) * label.OutlineWidth, label.OutlineColor * fade);
        }

        DrawCopy(text, Vector2.Zero, label.Color * tint);
    }

    public void Dispose() => _atlas.Dispose();

    private void DrawCopy(in PlacedText text, Vector2 offset, Color color)
    {
        var matrix = text.Matrix;
        float scale = Math.Max(float.Hypot(matrix.M11, matrix.M12), float.Hypot(matrix.M21, matrix.M22));
        // Text under one pixel is skipped; the negated test also catches NaN.
        if (!(text.FontSize * scale >= 1))
        {
            return;
        }

        bool upright = matrix is { M12: 0, M21: 0 };
        var shift = Vector2.TransformNormal(offset, matrix);
        foreach (var (character, pen) in text.Glyphs)
        {
            var (face, shape) = text.Typeface.Find(character);
            float height = text.FontSize * face.HeightPerEm * scale;
            var origin = Vector2.Transform(pen, matrix);
            // Quads come in pixels of the cut, so the matrix's scale is divided out. A height of
            // 96 gives the factor 1 / scale; 1024 is cut at 512 and gives 2 / scale. This also
            // scales the translation, which is therefore set afterwards.
            var toScreen = matrix * (Math.Max(height / TallestCut, 1) / scale);
            // The shift is added after rounding, so every glyph of a copy is offset equally.
            toScreen.Translation = (upright ? Vector2.Round(origin) : origin) + shift;
            // The quad is added at once because the next Get may restart the atlas.
            QuadBatch.Add(_atlas.Get(face, shape, (int)MathF.Round(Math.Min(height, TallestCut))), _atlas.Texture, toScreen, color);
        }
    }

    private Typeface TypefaceOf(Label label) =>
        label.Font is { IsAlive: true } font ? _typefaces.GetOrAdd(font, static (font, self) => self.Read(font), this) : _plain;

    private Typeface Read(Font font)
    {
        if (FontFace.TryRead(font.Bytes) is { } face)
        {
            return new Typeface(face, builtIn);
        }

        Log.Error($"The font \"{font.Name}\" is not a TrueType font: the built-in one is used instead.");
        return _plain;
    }

    private readonly ref struct PlacedText(ReadOnlySpan<PlacedGlyph> glyphs, Typeface typeface, float fontSize, Matrix3x2 matrix)
    {
        public ReadOnlySpan<PlacedGlyph> Glyphs { get; } = glyphs;

        public Typeface Typeface => typeface;

        public float FontSize => fontSize;

        public Matrix3x2 Matrix => matrix;
    }
}
