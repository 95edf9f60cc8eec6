using System.Buffers.Binary;
using System.Text;
using Raylib_cs;

namespace Zorquel.Desktop;

/// <summary>One glyph's coverage, row by row from the top, with its top left corner's offset from the pen on the baseline.</summary>
internal readonly record struct GlyphBitmap(byte[] Coverage, int Width, int Height, int Left, int Top, int Advance);

/// <summary>A TrueType font, from which single glyphs are cut at any size as they are needed.</summary>
internal sealed class FontFace
{
    // Raylib rounds advances down to whole pixels, so they are taken at a size where that does not show.
    private const int MeasuringHeight = 256;

    private readonly byte[] _file;
    private readonly float _ascentPerHeight;
    private readonly Dictionary<Rune, float?> _advances = [];

    private FontFace(byte[] file, int unitsPerEm, int ascent, int descent)
    {
        _file = file;
        _ascentPerHeight = (float)ascent / (ascent - descent);
        HeightPerEm = (float)(ascent - descent) / unitsPerEm;
    }

    /// <summary>Raylib sizes a font by its height from descender to ascender, where a label gives the em.</summary>
    public float HeightPerEm { get; }

    /// <summary>Null for a file that is not a single font or is cut short, which Raylib would read past the end of.</summary>
    public static FontFace? TryRead(byte[] file)
    {
        try
        {
            int unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(Table(file, "head"u8)[18..]);
            int ascent = BinaryPrimitives.ReadInt16BigEndian(Table(file, "hhea"u8)[4..]);
            int descent = BinaryPrimitives.ReadInt16BigEndian(Table(file, "hhea"u8)[6..]);
            return unitsPerEm > 0 && ascent > descent ? new FontFace(file, unitsPerEm, ascent, descent) : null;
        }
        catch (ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    /// <summary>In ems; null for a character that the font has no shape for.</summary>
    public float? Advance(Rune character)
    {
        if (!_advances.TryGetValue(character, out float? advance))
        {
            var glyph = Cut(character, MeasuringHeight);
            _advances[character] = advance = glyph.Width > 0 ? glyph.Advance * HeightPerEm / MeasuringHeight : null;
        }

        return advance;
    }

    public unsafe GlyphBitmap Cut(Rune character, int height)
    {
        fixed (byte* file = _file)
        {
            int codePoint = character.Value;
            var glyph = Raylib.LoadFontData(file, _file.Length, height, &codePoint, 1, FontType.Default);
            if (glyph is null)
            {
                return new GlyphBitmap([], 0, 0, 0, 0, 0);
            }

            var image = glyph->Image;
            byte[] coverage = new Span<byte>(image.Data, image.Width * image.Height).ToArray();
            int top = (int)(_ascentPerHeight * height) - glyph->OffsetY;
            var bitmap = new GlyphBitmap(coverage, image.Width, image.Height, glyph->OffsetX, top, glyph->AdvanceX);
            Raylib.UnloadFontData(glyph, 1);
            return bitmap;
        }
    }

    /// <summary>
    /// The table with that tag, or nothing. Every table is sliced on the way, which checks that it lies within the file.
    /// </summary>
    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> file, ReadOnlySpan<byte> tag)
    {
        ReadOnlySpan<byte> found = [];
        for (int i = 0; i < BinaryPrimitives.ReadUInt16BigEndian(file[4..]); i++)
        {
            var entry = file.Slice(12 + (16 * i), 16);
            var table = file.Slice(BinaryPrimitives.ReadInt32BigEndian(entry[8..]), BinaryPrimitives.ReadInt32BigEndian(entry[12..]));
            found = entry.StartsWith(tag) ? table : found;
        }

        return found;
    }
}
