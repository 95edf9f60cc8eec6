using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;

namespace Velmar.Host;

/// <summary>What laying out a text needs to know of its font.</summary>
public interface IGlyphMetrics
{
    /// <summary>How far the character moves the pen, in ems.</summary>
    float Advance(Rune character);
}

/// <summary>A visible character, with the pen's place on the baseline in its label's space.</summary>
public readonly record struct PlacedGlyph(Rune Character, Vector2 Pen);

/// <summary>
/// Breaks a label's text into lines and aligns them. It works in canvas units, so lines break alike on every screen.
/// </summary>
public sealed class TextLayout
{
    // In ems. It puts Chinese characters and Latin capitals in the middle of their line.
    private const float BaselineBelowMiddle = 0.36f;
    private const int FirstWideCharacter = 0x2E80;
    private const string NeverFirst = "，。、；：！？）》」』】”’…,.;:!?)%";
    private const string NeverLast = "（《「『【“‘(";

    private readonly List<PlacedGlyph> _glyphs = [];
    private readonly List<Range> _lines = [];

    /// <summary>The result holds until the next call. Once the buffers have grown, nothing is allocated.</summary>
    public ReadOnlySpan<PlacedGlyph> Arrange(Label label, IGlyphMetrics metrics)
    {
        var rect = label.RectangleTransform.Rect;
        BreakLines(label.Text, label.Wrap ? rect.Width / label.FontSize : float.PositiveInfinity, metrics);

        var (row, column) = Math.DivRem((int)label.Alignment, 3);
        float lineHeight = label.FontSize * label.LineSpacing;
        float top = rect.Max.Y - ((rect.Height - (_lines.Count * lineHeight)) * row / 2);
        float baseline = top - (lineHeight / 2) - (label.FontSize * BaselineBelowMiddle);

        _glyphs.Clear();
        foreach (var range in _lines)
        {
            var line = label.Text.AsSpan(range).TrimEnd();
            float x = rect.X + ((rect.Width - (Measure(line, metrics) * label.FontSize)) * column / 2);
            foreach (var character in line.EnumerateRunes())
            {
                if (!Rune.IsWhiteSpace(character))
                {
                    _glyphs.Add(new PlacedGlyph(character, new Vector2(x, baseline)));
                }

                x += metrics.Advance(character) * label.FontSize;
            }

            baseline -= lineHeight;
        }

        return CollectionsMarshal.AsSpan(_glyphs);
    }

    private static float Measure(ReadOnlySpan<char> line, IGlyphMetrics metrics)
    {
        float ems = 0;
        foreach (var character in line.EnumerateRunes())
        {
            ems += metrics.Advance(character);
        }

        return ems;
    }

    /// <summary>How many chars of the paragraph go on one line: at least one character, and any spaces that follow.</summary>
    private static int Fit(ReadOnlySpan<char> paragraph, float room, IGlyphMetrics metrics)
    {
        int length = 0, lastBreak = 0;
        Rune previous = default;
        foreach (var character in paragraph.EnumerateRunes())
        {
            lastBreak = MayBreakBetween(previous, character) ? length : lastBreak;
            room -= metrics.Advance(character);
            if (room < 0 && length > 0 && !Rune.IsWhiteSpace(character))
            {
                return lastBreak > 0 ? lastBreak : length;
            }

            length += character.Utf16SequenceLength;
            previous = character;
        }

        return length;
    }

    private static bool MayBreakBetween(Rune before, Rune after) =>
        (Rune.IsWhiteSpace(before) || before.Value >= FirstWideCharacter || after.Value >= FirstWideCharacter)
        && !IsOneOf(before, NeverLast)
        && !IsOneOf(after, NeverFirst);

    private static bool IsOneOf(Rune character, string set) => character.IsBmp && set.Contains((char)character.Value);

    private void BreakLines(ReadOnlySpan<char> text, float room, IGlyphMetrics metrics)
    {
        _lines.Clear();
        foreach (var paragraph in text.Split('\n'))
        {
            var (start, end) = (paragraph.Start.Value, paragraph.End.Value);
            do
            {
                int next = start + Fit(text[start..end], room, metrics);
                _lines.Add(start..next);
                start = next;
            }
            while (start < end);
        }
    }
}
