/*
 * Checks how the program ends, by its exit code and its output: closed by its window or a signal,
 * forced out by a second signal, or refused at the start because of a bad setting. The tests wait
 * for a known log line where a signal must meet the program in a certain state.
 */
namespace Zorquel.Desktop.Tests;

public sealed class StartAndEndTests : DesktopTest
{
    [Theory]
    [InlineData(null)]
    [InlineData(Signal.Interrupt)]
    [InlineData(Signal.Terminate)]
    [InlineData(Signal.HangUp)]
    public void Closing_the_window_or_a_signal_ends_the_engine_in_order(Signal? signal)
    {
        var program = Start();
        var window = program.Window;

        // Null stands for closing the window.
        if (signal is null)
        {
            window.Close();
        }
        else
        {
            program.Send(signal.Value);
        }

        // Zero for a signal too: the program handles it and quits normally instead of being killed
        // by it.
        Assert.Equal(0, program.WaitForExit());
        program.WaitForLine("UI_AutoAspect destroyed");
    }

    [Theory]
    [InlineData(Signal.Interrupt)]
    [InlineData(Signal.Terminate)]
    [InlineData(Signal.HangUp)]
    public void A_second_signal_ends_a_program_that_is_stuck_in_quitting(Signal signal)
    {
        var program = StartTestScene("450x800", stuck: true);
        program.WaitForLine(RunningProgram.FirstFrame);
        program.Send(signal);
        // The second signal must arrive while quitting is already stuck, so this line has to be
        // seen first.
        program.WaitForLine("Stuck");

        program.Send(signal);

        // The shell's convention for an end by signal: interrupt is 2 and gives 130, terminate is
        // 15 and gives 143.
        Assert.Equal(128 + (int)signal, program.WaitForExit());
    }

    /// <summary>
    /// Exit code 1 means that the window could not be opened, 2 that a setting is malformed or out
    /// of range. A null value leaves the variable unset.
    /// </summary>
    [Theory]
    [InlineData("DISPLAY", null, 1, "Zorquel cannot open its window: DISPLAY is not set.")]
    [InlineData("DISPLAY", "nonsense", 1, "Zorquel cannot open its window: the display \"nonsense\"")]
    [InlineData("ZORQUEL_SCREEN", "1080", 2, "ZORQUEL_SCREEN must be a size in pixels such as 1080x2400, but is \"1080\".")]
    [InlineData("ZORQUEL_SCREEN", "0x800", 2, "ZORQUEL_SCREEN must be")]
    [InlineData("ZORQUEL_NOTCH", "-1", 2, "ZORQUEL_NOTCH must be from 0 to 400 pixels")]
    [InlineData("ZORQUEL_NOTCH", "800", 2, "ZORQUEL_NOTCH must be")]
    [InlineData("ZORQUEL_SWITCHES", "AUDIT=1", 2, "ZORQUEL_SWITCHES must be names with commas between them")]
    public void A_start_that_cannot_work_is_refused_in_one_line(string variable, string? value, int exitCode, string refusal)
    {
        using var program = new RunningProgram(Program, screen: null, (variable, value));

        Assert.Equal(exitCode, program.WaitForExit());
        // Assert.Single fails on any further line, such as a stack trace.
        Assert.StartsWith(refusal, Assert.Single(program.Lines));
    }
}
