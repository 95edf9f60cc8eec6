/*
 * Checks the numbers that each adapter rule yields. A row sets the options of one adapter, and
 * AssertInBothOrientations builds the root and an element at (100, 100), runs the row's set-up and
 * reads one property in portrait, in landscape and in portrait again. The bar in an expected text
 * separates portrait from landscape. With no notch, the canvas is 750 units on its short side and
 * 2400 x 750 / 1080 = 1666.67 on its long one.
 */
using System.Globalization;
using System.Numerics;
using Velmar.Host;
using static UIAdapterBgScale;
using static Zorquel.Shell.Tests.Screen.TestUi;

namespace Zorquel.Shell.Tests.Screen;

/// <summary>
/// Each row ends with x and y on 1080 x 2400 and on 2400 x 1080, both 1.2494 times as long as the design. With the
/// notch of 100 pixels, the portrait screen is 1.1973 times as long and the notch scale is 1.087.
/// </summary>
public sealed class AdapterRuleTests
{
    /// <summary>
    /// The authored scale of 2 by 1 shows that the factor multiplies it: 2 x 1.2494 = 2.499.
    /// Without keepAspect only the long axis grows, and the swap sends the landscape growth to y.
    /// With the actual size, the landscape x is 1666.67 / 1000 = 1.667. With the notch included,
    /// the portrait y is 1.1973 x 1.087 = 1.301.
    /// </summary>
    [Theory]
    [InlineData(BgScaleType.keepAspect, false, 0, "2.499 1.249 | 2.499 1.249")]
    [InlineData((BgScaleType)0, false, 0, "2 1.249 | 2.499 1")]
    [InlineData((BgScaleType)0, true, 0, "2 1.249 | 2 1.249")]
    [InlineData(BgScaleType.useActualSize, false, 0, "2 1.249 | 1.667 1")]
    [InlineData(BgScaleType.keepAspect | BgScaleType.includeNotch, false, 100, "2.395 1.301 | 2.499 1.249")]
    public void A_background_fills_the_screen(BgScaleType type, bool swap, int notch, string expected) => TestHost.Run(host =>
        AssertInBothOrientations(host, notch, expected, element => element.LocalScale, element =>
        {
            (element.SizeDelta, element.LocalScale) = (new Vector2(1000, 1000), new Vector3(2, 1, 1));
            element.With<UIAdapterBgScale>(adapter => (adapter.m_type, adapter.switchWidthAndHeight) = (type, swap));
        }));

    /// <summary>
    /// Each half of the long axis gains 166.33 units, so 600 becomes 766.33, a negative offset
    /// moves the other way and 0 stays. With the notch the portrait gain is 131.61. Avoiding it in
    /// landscape pulls the left element back by 100 x 750 / 1080 = 69.44, from -466.33 to -396.89.
    /// </summary>
    [Theory]
    [InlineData(300, 600, UIAdapterScaleType.All, false, 0, "300 766.33 | 466.33 600")]
    [InlineData(-300, -600, UIAdapterScaleType.All, false, 0, "-300 -766.33 | -466.33 -600")]
    [InlineData(0, 0, UIAdapterScaleType.All, false, 0, "0 0 | 0 0")]
    [InlineData(300, 600, UIAdapterScaleType.Horizontal, false, 0, "300 600 | 466.33 600")]
    [InlineData(300, 600, UIAdapterScaleType.Vertical, false, 0, "300 766.33 | 300 600")]
    [InlineData(-300, 600, UIAdapterScaleType.All, false, 100, "-300 731.61 | -466.33 600")]
    [InlineData(-300, 600, UIAdapterScaleType.All, true, 100, "-300 731.61 | -396.89 600")]
    public void A_fixed_margin_follows_the_nearer_edge(
        float x, float y, UIAdapterScaleType axes, bool avoid, int notch, string expected) => TestHost.Run(host =>
        AssertInBothOrientations(host, notch, expected, element => element.LocalPosition, element =>
        {
            element.AnchoredPosition = new Vector2(x, y);
            element.With<UIAdapterFixedMargin>(adapter => (adapter.m_type, adapter.avoidNotch) = (axes, avoid));
        }));

    /// <summary>
    /// The element lies right of and above the centre, but the given edges are left and bottom, so
    /// it moves by -166.33 to -66.33. With None it does not move.
    /// </summary>
    [Theory]
    [InlineData(UIAdapterMarginLRType.Left, UIAdapterMarginTBType.Bottom, "100 -66.33 | -66.33 100")]
    [InlineData(UIAdapterMarginLRType.None, UIAdapterMarginTBType.None, "100 100 | 100 100")]
    public void A_fixed_margin_follows_the_edge_that_it_is_given(
        UIAdapterMarginLRType side, UIAdapterMarginTBType end, string expected) => TestHost.Run(host =>
        AssertInBothOrientations(host, 0, expected, element => element.LocalPosition, element =>
            element.With<UIAdapterFixedMargin>(adapter => (adapter.m_marginLRType, adapter.m_marginTBType) = (side, end))));

