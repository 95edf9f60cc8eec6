using System.Text;
using Velmar.Host;

namespace Zorquel.Desktop;

/// <summary>A label's font with the program's own behind it, so that every character has a shape: an empty box at the worst.</summary>
internal sealed class Typeface(FontFace first, FontFace fallback) : IGlyphMetrics
{
    private static readonly Rune Box = new('□');
    private static readonly Rune Space = new(' ');
    private static readonly Rune WideSpace = new('\u3000');

    public float Advance(Rune character)
    {
        if (Rune.IsWhiteSpace(character))
        {
            return character == WideSpace ? 1 : first.Advance(Space);
        }

        var (face, shape) = Find(character);
        return face.Advance(shape);
    }

    public (FontFace Face, Rune Shape) Find(Rune character) => first.Advance(character) > 0
        ? (first, character)
        : (fallback, fallback.Advance(character) > 0 ? character : Box);
}
