/*
 * Runs the program in a window on a screen and checks its layout and mouse handling from outside,
 * through log lines and the pixels of screenshots. The test scene paints its parts in pure
 * colours, so BoundsOf finds a part by its colour. Positions are in window pixels and include the
 * notch. After a change of size, a test waits for a log line or new frames before it relies on the
 * result.
 */
using System.Drawing;

namespace Zorquel.Desktop.Tests;

public sealed class ScreenTests : DesktopTest
{
    private const int Black = 0x000000;
    private const int White = 0xFFFFFF;

    [Fact]
    public void The_first_scene_is_laid_out_for_the_notched_screen_and_again_when_the_window_is_resized()
    {
        var program = Start("1080x2400", notch: 100);
        // 2400 less the notch of 100 leaves 2300, and 2300 * 750 / 1080 gives 1597. After the turn
        // the short side is again 750 units: 2400 * 750 / 1080 gives 1666.
        program.WaitForLine("ui尺寸 【真实：1080 x 2300】【设计：750 x 1597】");

        program.Window.Resize(2400, 1080);
        program.WaitForLine("ui尺寸 【真实：2400 x 1080】【设计：1666 x 750】");
    }

    // Both squares are 100 units wide and authored 25 units from their edge: 144 and 36 pixels at this scale of 1.44.
    [Fact]
    public void Edge_bound_elements_keep_their_margin_from_the_notch_in_both_orientations()
    {
        var window = StartTestScene("1080x2400", notch: 100).Window;
        var portrait = window.Screenshot();
        window.Resize(2400, 1080);
        var landscape = window.Screenshot();

        // Centred across the width, 1080 / 2 - 144 / 2 = 468, and 36 pixels below the notch, 136.
        // The turn swaps the two axes.
        Assert.Equal(new Rectangle(540 - 72, 100 + 36, 144, 144), portrait.BoundsOf(0xFF0000));
        Assert.Equal(new Rectangle(100 + 36, 540 - 72, 144, 144), landscape.BoundsOf(0x00FF00));
        // Row 99 is the last of the notch and row 100 the first of the scene.
        Assert.Equal([Black, White, White], [portrait[540, 99], portrait[540, 100], portrait[0, 1200]]);
        Assert.Equal([Black, White, White], [landscape[99, 540], landscape[100, 540], landscape[1200, 0]]);
    }

    [Fact]
    public void Every_click_counts_once_however_short_it_is()
    {
        var program = StartTestScene("450x800");
        var window = program.Window;
        var (x, y) = (225, 45);

        for (int i = 0; i < 10; i++)
        {
            window.Click(x, y);
        }

        window.Press(x, y);
        window.ReleaseAndPress(x, y);
        window.Release(x, y);

        // Losing the focus lets go of the button, and the release that follows is no click of its own.
        window.Focus(true);
        window.Press(x, y);
        window.Focus(false);
        window.Release(x, y);
        window.Focus(true);
        window.Click(x, y);
        window.Close();

        program.WaitForExit();
        // Ten plain clicks, two from the quick release and press, one from the button let go with
        // the focus, and one after it returned make 14.
        Assert.Equal(14, program.Lines.Count(line => line.EndsWith("Tapped", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_button_darkens_under_the_mouse_and_its_click_can_turn_the_window()
    {
        var program = StartTestScene("450x800");
        var window = program.Window;
        var button = window.Screenshot().BoundsOf(0x0000FF);

        window.Press(button.Left, button.Top);
        Assert.Equal(button, window.Screenshot().BoundsOf(0x000080));
        // Right and Bottom lie just outside the rectangle, so the last pixel is one less. Press
        // and release at opposite corners still make one click.
        window.Release(button.Right - 1, button.Bottom - 1);

        program.WaitForLine("ui尺寸 【真实：800 x 450】");
        program.WaitUntil(() => window.Size == new Size(800, 450));
        window.WaitFrames();
        Assert.Equal(new Rectangle(250, 15, 60, 60), window.Screenshot().BoundsOf(0x0000FF));
    }
}
