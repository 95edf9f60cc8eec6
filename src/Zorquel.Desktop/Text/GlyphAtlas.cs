using System.Text;
using Raylib_cs;
using Velmar.Host;

namespace Zorquel.Desktop;

/// <summary>
/// The one texture that all text is drawn from, filled shelf by shelf with the glyphs that are asked for. When it is
/// full it starts afresh, so it never grows and never drops a glyph.
/// </summary>
internal sealed class GlyphAtlas : IDisposable
{
    private const int Side = 2048;

    // Clear pixels around each glyph: one is drawn with it, and filtering reaches into the other.
    private const int Margin = 2;

    private readonly Dictionary<Key, Quad> _glyphs = [];
    private readonly Texture2D _texture = CreateTexture();
    private int _shelfTop;
    private int _shelfHeight;
    private int _shelfUsed;

    public uint Texture => _texture.Id;

    /// <summary>The glyph's white quad, in pixels from the pen on the baseline. It holds until the next call.</summary>
    public Quad Get(FontFace face, Rune character, int height)
    {
        var key = new Key(face, character, height);
        if (!_glyphs.TryGetValue(key, out var quad))
        {
            _glyphs[key] = quad = Add(face.Cut(character, height));
        }

        return quad;
    }

    public void Dispose() => Raylib.UnloadTexture(_texture);

    private static unsafe Texture2D CreateTexture()
    {
        const PixelFormat Format = PixelFormat.UncompressedGrayAlpha;
        uint id = Rlgl.LoadTexture(null, Side, Side, Format, mipmapCount: 1);
        var texture = new Texture2D { Id = id, Width = Side, Height = Side, Mipmaps = 1, Format = Format };
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    /// <summary>Premultiplied white, so that grey and alpha are both the coverage, with the margin around it.</summary>
    private static ushort[] ToPixels(GlyphBitmap glyph, int width, int height)
    {
        ushort[] pixels = new ushort[width * height];
        for (int y = 0; y < glyph.Height; y++)
        {
            for (int x = 0; x < glyph.Width; x++)
            {
                pixels[((y + Margin) * width) + x + Margin] = (ushort)(glyph.Coverage[(y * glyph.Width) + x] * 0x0101);
            }
        }

        return pixels;
    }

    private Quad Add(GlyphBitmap glyph)
    {
        var (width, height) = (glyph.Width + (2 * Margin), glyph.Height + (2 * Margin));
        var (x, y) = Reserve(width, height);
        Raylib.UpdateTextureRec(_texture, new Rectangle(x, y, width, height), ToPixels(glyph, width, height));

        var area = new Rect(glyph.Left - 1, glyph.Top - glyph.Height - 1, glyph.Width + 2, glyph.Height + 2);
        var uv = new Rect((x + 1f) / Side, 1 - ((y + height - 1f) / Side), area.Width / Side, area.Height / Side);
        return new Quad(area, uv, Velmar.Host.Color.White);
    }

    private (int X, int Y) Reserve(int width, int height)
    {
        if (_shelfUsed + width > Side)
        {
            (_shelfTop, _shelfHeight, _shelfUsed) = (_shelfTop + _shelfHeight, 0, 0);
        }

        if (_shelfTop + height > Side)
        {
            QuadBatch.Interrupt();
            _glyphs.Clear();
            (_shelfTop, _shelfHeight, _shelfUsed) = (0, 0, 0);
        }

        _shelfHeight = Math.Max(_shelfHeight, height);
        _shelfUsed += width;
        return (_shelfUsed - width, _shelfTop);
    }

    private readonly record struct Key(FontFace Face, Rune Character, int Height);
}
