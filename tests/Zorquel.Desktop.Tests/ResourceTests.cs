using System.Drawing;

namespace Zorquel.Desktop.Tests;

public sealed class ResourceTests : DesktopTest
{
    private const int PicturesInTheScene = 4;

    // The scene's large text is cut anew for each size, which fills the glyph atlas several times over.
    [Fact]
    public void Hundreds_of_resizes_leak_no_texture_and_lose_no_glyph()
    {
        var program = StartTestScene("450x800");
        var text = new Rectangle(0, 370, 450, 430);
        int[] before = program.Window.Screenshot().Cut(text);
        int textures = Measure(program, "Textures");

        for (int width = 400; width < 600; width++)
        {
            program.Window.Resize(width, width * 16 / 9);
        }

        program.Window.Resize(450, 800);
        Assert.Equal(textures, Measure(program, "Textures"));
        Assert.Equal(before, program.Window.Screenshot().Cut(text));
    }

    // Of thirty frames. The runtime itself allocates a few bytes once or twice while it optimises the young program.
    [Fact]
    public void An_unchanged_screen_allocates_nothing_per_frame() =>
        Assert.InRange(Measure(StartTestScene("450x800"), "Frames that allocated"), 0, 3);

    [Fact]
    public void Pictures_leave_the_screen_and_the_graphics_card_with_their_bundle()
    {
        var program = StartTestScene("450x800");
        int textures = Measure(program, "Textures");

        program.Window.PressKey("Escape");

        Assert.Equal(textures - PicturesInTheScene, Measure(program, "Textures"));
        Assert.True(program.Window.Screenshot().BoundsOf(0xFF8000).IsEmpty);
    }

    private static int Measure(RunningProgram program, string what)
    {
        program.Window.PressKey("Return");
        return int.Parse(program.WaitForLine($"{what}: ").Text.Split(' ')[^1]);
    }
}
