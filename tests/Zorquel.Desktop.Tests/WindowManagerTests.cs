using System.Drawing;

namespace Zorquel.Desktop.Tests;

/// <summary>The window on a laptop's desktop. The test scene's blue button turns the screen.</summary>
public sealed class WindowManagerTests() : DesktopTest(VirtualScreen.WithWindowManager(Laptop))
{
    private static readonly Size Laptop = new(1366, 768);

    [Theory]
    [InlineData("450x800", 50, "360x640", 40)]
    [InlineData("1080x2400", 120, "288x640", 32)]
    public void A_window_too_large_for_the_monitor_shrinks_with_its_notch_until_its_frame_fits(
        string asked, int askedNotch, string size, int notch)
    {
        var program = StartTestScene(asked, askedNotch);

        program.WaitForLine($"A window of {asked} does not fit the monitor, so it has shrunk to {size}");
        program.WaitForLine($" {size} 顶部={notch},");
        AssertLaidOutAndInView(program);
        Assert.Single(program.Lines, line => line.Contains("does not fit"));
    }

    [Fact]
    public void A_turn_keeps_the_whole_frame_on_the_monitor()
    {
        var program = StartTestScene("800x450", notch: 50);

        Turn(program);
        program.WaitForLine(" 360x640 顶部=40,");
        AssertLaidOutAndInView(program);

        // From here it would reach past the right edge.
        program.Window.Move(900, 64);
        Turn(program);
        program.WaitUntil(() => program.Window.Size == new Size(640, 360));
        AssertLaidOutAndInView(program);
    }

    // The program knows that it is maximised. Of the other state, as of tiling, it only sees that its requests are refused.
    [Theory]
    [InlineData("_NET_WM_STATE_MAXIMIZED_HORZ", "_NET_WM_STATE_MAXIMIZED_VERT")]
    [InlineData("_NET_WM_STATE_FULLSCREEN")]
    public void A_window_that_may_not_turn_is_laid_out_for_its_real_size_again(params string[] states)
    {
        var program = StartTestScene("360x640", notch: 40);
        Array.ForEach(states, program.Window.AddState);
        program.WaitUntil(() => program.Window.Size is { Width: 1366, Height: > 700 });
        int height = program.Window.Size.Height;
        program.WaitForLine($"screen尺寸 【真实：1366 x {height}】");

        Turn(program);

        program.WaitForLine($"screen尺寸 【真实：{height} x 1366】");
        program.WaitForLine($" 1366x{height} 顶部=0, 底部=0, 左侧=40,");
        AssertLaidOutAndInView(program);
    }

    private static void Turn(RunningProgram program)
    {
        var button = program.Window.Screenshot().BoundsOf(0x0000FF);
        program.Window.Click(button.X + (button.Width / 2), button.Y + (button.Height / 2));
    }

    private static void AssertLaidOutAndInView(RunningProgram program)
    {
        var window = program.Window;
        program.WaitUntil(() => program.Lines.Last(line => line.Contains("screen尺寸"))
            .Contains($"【真实：{window.Size.Width} x {window.Size.Height}】"));
        program.WaitUntil(() => new Rectangle(Point.Empty, Laptop).Contains(window.Frame));
    }
}
