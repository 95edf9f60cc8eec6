using System.Diagnostics;
using System.Drawing;

namespace Zorquel.Desktop.Tests;

/// <summary>The window on a laptop's desktop, with a bar along its bottom. The test scene's blue button turns the screen.</summary>
public sealed class WindowManagerTests : DesktopTest
{
    private const int BarHeight = 40;
    private static readonly Size Laptop = new(1366, 768);

    public WindowManagerTests()
        : base(VirtualScreen.WithWindowManager(Laptop)) => Screen.AddBottomBar(BarHeight);

    [Theory]
    [InlineData(450, 800, 50)]
    [InlineData(1080, 2400, 120)]
    public void A_window_too_large_for_the_work_area_shrinks_with_its_notch_until_its_frame_fills_the_height(
        int width, int height, int askedNotch)
    {
        var program = StartTestScene($"{width}x{height}", askedNotch);

        var (fitted, notch) = FittedPortrait(program.Window, width, height, askedNotch);
        program.WaitForLine($"A window of {width}x{height} does not fit the monitor, so it has shrunk to {fitted}");
        program.WaitForLine($" {fitted} 顶部={notch},");
        AssertLaidOutAndInView(program);
        Assert.Equal(Screen.WorkArea.Height, program.Window.Frame.Height);
        Assert.Single(program.Lines, line => line.Contains("does not fit"));
    }

    [Fact]
    public void A_turn_keeps_the_whole_frame_in_the_work_area()
    {
        var program = StartTestScene("800x450", notch: 50);

        Turn(program);
        var (fitted, notch) = FittedPortrait(program.Window, 450, 800, 50);
        program.WaitForLine($" {fitted} 顶部={notch},");
        AssertLaidOutAndInView(program);
        var portrait = program.Window.Size;

        // From here it would reach past the right edge.
        program.Window.Move(900, 64);
        Turn(program);
        program.WaitUntil(() => program.Window.Size == new Size(portrait.Height, portrait.Width));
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
        program.WaitUntil(() => program.Window.Size is { Width: 1366, Height: > 650 });
        int height = program.Window.Size.Height;
        program.WaitForLine($"screen尺寸 【真实：1366 x {height}】");

        Turn(program);

        program.WaitForLine($"screen尺寸 【真实：{height} x 1366】");
        program.WaitForLine($" 1366x{height} 顶部=0, 底部=0, 左侧=40,");
        AssertLaidOutAndInView(program, Laptop);
    }

    [Fact]
    public void The_window_shows_the_games_icon_at_the_sizes_that_desktops_ask_for()
    {
        var icons = StartTestScene("360x640").Window.Icons;

        Assert.Superset(new HashSet<int> { 16, 32, 48, 64, 128, 256 }, icons.Select(icon => icon.Size.Width).ToHashSet());
        Assert.All(icons, icon => Assert.Equal(icon.Size.Width, icon.Size.Height));

        // Opaque in the middle, and of more than one colour: a picture, not a blank.
        var small = icons.First(icon => icon.Size.Width == 32);
        var middle = new Rectangle(8, 8, 16, 16);
        Assert.All(Enumerable.Range(middle.Y, middle.Height), y => Assert.All(
            Enumerable.Range(middle.X, middle.Width), x => Assert.Equal(0xFF, small.AlphaAt(x, y))));
        Assert.True(small.Cut(middle).Distinct().Count() > 8);
    }

    // The driver counts what reaches it, and the frames are counted as they go by.
    [Fact]
    public void A_minimised_window_draws_nothing_while_its_frames_go_on()
    {
        var program = StartTestScene("450x800");
        var window = program.Window;
        Assert.Equal(30, FramesThatDrew(program));

        window.Minimise();
        Assert.Equal(0, FramesThatDrew(program));

        window.Restore();
        Assert.Equal(30, FramesThatDrew(program));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(Signal.Terminate)]
    public void Closing_ends_at_once_and_in_order_after_the_sound_server_has_gone(Signal? signal)
    {
        using var sound = new SoundServer();
        var program = Start("360x640", environment: sound.Client);
        program.WaitForLine(RunningProgram.FirstFrame);
        sound.WaitUntilPlaying();
        sound.Crash();
        program.Window.WaitFrames();

        var closing = Stopwatch.StartNew();
        if (signal is null)
        {
            program.Window.Close();
        }
        else
        {
            program.Send(signal.Value);
        }

        Assert.Equal(0, program.WaitForExit());

        // Half a second for the sound, the rest for a busy machine.
        Assert.InRange(closing.Elapsed, TimeSpan.Zero, TimeSpan.FromSeconds(5));
        program.WaitForLine("UI_AutoAspect destroyed");
    }

    // Of thirty frames, which the scene logs once they have gone by.
    private static int FramesThatDrew(RunningProgram program)
    {
        program.Window.PressKey("Return");
        return int.Parse(program.WaitForLine("Frames that drew: ").Text.Split(' ')[^1]);
    }

    // The size of the window inside its frame, and the notch shrunk with it, for a screen that is fitted to the height.
    private (string Size, int Notch) FittedPortrait(ProgramWindow window, int width, int height, int notch)
    {
        var frame = window.FrameExtents;
        int room = Screen.WorkArea.Height - frame.Top - frame.Bottom;
        return ($"{((width * room) + height - 1) / height}x{room}", notch * room / height);
    }

    private static void Turn(RunningProgram program)
    {
        var button = program.Window.Screenshot().BoundsOf(0x0000FF);
        program.Window.Click(button.X + (button.Width / 2), button.Y + (button.Height / 2));
    }

    private void AssertLaidOutAndInView(RunningProgram program, Size? area = null)
    {
        var window = program.Window;
        var room = area is { } size ? new Rectangle(Point.Empty, size) : Screen.WorkArea;
        program.WaitUntil(() => program.Lines.Last(line => line.Contains("screen尺寸"))
            .Contains($"【真实：{window.Size.Width} x {window.Size.Height}】"));
        program.WaitUntil(() => room.Contains(window.Frame));
    }
}