    /// <summary>
    /// The ratio is an exponent: 0 gives 1 and 2 gives 1.561. Keeping the aspect copies the factor
    /// to both axes, but only if the long axis is among the chosen ones, so the last row does
    /// nothing in portrait.
    /// </summary>
    [Theory]
    [InlineData(UIAdapterScaleType.All, 1, false, false, "1 1.2494 | 1.2494 1")]
    [InlineData(UIAdapterScaleType.All, 1, true, false, "1.2494 1.2494 | 1.2494 1.2494")]
    [InlineData(UIAdapterScaleType.All, 0, true, false, "1 1 | 1 1")]
    [InlineData(UIAdapterScaleType.All, 2, false, true, "1 1.561 | 1 1.561")]
    [InlineData(UIAdapterScaleType.Horizontal, 1, true, false, "1 1 | 1.2494 1.2494")]
    public void A_fixed_scale_grows_with_the_spare_room(
        UIAdapterScaleType axes, float ratio, bool keep, bool swap, string expected) => TestHost.Run(host =>
        AssertInBothOrientations(host, 0, expected, element => element.LocalScale, element => element.With<UIAdapterFixedScale>(
            adapter => (adapter.m_type, adapter.ratio, adapter.aspectRatio, adapter.switchWidthAndHeight) =
                (axes, ratio, keep, swap))));

    /// <summary>
    /// The authored size is 200 by 100. The swap makes the height grow in landscape too, and the
    /// notch changes only portrait, where 100 x 1.1973 x 1.087 gives 130.14.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0, "200 124.94 | 249.88 100")]
    [InlineData(true, false, 0, "249.88 124.94 | 249.88 124.94")]
    [InlineData(false, true, 0, "200 124.94 | 200 124.94")]
    [InlineData(false, false, 100, "200 130.14 | 249.88 100")]
    public void A_size_grows_with_the_spare_room(bool keep, bool swap, int notch, string expected) => TestHost.Run(host =>
        AssertInBothOrientations(host, notch, expected, SizeOf, element => element.With<UIAdapterSizeScale>(
            adapter => (adapter.aspectRatio, adapter.switchWidthAndHeight, adapter.includeNotch) = (keep, swap, true))));

    /// <summary>
    /// A ratio of 0.5 takes the square root of 1.2494, which is 1.1178. In landscape the spare room
    /// is horizontal, so the vertical rule leaves the position alone.
    /// </summary>
    [Theory]
    [InlineData(UIAdapterScaleType.All, 1, "100 124.94 | 124.94 100")]
    [InlineData(UIAdapterScaleType.Vertical, 0.5, "100 111.78 | 100 100")]
    public void A_position_moves_outward_with_the_spare_room(UIAdapterScaleType axes, float ratio, string expected) =>
        TestHost.Run(host => AssertInBothOrientations(host, 0, expected, element => element.LocalPosition, element =>
            element.With<UIAdapterPosScale>(adapter => (adapter.m_type, adapter.ratio) = (axes, ratio))));

    [Theory]
    [InlineData(UIAdapterScreenType.Center, "200 100 | 200 100")]
    [InlineData(UIAdapterScreenType.CenterAndSize, "750 1666 | 1666 750")]
    public void A_screen_element_keeps_the_canvas_centre_under_a_notch(UIAdapterScreenType type, string size) =>
        TestHost.Run(host => AssertInBothOrientations(host, 100, size, SizeOf, element =>
        {
            element.With<UIAdapterScreen>().m_type = type;
            host.Step();
            // The table covers only the size, so the position is checked here, in portrait. The
            // element moves up by half the notch, 50 x 750 / 1080 = 34.72, on top of its authored
            // 100.
            AssertNear(100, 134.72, element.LocalPosition);
        }));

    private static Vector3 SizeOf(RectangleTransform element) => new(element.SizeDelta, 0);

    // Turning back shows that a rule starts from the origin state and not from its own last result.
    private static void AssertInBothOrientations(
        TestHost host, int notch, string table, Func<RectangleTransform, Vector3> read, Action<RectangleTransform> setUp)
    {
        // Without the bar the text is four numbers, portrait x and y and then landscape x and y.
        // The invariant culture keeps the point a decimal point on any machine.
        double[] expected =
            [.. table.Replace("| ", "").Split(' ').Select(number => double.Parse(number, CultureInfo.InvariantCulture))];
        Root(1080, 2400, notch);
        var element = Element(100, 100);
        // The set-up comes before the loop, so the authored values are in place when the first
        // orientation is checked.
        setUp(element);
        // The third number is where a pair starts in the expected values, so the last pass must
        // match the first pair again.
        foreach (var (width, height, at) in new[] { (1080, 2400, 0), (2400, 1080, 2), (1080, 2400, 0) })
        {
            SetScreen(width, height, notch);
            host.Step();
            AssertNear(expected[at], expected[at + 1], read(element));
        }
    }
}
