using System.Drawing;

namespace Zorquel.Desktop.Tests;

// At 750 x 1334 a unit of the test scene is a pixel, and its origin is at (375, 667).
public sealed class DrawingTests : DesktopTest
{
    [Fact]
    public void Pictures_are_upright_free_of_fringes_and_follow_their_material()
    {
        var program = StartTestScene("750x1334");
        var shot = program.Window.Screenshot();

        Assert.Equal((0xFF8000, 0x0080FF), (shot[575, 317], shot[575, 416]));
        Assert.Equal([0x969696], shot.Cut(new Rectangle(125, 467, 100, 100)).Distinct());

        // A scaled-down disc on its own grey, from which an edge can stray to the light as well as to the dark.
        Assert.All(shot.Cut(new Rectangle(525, 467, 100, 100)), color => Assert.InRange(color & 0xFF, 0x7E, 0x82));

        // A quarter of the way across, the first stripe gives way to the second and comes round again.
        program.WaitUntil(() => program.Window.Screenshot()[350, 517] == 0xFF00FF);
        program.WaitUntil(() => program.Window.Screenshot()[350, 517] == 0x00FFFF);
    }

    // The scene ends with a quad that scrolls and two still ones far off the screen, which make a run of their own.
    [Fact]
    public void Still_quads_off_the_screen_are_drawn_without_a_complaint_from_the_graphics_library()
    {
        var program = StartTestScene("450x800");
        program.Window.WaitFrames(5);

        Assert.DoesNotContain(program.Lines, line => line.Contains(" WARN ") && !line.Contains("no sound device"));
    }

    [Theory]
    [InlineData("375x667", 0.5)]
    [InlineData("1125x2001", 1.5)]
    public void Chinese_text_that_the_program_does_not_ship_is_sharp_at_any_size(string size, double scale)
    {
        var shot = StartTestScene(size).Window.Screenshot();

        // Straight down through "一", which is one level stroke.
        int[] column = shot.Cut(new Rectangle((int)(90 * scale), (int)(617 * scale), 1, (int)(230 * scale)));
        Assert.InRange(column.Count(color => color == 0x202020), 8 * scale, 20 * scale);
        Assert.InRange(column.Count(color => color is not (0x202020 or 0xFFFFFF)), 0, 2);
    }
}
