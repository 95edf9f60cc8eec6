using Velmar.Host;

namespace Zorquel.Desktop;

/// <summary>Keeps texts that come from outside within the room that an overlay has for them.</summary>
internal static class LabelFitting
{
    private const float SmallestFont = 12;

    /// <summary>Shows the text in a font that is small enough. What even the smallest cannot hold is cut off with "…".</summary>
    /// <param name="room">The height that it may take; the label's own when there is none.</param>
    /// <returns>The height that it takes.</returns>
    public static float Fit(this Label label, string text, IGlyphMetrics font, float? room = null)
    {
        room ??= label.RectangleTransform.Rect.Height;
        var layout = new TextLayout();
        text = text.Trim();
        while (Show(text) > room && label.FontSize > SmallestFont)
        {
            label.FontSize--;
        }

        if (Show(text) <= room)
        {
            return Show(text);
        }

        var (fits, spills) = (0, text.Length);
        while (spills - fits > 1)
        {
            int length = (fits + spills) / 2;
            (fits, spills) = Show(Cut(length)) <= room ? (length, spills) : (fits, length);
        }

        return Show(Cut(fits));

        string Cut(int length) => text[..(length > 0 && char.IsLowSurrogate(text[length]) ? length - 1 : length)] + "…";

        float Show(string shown)
        {
            label.Text = shown;
            return layout.Arrange(label, font) is [var first, ..] glyphs
                ? first.Pen.Y - glyphs[^1].Pen.Y + (label.FontSize * label.LineSpacing)
                : 0;
        }
    }
}
