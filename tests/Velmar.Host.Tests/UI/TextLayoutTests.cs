using System.Numerics;
using System.Text;

namespace Velmar.Host.Tests.UI;

// Every character is 20 units wide here, so five fit the label's 100.
public sealed class TextLayoutTests
{
    [Theory]
    [InlineData("one two three", true, "one|two|three")]
    [InlineData("abcde f", true, "abcde|f")]
    [InlineData("unbreakable", true, "unbre|akabl|e")]
    [InlineData("正在更新中请稍候", true, "正在更新中|请稍候")]
    [InlineData("正在更新中，请稍候", true, "正在更新|中，请稍候")]
    [InlineData("当前版本1.2", true, "当前版本|1.2")]
    [InlineData("abcd😀😀", true, "abcd😀|😀")]
    [InlineData("one two\r\nthree", false, "onetwo|three")]
    [InlineData("", true, "")]
    public void Lines_break_between_words_and_Chinese_characters_but_not_before_punctuation(
        string text, bool wrap, string lines) =>
        TestHost.Run(_ =>
        {
            var byLine = Arrange(text, TextAlignment.UpperLeft, wrap).GroupBy(glyph => glyph.Pen.Y, glyph => glyph.Character);

            Assert.Equal(lines, string.Join('|', byLine.Select(line => string.Concat(line))));
        });

    // Three lines, one of them empty, take 78 of the 100 units of height.
    [Theory]
    [InlineData(TextAlignment.UpperLeft, -50, 29.8f)]
    [InlineData(TextAlignment.MiddleCenter, -20, 18.8f)]
    [InlineData(TextAlignment.LowerRight, 10, 7.8f)]
    public void Alignment_places_each_line_without_its_trailing_spaces(TextAlignment alignment, float x, float y) =>
        TestHost.Run(_ => Ui.AssertNear(new Vector2(x, y), Arrange("ab \n\ncdef", alignment, wrap: true)[0].Pen));

    private static PlacedGlyph[] Arrange(string text, TextAlignment alignment, bool wrap)
    {
        var label = Ui.Canvas().Add<Label>();
        (label.Text, label.FontSize, label.Alignment, label.Wrap) = (text, 20, alignment, wrap);
        return new TextLayout().Arrange(label, new Monospace()).ToArray();
    }

    private sealed class Monospace : IGlyphMetrics
    {
        public float Advance(Rune character) => 1;
    }
}
