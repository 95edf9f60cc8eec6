using Zorquel.Testing;

namespace Zorquel.Bench.Faults;

/// <summary>What a person does with the sandbox's game, and reads in its log.</summary>
internal static class Player
{
    public const string Error = " ERROR ";
    public const string Exception = " EXCEPTION ";

    public static int Count(this RunningProgram program, string text) => program.Lines.Count(line => line.Contains(text));

    /// <summary>The number that ends the next line with that text.</summary>
    public static long WaitForNumber(this RunningProgram program, string text) =>
        long.Parse(program.WaitForLine(text).Text.Split(' ')[^1]);

    public static void PressStart(this RunningProgram program)
    {
        program.WaitForLine("Record: StartButtonShow");
        program.Window.PressKey("Return");
    }

    /// <summary>Waits until the loading bar has run out and the server has answered over the socket.</summary>
    public static void WaitForGame(this RunningProgram program) =>
        program.WaitUntil(() => program.Count("Record: End") > 0 && program.Count(Rig.NewSession) > 0);

    public static void EnterGame(this RunningProgram program)
    {
        program.PressStart();
        program.WaitForGame();
    }

    public static void TurnScreen(this RunningProgram program)
    {
        var before = program.Window.Size;
        program.ClickHomeButton(row: 0);
        program.WaitUntil(() => program.Window.Size != before);
        program.Window.WaitFrames();
    }

    public static void InterruptConnection(this RunningProgram program) => program.ClickHomeButton(row: 1);

    private static void ClickHomeButton(this RunningProgram program, int row)
    {
        var size = program.Window.Size;
        var (x, top) = size.Width > size.Height ? (604, 142) : (225, 473);
        program.Window.Click(x, top + (65 * row));
    }
}
