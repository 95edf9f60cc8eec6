using System.Globalization;
using System.Text;
using Velmar.Host;

namespace Zorquel.Desktop;

/// <summary>
/// A label's font with the program's own behind it, so that every character has a shape: an empty box at the worst.
/// </summary>
internal sealed class Typeface(FontFace first, FontFace fallback) : IGlyphMetrics
{
    private static readonly Rune Box = new('□');
    private static readonly Rune Space = new(' ');
    private static readonly Rune WideSpace = new('\u3000');

    public float Advance(Rune character)
    {
        if (Rune.IsWhiteSpace(character))
        {
            return character == WideSpace ? 1 : first.Advance(Space) ?? 0;
        }

        var (face, shape) = Find(character);
        return face.Advance(shape) ?? 0;
    }

    public (FontFace Face, Rune Shape) Find(Rune character) => first.Advance(character) is not null
        ? (first, character)
        : (fallback, fallback.Advance(character) is not null || TakesNoRoom(character) ? character : Box);

    // Joiners, variation selectors and the like: a box would show something that was never meant to be seen.
    private static bool TakesNoRoom(Rune character) =>
        Rune.GetUnicodeCategory(character) is UnicodeCategory.Format or UnicodeCategory.NonSpacingMark;
}
