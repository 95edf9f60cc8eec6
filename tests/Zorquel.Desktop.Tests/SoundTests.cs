/*
 * Runs the program against a sound server that the test can start, crash, pause and resume, and
 * checks that the sound stops and returns. The program finds that server through the environment
 * it is started with. Tests wait for what the server hears and for the two log messages below, and
 * each wait must be over before the next disturbance, or it could be met by an earlier state.
 */
namespace Zorquel.Desktop.Tests;

public sealed class SoundTests : DesktopTest
{
    private const string Gone = "no sound device: the game goes on in silence";
    private const string Back = "The sound device is back, and with it the game's sound";

    [Fact]
    public void A_sound_that_was_stopped_plays_again_when_its_source_is_turned_off_and_on_within_a_frame()
    {
        using var sound = new SoundServer();
        var program = StartTestScene("450x800", environment: sound.Client);
        program.WaitForLine(RunningProgram.FirstFrame);
        sound.WaitUntilSounding();

        Tap(program);
        // Without this wait the last one could be met by sound from before the first tap.
        sound.WaitUntilSilent();
        Tap(program);

        sound.WaitUntilSounding();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_sound_comes_back_with_a_sound_server_that_starts_late_or_again(bool late)
    {
        // Late means that the program starts with no server at all; otherwise a running one
        // crashes under it. Both ways meet at the same message.
        using var sound = new SoundServer(start: !late);
        var program = Start(environment: sound.Client);
        if (!late)
        {
            sound.WaitUntilSounding();
            sound.Crash();
        }

        program.WaitForLine(Gone);
        sound.Start();
        program.WaitForLine(Back);
        sound.WaitUntilSounding();
        program.Window.Close();

        Assert.Equal(0, program.WaitForExit());
        // Counted after the exit, when no more lines can come: however often the device is tried,
        // each message appears once.
        Assert.Equal((1, 1), (program.Lines.Count(line => line.Contains(Gone)), program.Lines.Count(line => line.Contains(Back))));
        Assert.DoesNotContain(program.Lines, line => line.Contains("AUDIO: "));
    }

    [Fact]
    public void A_sound_server_that_stands_still_for_a_while_gets_the_sound_back_once_it_goes_on()
    {
        using var sound = new SoundServer();
        var program = Start(environment: sound.Client);
        // The second round shows that a recovered device can be lost and regained again.
        for (int stall = 0; stall < 2; stall++)
        {
            sound.WaitUntilSounding();
            sound.Pause();
            program.WaitForLine(Gone);

            // Long enough for the program to try the device again while the server still stands still.
            Thread.Sleep(TimeSpan.FromSeconds(4));
            sound.Resume();
            program.WaitForLine(Back);
        }

        sound.WaitUntilSounding();
        program.Window.Close();

        Assert.Equal(0, program.WaitForExit());
    }

    private static void Tap(RunningProgram program)
    {
        // The red square is looked up for each tap, so the click follows the layout.
        var button = program.Window.Screenshot().BoundsOf(0xFF0000);
        program.Window.Click(button.X + (button.Width / 2), button.Y + (button.Height / 2));
    }
}
